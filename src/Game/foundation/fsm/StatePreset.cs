using Engine.DI;
using FSM.Data;

namespace FSM;

/// <summary>
/// One state of a machine as the unit's template configures it: its key (always its own class name),
/// the transitions that leave it in the selected behaviour, and the <see cref="FSM.State"/> object it builds
/// once. A concrete preset holds a reference to its owner, set when the template is built, and hands it
/// to the state it creates in <see cref="Init"/>.
/// </summary>
public abstract class StatePreset
{
    protected StatePreset()
    {
        Key = GetType().Name;
    }

    /// <summary>The preset's key in its machine and in the transition data: its class name.</summary>
    public string Key { get; set; }

    /// <summary>The transitions that leave this state, in data order; set again by every validation.</summary>
    public List<Transition> Transitions { get; set; } = new();

    private readonly List<Transition> _ownTransitions = new();

    /// <summary>The runtime state this preset built.</summary>
    public abstract State State { get; }

    /// <summary>Builds the state object and lets the container fill its injected members.</summary>
    public abstract void Init(DiContainer? container);

    /// <summary>Called when the owner's animation reaches its "raise" event while this state is current.</summary>
    public virtual void AnimationRaise()
    {
    }

    /// <summary>Called when the owner's animation reaches its "finish" event while this state is current.</summary>
    public virtual void AnimationFinish()
    {
    }

    // The state already knows its owner; the argument is part of the machine's calling convention only.
    public void OnEnter(ICharacter character) => State.OnEnter();

    public void OnUpdate(ICharacter character) => State.OnUpdate();

    public void OnExit(ICharacter character) => State.OnExit();

    public void SetTranstions(List<Transition> transitions) => Transitions = transitions;

    /// <summary>
    /// Takes the transitions of <paramref name="behaviour"/> that leave this preset, into a list the preset owns and
    /// refills, so a pooled unit whose machine starts again on every trip makes no new lists.
    /// </summary>
    public void SetTransitionsFrom(MachineBehaviour behaviour)
    {
        behaviour.GetTransitions(Key, _ownTransitions);
        Transitions = _ownTransitions;
    }

    public void ValidateKey() => Key = GetType().Name;

    // Actions and subscriptions of the transition data are stored with it but never run.
    public void BeginSubscribeiers(ICharacter character)
    {
    }

    public void InvokeOnEnterActions(ICharacter character)
    {
    }

    public void InvokeOnUpdate(ICharacter character)
    {
    }

    public void EndSubscribeiers(ICharacter character)
    {
    }
}

/// <summary>A preset that is told its owner; contravariant, so a machine can hand one unit to presets typed by any of its bases.</summary>
public interface IOwnedPreset<in TOwner>
{
    void SetOwner(TOwner owner);
}

/// <summary>
/// The preset of every unit state: it keeps the owner set on the template and builds its
/// <typeparamref name="TState"/> for that owner once, with the factory the concrete preset names.
/// </summary>
public abstract class StatePreset<TOwner, TState> : StatePreset, IOwnedPreset<TOwner>
    where TOwner : class
    where TState : State
{
    private readonly Func<TOwner, TState> _create;
    private TState? _state;

    protected StatePreset(Func<TOwner, TState> create)
    {
        _create = create;
    }

    /// <summary>The unit the state is built for, set on the template.</summary>
    public TOwner? Owner { get; set; }

    public override State State => _state ?? throw new InvalidOperationException($"{Key} was not initialised.");

    public void SetOwner(TOwner owner) => Owner = owner;

    public override void Init(DiContainer? container)
    {
        _state = _create(Owner ?? throw new InvalidOperationException($"{Key} has no owner set."));
        container?.Inject(_state);
    }
}
