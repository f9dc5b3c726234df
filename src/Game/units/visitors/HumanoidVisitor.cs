using System.Numerics;
using Engine.Navigation;

namespace Units.Visitors;

/// <summary>A visitor on foot: it walks on the navigation ground with the same <see cref="Units.Walker"/> as a <see cref="Humanoid"/>.</summary>
public abstract class HumanoidVisitor : Visitor
{
    public Walker Walker { get; } = new();

    public NavAgent? meshAgent { get => Walker.Agent; set => Walker.Agent = value; }
    public UnitAnimations? animations { get => Walker.Animations; set => Walker.Animations = value; }
    public bool DestinationReached => Walker.DestinationReached;

    public void SetDestination(Vector3 destination, float stoppingDistance) => Walker.SetDestination(destination, stoppingDistance);

    protected override void Update() => Walker.Update(Engine.Timing.Time.DeltaTime);
}
