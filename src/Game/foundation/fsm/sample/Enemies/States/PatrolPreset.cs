/*
 * Supplies the enemy's patrol state, which draws a point from the enemy's PatrolArea on entry and
 * another at each arrival. Init must run before State is read.
 */
using Engine.Core;
using Engine.DI;
using FSM;

namespace Enemies.States;

public sealed class PatrolPreset : StatePreset
{
    private PatrolState? _state;

    public Enemy enemy = null!;

    public override State State => _state ?? throw new InvalidOperationException("PatrolPreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = new PatrolState(enemy);
        container?.Inject(_state);
    }
}

/// <summary>Walk from one random point of the patrol area to the next.</summary>
public sealed class PatrolState : State
{
    private readonly Enemy _enemy;
    private readonly float distanceToChangePoint = 0.3f;

    public PatrolState(Enemy enemy)
    {
        _enemy = enemy;
    }

    public override void OnEnter()
    {
        _enemy.Body.ChangeColor(Color.Green);
        _enemy.SetDestination(_enemy.PatrolArea.GetPatrolPoint());
    }

    public override void OnUpdate()
    {
        // Arrival is strictly under 0.3: at 0.25 a new point is drawn, at exactly 0.3 the current
        // one is kept.
        if (_enemy.DistanceToTarget < distanceToChangePoint) _enemy.SetDestination(_enemy.PatrolArea.GetPatrolPoint());
    }

    /// <summary>
    /// Patrol gives up its destination on leaving.
    /// </summary>
    public override void OnExit() => _enemy.ResetDestination();
}
