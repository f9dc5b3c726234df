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

    /// <summary>Within the stopping distance (plus a tenth) of where the agent is going, in a straight line.</summary>
    public bool DestinationReached => meshAgent is null
        || Vector3.Distance(Transform.Position, meshAgent.Destination) < meshAgent.StoppingDistance + 0.1f;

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
    public static float Of(NavAgent? agent, float moveSpeed) =>
        agent is null || agent.Speed == 0f ? 0f : Math.Clamp(moveSpeed / agent.Speed, 0f, 1f);
}
