using Engine.DI;
using FSM;

namespace Heroes.States;

/// <summary>Swing at the target; the blow lands on the clip's "raise" event and the next swing may start on its "finish".</summary>
public sealed class AttackPreset : StatePreset
{
    private AttackState? _state;

    public Hero hero = null!;
    public int damagePower = 50;

    public override State State => _state ?? throw new InvalidOperationException("AttackPreset was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = new AttackState(hero);
        container?.Inject(_state);
    }

    // The blow lands wherever the target is by then.
    public override void AnimationRaise() => hero.PersonageTarget?.Stats.Damage(damagePower);

    public override void AnimationFinish()
    {
        if (_state is not null) _state.canPlayAnimation = true;
    }
}

public sealed class AttackState : State
{
    private readonly Hero _hero;

    public AttackState(Hero hero)
    {
        _hero = hero;
    }

    public bool canPlayAnimation;

    public override void OnEnter() => canPlayAnimation = true;

    public override void OnUpdate()
    {
        if (!canPlayAnimation || !_hero.CanAttack()) return;
        canPlayAnimation = false;
        _hero.Animations.Attack();
        _hero.LookAtTo(_hero.PersonageTarget!.Position);
    }
}
