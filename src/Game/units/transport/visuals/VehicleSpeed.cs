using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Timing;

namespace Units.Transport;

/// <summary>
/// Measures how fast its vehicle moves, from how far it went in the last frame (scaled to 60 frames a
/// second), as a share of <see cref="topSpeed"/>; the share eases toward the measure at 10 a second.
/// The measuring starts again at every activation; the eased value carries over from trip to trip.
/// </summary>
public sealed class VehicleSpeed : Component
{
    public const float MAGNITUDE_MULTIPLIER = 60f;
    private const float SpeedRate = 10f;

    public float topSpeed = 4f;
    private float _speed;
    private float _targetMoveSpeed;
    private Vector3 _previousPosition;
    private float _magnitude;
    private bool _measuring;

    /// <summary>The normalised speed, 0 to 1.</summary>
    public float Speed => _speed;

    public float GetTopSpeed => topSpeed;

    public float TargetMoveSpeed => _targetMoveSpeed;

    protected override void OnEnable()
    {
        _previousPosition = Transform.Position;
        _measuring = true;
    }

    protected override void OnDisable() => _measuring = false;

    protected override void Update()
    {
        if (_measuring)
        {
            var position = Transform.Position;
            _magnitude = Vector3.Distance(_previousPosition, position) * MAGNITUDE_MULTIPLIER;
            _targetMoveSpeed = topSpeed == 0f ? 0f : Mathf.Clamp01(_magnitude / topSpeed);
            _previousPosition = position;
        }
        _speed = Mathf.MoveTowards(_speed, _targetMoveSpeed, Time.DeltaTime * SpeedRate);
    }
}
