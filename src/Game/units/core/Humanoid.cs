using System.Numerics;
using Engine.Navigation;

namespace Units;

/// <summary>A unit that walks on the navigation ground; its animation's "Move" follows how fast it walks.</summary>
public abstract class Humanoid : Unit
{
    public Walker Walker { get; } = new();

    public NavAgent? meshAgent { get => Walker.Agent; set => Walker.Agent = value; }
    public UnitAnimations? animations { get => Walker.Animations; set => Walker.Animations = value; }
    public bool DestinationReached => Walker.DestinationReached;

    public void SetDestination(Vector3 destination, float stoppingDistance) => Walker.SetDestination(destination, stoppingDistance);

    protected override void Update() => Walker.Update(Engine.Timing.Time.DeltaTime);
}

/// <summary>
/// The walking of a unit on foot, the same for workers and for visitors on foot: its agent, the "Move" blend of its
/// animations, and when the walk to the destination last given is over.
/// </summary>
public sealed class Walker
{
    private readonly WalkTimer _timer = new();

    /// <summary>The navigation agent, set on the template.</summary>
    public NavAgent? Agent { get; set; }

    /// <summary>The animations whose "Move" follows the walk, set on the template.</summary>
    public UnitAnimations? Animations { get; set; }

    /// <summary>How fast the agent moves now.</summary>
    public float MoveSpeed => Agent?.Velocity.Length() ?? 0f;

    /// <summary>Within reach of the destination (see <see cref="WalkBlend.Reached"/>), or walking to it for too long.</summary>
    public bool DestinationReached => WalkBlend.Reached(Agent) || _timer.Overdue;

    public void SetDestination(Vector3 destination, float stoppingDistance)
    {
        if (Agent is null) return;
        Agent.SetDestination(destination);
        _timer.Start(destination);
        Agent.StoppingDistance = stoppingDistance;
    }

    /// <summary>Once a frame, from the unit's update: the blend follows the speed, and an unfinished walk counts its time.</summary>
    public void Update(float deltaTime)
    {
        Animations?.SetMove(WalkBlend.Of(Agent, MoveSpeed));
        if (!WalkBlend.Reached(Agent)) _timer.Tick(deltaTime);
    }
}

/// <summary>The "Move" value of a walker: its speed as a share of the agent's top speed.</summary>
public static class WalkBlend
{
    /// <summary>
    /// The walk is over: within the stopping distance (plus a tenth) of the destination in a straight line, or
    /// the agent has arrived or given up there (others standing on the spot may keep it a little off).
    /// </summary>
    public static bool Reached(NavAgent? agent) => agent is null || agent.HasArrived
        || Vector3.Distance(agent.Transform.Position, agent.Destination) < agent.StoppingDistance + 0.1f;

    public static float Of(NavAgent? agent, float moveSpeed) =>
        agent is null || agent.Speed == 0f ? 0f : Math.Clamp(moveSpeed / agent.Speed, 0f, 1f);
}

/// <summary>
/// The last word on a walk: one that has gone on for a minute of game time without arriving is over, so a
/// walker that cannot get where it is sent never holds its station's slot for good.
/// </summary>
public sealed class WalkTimer
{
    public const float MaxWalkSeconds = 60f;
    private Vector3 _target = new(float.NaN);
    private float _seconds;

    public bool Overdue => _seconds >= MaxWalkSeconds;

    /// <summary>A walk to a new target starts the minute again; the target it already walks to keeps it.</summary>
    public void Start(Vector3 target)
    {
        if (target == _target) return;
        _target = target;
        _seconds = 0f;
    }

    public void Tick(float deltaTime) => _seconds += deltaTime;
}
