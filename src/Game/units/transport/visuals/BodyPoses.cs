using Engine.Core;
using Engine.Scenes;
using Engine.Timing;

namespace Units.Transport;

/// <summary>
/// What a car body's animation shows: the body leans out of a curve by its "Direction" and lifts its
/// nose a little with its "Move".
/// </summary>
public sealed class CarBodyPose : Component
{
    public UnitAnimator? animator;
    public Transform? body;
    public float maxLean = 7f;
    public float pitchPerMove = 0.6f;

    protected override void LateUpdate()
    {
        if (animator is null || body is null) return;
        float lean = -animator.GetFloat(VehicleAnimationKeys.Direction) * maxLean;
        float pitch = -animator.GetFloat(VehicleAnimationKeys.Move) * pitchPerMove;
        body.LocalRotation = Rotation.Euler(pitch, 0f, lean);
    }
}

/// <summary>
/// What a horse's animation shows: the legs swing in a walk whose pace follows "Move", the head nods with
/// it and goes down while eating; the body leans with "Direction".
/// </summary>
public sealed class HorsePose : Component
{
    public UnitAnimator? animator;
    public Transform? body;
    public Transform? head;
    public Transform[] frontLegs = [];
    public Transform[] backLegs = [];
    public HorseAnimations? animations;
    public float swing = 28f;
    public float pace = 2.6f;
    private float _phase;
    private float _headDown;

    /// <summary>Where the walk cycle is, in radians.</summary>
    public float Phase => _phase;

    protected override void LateUpdate()
    {
        if (animator is null) return;
        float dt = Time.DeltaTime;
        float move = animator.GetFloat(VehicleAnimationKeys.Move);
        float before = _phase;
        _phase = (_phase + dt * pace * move) % (MathF.PI * 2f);
        // A hoof comes down twice a cycle, left at the turn of the cycle and right half-way.
        if (_phase < before) animations?.StepLeft();
        else if (before < MathF.PI && _phase >= MathF.PI) animations?.StepRight();
        float walking = Mathf.Clamp01(move);
        float a = MathF.Sin(_phase) * swing * walking;
        for (int i = 0; i < frontLegs.Length; i++) frontLegs[i].LocalRotation = Rotation.Euler(i % 2 == 0 ? a : -a, 0f, 0f);
        for (int i = 0; i < backLegs.Length; i++) backLegs[i].LocalRotation = Rotation.Euler(i % 2 == 0 ? -a : a, 0f, 0f);
        bool eating = animator.Gesture == "BeginEating";
        _headDown = CarAnimations.Approach(_headDown, eating ? 1f : 0f, dt * 6f);
        if (head is not null) head.LocalRotation = Rotation.Euler(_headDown * 50f + MathF.Sin(_phase * 2f) * 4f * walking, 0f, 0f);
        if (body is not null) body.LocalRotation = Rotation.Euler(0f, 0f, -animator.GetFloat(VehicleAnimationKeys.Direction) * 4f);
    }
}
