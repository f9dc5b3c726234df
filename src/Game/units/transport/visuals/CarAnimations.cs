/*
 * Turns a vehicle's measured speed and a turn value into eased animator floats, which the pose
 * components read in LateUpdate to move the visible parts. Initialize supplies the speed source
 * and SetMoveDirection stores the turn target, which holds until it is set again; Update then
 * moves the current values toward both each frame. For the horse, control also comes back: its
 * pose calls the step methods as the walk cycle advances.
 */
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Timing;
using ParticlesSystem;

namespace Units.Transport;

/// <summary>
/// A car body's motion: the front wheels steer toward the turn value times <see cref="maxAngle"/>, the body
/// leans with the turn ("Direction") and pitches with the speed ("Move").
/// </summary>
public sealed class CarAnimations : Component
{
    private const float TiltRate = 0.5f;
    private const float MoveRate = 15f;

    public UnitAnimator? animator;
    public List<VehicleWheel> frontWheels = new();
    public List<VehicleWheel> backWheels = new();
    public float maxAngle = 30f;
    public float steerSmooth = 5f;
    private VehicleSpeed? _vehicleSpeed;
    public float directionMove;
    public float currentSteerAngle;
    public float currentDirectionMove;
    private readonly int moveHash = VehicleAnimationKeys.Move;
    private readonly int directionHash = VehicleAnimationKeys.Direction;

    /// <summary>
    /// Each wheel takes its current local rotation as its rest pose here, so the lists must be
    /// filled and the wheels unsteered before the call.
    /// </summary>
    public void Initialize(VehicleSpeed vehicleSpeed)
    {
        _vehicleSpeed = vehicleSpeed;
        foreach (var wheel in frontWheels) wheel.Initialize(vehicleSpeed);
        foreach (var wheel in backWheels) wheel.Initialize(vehicleSpeed);
    }

    public void SetMoveDirection(float direction) => directionMove = direction;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // With a turn of 1, a maxAngle of 30 and a 0.02 s frame the factor is 0.1, so the angle
        // goes 0, 3, 5.7 and so on.
        currentSteerAngle = Approach(currentSteerAngle, directionMove * maxAngle, dt * steerSmooth);
        foreach (var wheel in frontWheels) wheel.SetSteerAngle(currentSteerAngle);
        currentDirectionMove = Approach(currentDirectionMove, directionMove, dt * TiltRate);
        // Steering comes before this check, so a car without an animator still turns its front
        // wheels.
        if (animator is null) return;
        animator.SetFloat(directionHash, currentDirectionMove);
        // Speed is a 0 to 1 share, so it is scaled back by the top speed: 0.5 of 4 gives 2.
        float speed = _vehicleSpeed is null ? 0f : _vehicleSpeed.GetTopSpeed * Mathf.Clamp01(_vehicleSpeed.Speed);
        animator.SetFloat(moveHash, Approach(animator.GetFloat(moveHash), speed, dt * MoveRate));
    }

    /// <summary>
    /// Covers a share of the remaining gap, so it slows near the target; the clamp makes a long
    /// frame land on the target instead of overshooting.
    /// </summary>
    internal static float Approach(float value, float target, float factor) => value + (target - value) * Mathf.Clamp01(factor);
}

/// <summary>
/// A horse's motion: "Move" follows the speed (the walk of its pose runs on it and calls the hoof steps), "Direction"
/// the turn; eating is a pair of triggers. Each step of the walk plays a small puff under the hooves.
/// </summary>
public sealed class HorseAnimations : Component
{
    private const float TiltRate = 0.5f;
    private const float MoveRate = 15f;

    public UnitAnimator? animator;
    public List<Transform> leftSteps = new();
    public List<Transform> rightSteps = new();
    public float directionMove;
    public float currentDirectionMove;
    private VehicleSpeed? _vehicleSpeed;
    [Inject] private ParticlePool? _particlePool = null;
    private readonly int moveHash = VehicleAnimationKeys.Move;
    private readonly int directionHash = VehicleAnimationKeys.Direction;
    private readonly int beginEatingHash = VehicleAnimationKeys.BeginEating;
    private readonly int endEatingHash = VehicleAnimationKeys.EndEating;

    public int StepCount { get; private set; }

    public void Initialize(VehicleSpeed vehicleSpeed) => _vehicleSpeed = vehicleSpeed;

    public void SetMoveDirection(float direction) => directionMove = direction;

    public void BeginEating() => animator?.SetTrigger(beginEatingHash);

    public void EndEating() => animator?.SetTrigger(endEatingHash);

    public void StepLeft() => Step(leftSteps);

    public void StepRight() => Step(rightSteps);

    protected override void Update()
    {
        // Without an animator the eased turn stands still too, unlike the car's.
        if (animator is null) return;
        float dt = Time.DeltaTime;
        float speed = _vehicleSpeed is null ? 0f : _vehicleSpeed.GetTopSpeed * Mathf.Clamp01(_vehicleSpeed.Speed);
        animator.SetFloat(moveHash, CarAnimations.Approach(animator.GetFloat(moveHash), speed, dt * MoveRate));
        currentDirectionMove = CarAnimations.Approach(currentDirectionMove, directionMove, dt * TiltRate);
        animator.SetFloat(directionHash, currentDirectionMove);
    }

    private void Step(List<Transform> hooves)
    {
        // Counted before the pool check, so steps add up even when no puff can be played.
        StepCount++;
        if (_particlePool is null) return;
        foreach (var hoof in hooves) _particlePool.PlayParticle(hoof.Position, ParticleType.Step);
    }
}
