using System.Numerics;
using Engine.Core;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Splines;
using Engine.Timing;

namespace Units.Transport;

/// <summary>
/// Turns a body part along the road: after the frame's updates its front and rear points are projected
/// onto the spline near the vehicle's place on it, and the part's forward approaches the direction from
/// the rear point to the front one.
/// </summary>
public class VehiclePositioner : Component
{
    private const float CoincideSquared = 1e-10f;
    private const float MinDirection = 1e-5f;

    public SplineFollower? splinePositioner;
    public double forwardCheckPrecent = 0.1;
    public double backwardCheckPrecent = 0.1;
    public float rotateSpeed = 50f;
    public Transform? forwardAxis;
    public Transform? backwardAxis;
    private Vector3 _forwardJoinPosition;
    private Vector3 _backwardJoinPosition;
    private SplineSample _splineSample;

    protected override void OnEnable() => Transform.Rotation = Quaternion.Identity;

    protected override void LateUpdate() => Align();

    protected void Align()
    {
        var spline = splinePositioner?.Spline;
        if (spline is null || forwardAxis is null || backwardAxis is null) return;
        double p = splinePositioner!.Percent;
        double from = p - backwardCheckPrecent, to = p + forwardCheckPrecent;
        _splineSample = spline.Project(forwardAxis.Position, from, to);
        _forwardJoinPosition = _splineSample.Position;
        _backwardJoinPosition = spline.Project(backwardAxis.Position, from, to).Position;
        if (Vector3.DistanceSquared(_forwardJoinPosition, _backwardJoinPosition) < CoincideSquared) return;
        var delta = _forwardJoinPosition - _backwardJoinPosition;
        var d = delta.Length() <= MinDirection ? Vector3.Zero : Vector3.Normalize(delta);
        var forward = Vector3.Lerp(Transform.Forward, d, Mathf.Clamp01(Time.DeltaTime * rotateSpeed));
        if (forward.LengthSquared() > 1e-8f) Transform.Forward = forward;
    }
}

/// <summary>A trailer: aligned with the road like any body part, and pulled toward its hitch.</summary>
public sealed class WagonPositioner : VehiclePositioner
{
    public Transform? joint;
    public float jointSpeed = 50f;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (joint is not null) Transform.Position = joint.Position;
    }

    protected override void LateUpdate()
    {
        Align();
        if (joint is not null) Transform.Position = Mathf.MoveTowards(Transform.Position, joint.Position, jointSpeed * Time.DeltaTime);
    }
}

/// <summary>The vehicle's trails; a pooled vehicle shown somewhere else starts without a streak.</summary>
public sealed class VehicleTrails : Component
{
    public List<TrailRenderer> trails = new();

    protected override void OnDisable()
    {
        foreach (var trail in trails) trail.Clear();
    }
}

/// <summary>A bobbing decoration: its local position swings along an axis with the game time.</summary>
public sealed class SinusoidalMover : Component
{
    public Vector3 movementAxis = Vector3.UnitY;
    public Vector3 amplitudeOffset = Vector3.UnitY;
    public float amplitude = 1f;
    public float frequency = 1f;
    private Vector3 _startPosition;
    private float _timeOffset;

    protected override void Start()
    {
        _startPosition = Transform.LocalPosition;
        _timeOffset = Random.Shared.NextSingle() * 6.2831855f;
    }

    protected override void Update()
    {
        var axis = movementAxis.LengthSquared() > 0f ? Vector3.Normalize(movementAxis) : Vector3.Zero;
        Transform.LocalPosition = _startPosition + amplitudeOffset * amplitude
            + axis * amplitude * MathF.Sin(Time.TimeSinceStart * frequency + _timeOffset);
    }
}
