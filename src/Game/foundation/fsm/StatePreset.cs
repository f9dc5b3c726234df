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
