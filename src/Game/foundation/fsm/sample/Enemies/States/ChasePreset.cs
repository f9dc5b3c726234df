/*
 * Couples the enemy's chase behaviour to a preset: Init builds the state from the enemy field, so
 * that field must be set first, and State throws until Init has run.
 */
using Engine.Core;
using Engine.DI;
using FSM;

namespace Enemies.States;

public sealed class ChasePreset : StatePreset
{
    private ChaseState? _state;

    public Enemy enemy = null!;

    public override State State => _state ?? throw new InvalidOperationException("ChasePreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = new ChaseState(enemy);
        container?.Inject(_state);
    }
}

/// <summary>Turn yellow, pick the nearest living character the detector lists and run after it.</summary>
public sealed class ChaseState : State
{
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private readonly Enemy _enemy;

    public ChaseState(Enemy enemy)
    {
        _enemy = enemy;
    }

    public override void OnEnter()
    {
        _enemy.Body.ChangeColor(Yellow);
        // This state picks a target only on entry, so a closer character appearing mid-chase is
        // not considered here.
        _enemy.SetPersonageTarget(_enemy.EnemyDetector.GetNearPersonage());
    }

    public override void OnUpdate()
    {
        // Refreshed on each update because the target moves.
        if (_enemy.PersonageTarget is { } target) _enemy.SetDestination(target.Position);
    }
}
