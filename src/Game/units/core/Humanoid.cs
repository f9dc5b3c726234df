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
    public bool DestinationReached => WalkBlend.Reached(meshAgent);

    public void SetDestination(Vector3 destination, float stoppingDistance)
    {
        if (meshAgent is null) return;
        meshAgent.SetDestination(destination);
        meshAgent.StoppingDistance = stoppingDistance;
    }

    protected override void Update() => animations?.SetMove(WalkBlend.Of(meshAgent, MoveSpeed));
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
