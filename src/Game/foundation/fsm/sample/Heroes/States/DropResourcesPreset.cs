/*
 * Supplies a state that only holds its hero: it overrides no enter, update or exit step, so
 * entering it issues no new destination.
 */
using Engine.DI;
using FSM;

namespace Heroes.States;

public sealed class DropResourcesPreset : StatePreset
{
    private DropResourcesState? _state;

    public Hero hero = null!;

    public override State State => _state ?? throw new InvalidOperationException("DropResourcesPreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        // Each Init call builds a new state, replacing the one State returned before.
        _state = new DropResourcesState(hero);
        container?.Inject(_state);
    }
}

/// <summary>Unloading the backpack; the sample gives it nothing to do yet.</summary>
public sealed class DropResourcesState : State
{
    private readonly Hero _hero;

    public DropResourcesState(Hero hero)
    {
        _hero = hero;
    }

    public Hero Hero => _hero;
}
