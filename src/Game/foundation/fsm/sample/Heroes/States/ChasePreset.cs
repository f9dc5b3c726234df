/*
 * Supplies the hero's chase state, which fixes its target on entry and then steers towards that
 * target's current position. Init needs the hero field set and must run before State is read.
 */
using Engine.DI;
using FSM;

namespace Heroes.States;

public sealed class ChasePreset : StatePreset
{
    private ChaseState? _state;

    public Hero hero = null!;

    public override State State => _state ?? throw new InvalidOperationException("ChasePreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = new ChaseState(hero);
        container?.Inject(_state);
    }
}

/// <summary>Pick the nearest living character the detector lists and run after it.</summary>
public sealed class ChaseState : State
{
    private readonly Hero _hero;

    public ChaseState(Hero hero)
    {
        _hero = hero;
    }

    public override void OnEnter() => _hero.SetPersonageTarget(_hero.EnemyDetector.GetNearPersonage());

    public override void OnUpdate()
    {
        // With no target found on entry, no destination is set and the previous one is left alone.
        if (_hero.PersonageTarget is { } target) _hero.SetDestination(target.Position);
    }
}
