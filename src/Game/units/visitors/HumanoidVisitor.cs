using System.Numerics;
using Engine.Navigation;

namespace Units.Visitors;

/// <summary>A visitor on foot: it walks on the navigation ground like a <see cref="Humanoid"/>.</summary>
public abstract class HumanoidVisitor : Visitor
{
    public NavAgent? meshAgent;
    public UnitAnimations? animations;

    public float MoveSpeed => meshAgent?.Velocity.Length() ?? 0f;

    public bool DestinationReached => WalkBlend.Reached(meshAgent);

    public void SetDestination(Vector3 destination, float stoppingDistance)
    {
        if (meshAgent is null) return;
        meshAgent.SetDestination(destination);
        meshAgent.StoppingDistance = stoppingDistance;
    }

    protected override void Update() => animations?.SetMove(WalkBlend.Of(meshAgent, MoveSpeed));
}
