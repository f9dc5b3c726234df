using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// A walker on the runtime's <see cref="NavSurface"/>: give it a destination and it follows a path over the
/// ground, speeding up by <see cref="Acceleration"/> to <see cref="Speed"/>, braking in time to stop
/// within <see cref="StoppingDistance"/>, and turning its object toward where it walks.
///
/// Order of calls: the path is found at once inside <see cref="SetDestination"/> (there is never a pending
/// path, so <see cref="RemainingDistance"/> always belongs to the destination last given); every enabled
/// agent moves once a frame after all components' Update (agents that overlap are then pushed apart);
/// <see cref="DestinationReached"/> is raised in that step, once per destination.
/// </summary>
public sealed class NavAgent : Component
{
    private const float ArriveEpsilon = 1e-3f;
    private const float ProgressStep = 0.05f;
    private readonly List<Vector3> _corners = new();
    private NavSurface? _surface;
    private int _nextCorner;
    private float _speed;
    private Vector3 _velocity;
    private bool _arrived;
    private bool _gaveUp;
    private float _bestSlack;
    private float _stallTime;
    private Vector3 _destination;
    private Vector3 _lastRequest;
    private NavPathStatus _status = NavPathStatus.Invalid;

    /// <summary>Top walking speed, in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the walking speed changes, in units per second squared (up and down).</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the object turns toward its walking direction, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once the rest of its path is no longer than this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Half the width of the walker: agents closer than the sum of their radii push each other apart; 0 turns it off.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// Seconds an agent may walk without coming nearer to its destination (pushed back by others, held
    /// by the edge of the ground) before it stops where it is and counts as arrived.
    /// </summary>
    public float GiveUpTime { get; set; } = 3f;

    /// <summary>True from the step it reached its destination, or gave up on it, until it gets a new one.</summary>
    public bool HasArrived => HasPath && _arrived;

    /// <summary>Slow down before the end of the path so the agent stops instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object toward its walking direction.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path but brakes to a halt; setting a destination does not clear it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The ground to walk on; the runtime's surface unless set.</summary>
    public NavSurface Surface
    {
        get => _surface ??= NavSurface.Of(Runtime);
        set => _surface = value;
    }

    /// <summary>
    /// Where the agent is going: the end of its path (the walkable point nearest to what was asked, or
    /// the nearest reachable one), or the agent's own position when it has no path.
    /// Setting it is <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 Destination
    {
        get => HasPath ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    public bool HasPath => _corners.Count > 0;

    /// <summary>Paths are found at once, so this is always false; kept for code written against engines that queue them.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus => HasPath ? _status : NavPathStatus.Invalid;

    /// <summary>The corners of the current path, from where it started to its end.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The index in <see cref="PathCorners"/> of the corner the agent walks toward now.</summary>
    public int NextCornerIndex => _nextCorner;

    /// <summary>The corner the agent walks toward now (its position when it has no path).</summary>
    public Vector3 SteeringTarget => HasPath ? _corners[Math.Min(_nextCorner, _corners.Count - 1)] : Transform.Position;

    public Vector3 Velocity => _velocity;

    /// <summary>The length of the rest of the path along its corners; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var position = Transform.Position;
            float total = 0f;
            for (int i = _nextCorner; i < _corners.Count; i++)
            {
                total += Vector3.Distance(position, _corners[i]);
                position = _corners[i];
            }
            return total;
        }
    }

    /// <summary>True while the agent has a path and stands within the stopping distance of its end.</summary>
    public bool IsAtDestination => HasPath && RemainingDistance <= StoppingDistance + ArriveEpsilon;

    /// <summary>Raised once when the agent comes to its destination (never for a destination that was replaced).</summary>
    public event Action? DestinationReached;

    /// <summary>
    /// Finds a path to <paramref name="target"/> now and follows it from this frame on. Returns false when
    /// the surface has no ground at all. Asking again for the destination it already walks to keeps the path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (HasPath && Vector3.DistanceSquared(_lastRequest, target) < 1e-8f) return true;
        _status = Surface.CalculatePath(Transform.Position, target, _corners);
        ClearProgress();
        if (_status == NavPathStatus.Invalid)
        {
            _corners.Clear();
            return false;
        }
        _lastRequest = target;
        _destination = _corners[^1];
        // The first corner is where the agent stands on the ground; walk toward the one after it.
        _nextCorner = Math.Min(1, _corners.Count - 1);
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        ClearProgress();
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to the walkable point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (Surface.SamplePosition(position, float.MaxValue) is not { } hit) return false;
        ResetPath();
        Transform.Position = hit.Position;
        return true;
    }

    protected override void OnEnable() => NavAgentLoop.Of(Runtime).Add(this);

    protected override void OnDisable() => NavAgentLoop.Of(Runtime).Remove(this);

    /// <summary>One frame of walking.</summary>
    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        if (!HasPath || _gaveUp)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }

        float slack = RemainingDistance - StoppingDistance;
        float desired = IsStopped || slack <= ArriveEpsilon ? 0f : Speed;
        if (AutoBraking && !IsStopped && slack > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * Acceleration * slack));
        _speed = Mathf.MoveTowards(_speed, desired, Acceleration * deltaTime);

        float step = _speed * deltaTime;
        if (!IsStopped) step = MathF.Min(step, MathF.Max(0f, slack));
        var before = Transform.Position;
        var position = Advance(before, step);
        Transform.Position = position;

        var moved = position - before;
        _velocity = moved.LengthSquared() > 0f ? Vector3.Normalize(moved) * _speed : Vector3.Zero;
        if (UpdateRotation) TurnToward(new Vector3(moved.X, 0f, moved.Z), deltaTime);

        if (_arrived || IsStopped) return;
        float left = RemainingDistance - StoppingDistance;
        if (left <= ArriveEpsilon)
        {
            Arrive();
        }
        else if (left < _bestSlack - ProgressStep)
        {
            _bestSlack = left;
            _stallTime = 0f;
        }
        else if ((_stallTime += deltaTime) >= GiveUpTime)
        {
            _gaveUp = true;
            Arrive();
        }
    }

    private void Arrive()
    {
        _arrived = true;
        _speed = 0f;
        _velocity = Vector3.Zero;
        DestinationReached?.Invoke();
    }

    private void ClearProgress()
    {
        _arrived = false;
        _gaveUp = false;
        _bestSlack = float.MaxValue;
        _stallTime = 0f;
    }

    /// <summary>Moves <paramref name="distance"/> along the corners, passing as many as that covers.</summary>
    private Vector3 Advance(Vector3 position, float distance)
    {
        while (distance > 0f && _nextCorner < _corners.Count)
        {
            var corner = _corners[_nextCorner];
            float toCorner = Vector3.Distance(position, corner);
            if (toCorner > distance)
                return position + (corner - position) / toCorner * distance;
            position = corner;
            distance -= toCorner;
            if (_nextCorner < _corners.Count - 1) _nextCorner++;
            else break;
        }
        return position;
    }

    private void TurnToward(Vector3 direction, float deltaTime)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        float current = Transform.EulerAngles.Y;
        float target = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        float delta = Mathf.DeltaAngle(current, target);
        float turn = Math.Clamp(delta, -AngularSpeed * deltaTime, AngularSpeed * deltaTime);
        Transform.Rotation = Rotation.Euler(0f, current + turn, 0f);
    }

    /// <summary>Pushes two overlapping agents apart on the ground, half the overlap each, where the ground lets them.</summary>
    internal static void Separate(NavAgent a, NavAgent b)
    {
        float reach = a.Radius + b.Radius;
        if (reach <= 0f) return;
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        var offset = new Vector2(pb.X - pa.X, pb.Z - pa.Z);
        float distance = offset.Length();
        if (distance >= reach) return;
        // Agents on the very same spot part along a fixed axis, so the result does not depend on chance.
        var direction = distance > 1e-5f ? offset / distance : Vector2.UnitX;
        var push = direction * ((reach - distance) / 2f);
        a.Nudge(-push);
        b.Nudge(push);
    }

    private void Nudge(Vector2 push)
    {
        var p = Transform.Position;
        var moved = new Vector3(p.X + push.X, p.Y, p.Z + push.Y);
        if (Surface.IsWalkable(moved)) Transform.Position = moved;
    }
}
