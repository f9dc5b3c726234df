using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Engine.Timing;

namespace NavigationSplinesSystem;

/// <summary>
/// Looks ahead of its vehicle every frame with a box swept forward and sets the speed of the vehicle's
/// mover: zero at once when another vehicle is in the way, otherwise easing back toward the mover's base
/// speed. Of two vehicles that see each other, the one whose detector has the greater id drives on.
/// The sweep goes through the physics world's grid, so a detector only ever tests the vehicles near it.
/// </summary>
public sealed class TrafficDetector : Component
{
    public const string VehicleTag = "Vehicle";
    private const int MaxHits = 16;
    private static int _nextId;

    public SplineMover? splineMover;
    public Transform? targetForwardTransform;
    public List<Collider> colliders = new();
    public Vector3 halfExtents = new(0.5f, 0.5f, 0.5f);
    public float offsetForward;
    public float offsetY = 1f;
    public float offsetX;
    public float distance = 1f;
    public float moveSmooth = 1.5f;
    private TrafficDetector? otherDetector;
    private float _moveSpeed;
    private Vector3 _forward;
    private Vector3 _right;
    private Vector3 _origin;
    private Quaternion _orientation = Quaternion.Identity;
    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    private int _hitCount;
    private bool _obstacle;
    private readonly Vector3 _directionUp = Vector3.UnitY;

    public TrafficDetector()
    {
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A number unique to this detector in the process; it decides who drives when two see each other.</summary>
    public int Id { get; }

    /// <summary>The detector of the last "Vehicle" hit the last check examined; none when there was none.</summary>
    public TrafficDetector? OtherDetector => otherDetector;

    /// <summary>Whether the last check found a vehicle in the way.</summary>
    public bool Obstacle => _obstacle;

    public float MoveSpeed => _moveSpeed;

    /// <summary>Where the last check's box started.</summary>
    public Vector3 Origin => _origin;

    protected override void Update() => Calculate();

    public void Calculate()
    {
        var mover = splineMover;
        if (mover is null) return;
        var forwardTransform = targetForwardTransform ?? Transform;
        _forward = forwardTransform.Forward;
        _right = forwardTransform.Right;
        _orientation = forwardTransform.Rotation;
        _origin = Transform.Position + _forward * offsetForward + _directionUp * offsetY + _right * offsetX;
        var world = PhysicsWorld.Of(Runtime);
        _hitCount = world.BoxCastNonAlloc(_origin, halfExtents, _forward, _hits, _orientation, distance,
            PhysicsWorld.AllLayers, TriggerQuery.Collide);

        otherDetector = null;
        _obstacle = false;
        for (int i = 0; i < _hitCount; i++)
        {
            var collider = _hits[i].Collider;
            if (!collider.CompareTag(VehicleTag) || IsOwn(collider)) continue;
            otherDetector = collider.GetComponentInParent<TrafficDetector>();
            if (otherDetector is null || otherDetector == this) continue;
            // The two see each other: the greater id drives on.
            if (otherDetector.otherDetector == this && Id > otherDetector.Id) break;
            _obstacle = true;
            _moveSpeed = 0f;
            mover.currentSpeed = 0f;
            Array.Clear(_hits, 0, _hitCount);
            return;
        }
        Array.Clear(_hits, 0, _hitCount);
        _moveSpeed += (mover.BaseSpeed - _moveSpeed) * Mathf.Clamp01(Time.DeltaTime * moveSmooth);
        mover.currentSpeed = _moveSpeed;
    }

    private bool IsOwn(Collider collider)
    {
        foreach (var own in colliders)
            if (own == collider) return true;
        return false;
    }
}
