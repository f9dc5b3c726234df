using System.Numerics;
using Engine.Navigation;

namespace Units.Visitors;

/// <summary>A visitor on foot: it walks on the navigation ground like a <see cref="Humanoid"/>.</summary>
public abstract class HumanoidVisitor : Visitor
{
    public NavAgent? meshAgent;
    public UnitAnimations? animations;

    public float MoveSpeed => meshAgent?.Velocity.Length() ?? 0f;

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
