namespace Units.Transport;

/// <summary>The float parameters and triggers of a vehicle body's animation, by hashed name.</summary>
public static class VehicleAnimationKeys
{
    public static readonly int Move = UnitAnimator.StringToHash("Move");
    public static readonly int Direction = UnitAnimator.StringToHash("Direction");
    public static readonly int SpeedMultiplier = UnitAnimator.StringToHash("SpeedMultiplier");
    public static readonly int BeginEating = UnitAnimator.StringToHash("BeginEating");
    public static readonly int EndEating = UnitAnimator.StringToHash("EndEating");
}
