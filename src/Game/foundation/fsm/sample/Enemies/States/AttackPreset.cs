using Engine.DI;
using FSM;

namespace Enemies.States;

/// <summary>Swing at the target; the blow lands on the clip's "raise" event and the next swing may start on its "finish".</summary>
public sealed class AttackPreset : StatePreset
{
    private AttackState? _state;

    public Enemy enemy = null!;
    public int damagePower = 10;

    public override State State => _state ?? throw new InvalidOperationException("AttackPreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = new AttackState(enemy);
        container?.Inject(_state);
    }

    // The blow lands wherever the target is by then.
    public override void AnimationRaise() => enemy.PersonageTarget?.Stats.Damage(damagePower);

    public override void AnimationFinish()
    {
        if (_state is not null) _state.canPlayAnimation = true;
    }
}

public sealed class AttackState : State
{
    private readonly Enemy _enemy;

    public AttackState(Enemy enemy)
    {
        _enemy = enemy;
    }

    public bool canPlayAnimation;

    public override void OnEnter() => canPlayAnimation = true;

    public override void OnUpdate()
    {
        if (!canPlayAnimation || !_enemy.CanAttack()) return;
        canPlayAnimation = false;
        _enemy.Animations.Attack();
        _enemy.LookAtTo(_enemy.PersonageTarget!.Position);
    }
}
