using System.Numerics;
using Engine.DI;
using FSM;

namespace Heroes.States;

public sealed class CollectResourcePreset : StatePreset
{
    private CollectResourcesState? _state;

    public Hero hero = null!;

    public override State State => _state ?? throw new InvalidOperationException("CollectResourcePreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = new CollectResourcesState(hero);
        container?.Inject(_state);
    }
}

/// <summary>Wander: walk to random points up to 50 units around the world origin.</summary>
public sealed class CollectResourcesState : State
{
    private readonly Hero _hero;

    public CollectResourcesState(Hero hero)
    {
        _hero = hero;
    }

    /// <summary>The source of the wandering points; a shared one unless a scene or test gives its own.</summary>
    public Random Random { get; set; } = Random.Shared;

    public override void OnEnter() => _hero.SetDestination(NextPoint());

    public override void OnUpdate()
    {
        if (_hero.DistanceToTarget < 0.5f) _hero.SetDestination(NextPoint());
    }

    private Vector3 NextPoint()
    {
        // A point inside the unit ball, by rejection, flattened onto the ground and stretched to 50.
        Vector3 p;
        do
        {
            p = new Vector3(Next(), Next(), Next());
        }
        while (p.LengthSquared() > 1f);
        return new Vector3(50f * p.X, 0f, 50f * p.Z);
    }

    private float Next() => (float)(Random.NextDouble() * 2.0 - 1.0);
}
