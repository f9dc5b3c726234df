using System.Numerics;
using Engine.Navigation;

namespace Units;

/// <summary>A unit that walks on the navigation ground; its animation's "Move" follows how fast it walks.</summary>
public abstract class Humanoid : Unit
{
    public NavAgent? meshAgent;
    public UnitAnimations? animations;

    /// <summary>How fast the agent moves now.</summary>
    public float MoveSpeed => meshAgent?.Velocity.Length() ?? 0f;

    /// <summary>The walk to the destination last given is over (see <see cref="WalkBlend.Reached"/>).</summary>
    private readonly WalkTimer _walk = new();

    public bool DestinationReached => WalkBlend.Reached(meshAgent) || _walk.Overdue;

    public void SetDestination(Vector3 destination, float stoppingDistance)
    {
        if (meshAgent is null) return;
        meshAgent.SetDestination(destination);
        _walk.Start(destination);
        meshAgent.StoppingDistance = stoppingDistance;
    }

    protected override void Update()
    {
        animations?.SetMove(WalkBlend.Of(meshAgent, MoveSpeed));
        if (!WalkBlend.Reached(meshAgent)) _walk.Tick(Engine.Timing.Time.DeltaTime);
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
