namespace Units.Transport;

/// <summary>The float parameters and triggers of a vehicle body's animation, by hashed name.</summary>
public static class VehicleAnimationKeys
{
    public static readonly int Move = CharacterCore.Animations.CharacterAnimator.StringToHash("Move");
    public static readonly int Direction = CharacterCore.Animations.CharacterAnimator.StringToHash("Direction");
    public static readonly int SpeedMultiplier = CharacterCore.Animations.CharacterAnimator.StringToHash("SpeedMultiplier");
    public static readonly int BeginEating = CharacterCore.Animations.CharacterAnimator.StringToHash("BeginEating");
    public static readonly int EndEating = CharacterCore.Animations.CharacterAnimator.StringToHash("EndEating");
}
