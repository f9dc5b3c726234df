/*
 * Supplies the enemy's death state, which does its work once on entry and overrides neither update
 * nor exit, so nothing here undoes the black colour.
 */
using Engine.Core;
using Engine.DI;
using FSM;

namespace Enemies.States;

public sealed class DeathPreset : StatePreset
{
    private DeathState? _state;

    public Enemy enemy = null!;

    public override State State => _state ?? throw new InvalidOperationException("DeathPreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        // Captures the enemy field as it is now; assigning it later does not reach this state.
        _state = new DeathState(enemy);
        container?.Inject(_state);
    }
}

/// <summary>Turn black and play the death clip.</summary>
public sealed class DeathState : State
{
    private readonly Enemy _enemy;

    public DeathState(Enemy enemy)
    {
        _enemy = enemy;
    }

    public override void OnEnter()
    {
        _enemy.Body.ChangeColor(Color.Black);
        _enemy.Animations.Death();
    }
}
