using System.Numerics;
using Engine.Scenes;
using Engine.Timing;

namespace Units.Transport;

/// <summary>
/// A wheel that spins with its vehicle's measured speed and turns by the steer angle it is given.
/// After the frame's updates its local rotation is its rest rotation, then the steering about the vertical
/// axis, then the spin.
/// </summary>
public sealed class VehicleWheel : Component
{
    private const float RadiansToDegrees = 57.29578f;

    public float wheelRadius = 0.3f;
    public float visualMultiplier = 1f;
    private VehicleSpeed? _vehicleSpeed;
    private Vector3 _spinAxis = Vector3.UnitX;
    private Quaternion _initialRotation = Quaternion.Identity;
    private Quaternion _spinRotation = Quaternion.Identity;
    private float _steerAngle;

    public float SteerAngle => _steerAngle;

    public Quaternion SpinRotation => _spinRotation;

    public void Initialize(VehicleSpeed vehicleSpeed)
    {
        _vehicleSpeed = vehicleSpeed;
        _initialRotation = Transform.LocalRotation;
    }

    public void SetSteerAngle(float angle) => _steerAngle = angle;

    protected override void Update()
    {
        if (_vehicleSpeed is null || wheelRadius <= 0f) return;
        float degrees = visualMultiplier * Time.DeltaTime * (_vehicleSpeed.Speed / wheelRadius) * RadiansToDegrees;
        _spinRotation *= Quaternion.CreateFromAxisAngle(_spinAxis, degrees * (MathF.PI / 180f));
    }

    protected override void LateUpdate()
    {
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f));
        Transform.LocalRotation = _initialRotation * steer * _spinRotation;
    }
}
