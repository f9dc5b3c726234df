namespace Units.Visitors;

/// <summary>The animation triggers of a driver on foot, and the gun shot its animation announces.</summary>
public sealed class DriverAnimations : UnitAnimations
{
    private readonly int _pushUp = UnitAnimator.StringToHash("PushUp");
    private readonly int _endPushUp = UnitAnimator.StringToHash("EndPushUp");
    private readonly int _fishing = UnitAnimator.StringToHash("Fishing");
    private readonly int _endFishing = UnitAnimator.StringToHash("EndFishing");

    /// <summary>Raised by the animation's shot event.</summary>
    public event Action? OnShot;

    public void BeginPushUp() => Trigger(_pushUp);

    public void EndPushUp() => Trigger(_endPushUp);

    public void BeginFishing() => Trigger(_fishing);

    public void EndFishing() => Trigger(_endFishing);

    /// <summary>Called by the animation at the moment of the shot.</summary>
    public void Shot() => OnShot?.Invoke();
}
