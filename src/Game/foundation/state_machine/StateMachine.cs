using Engine.DI;
using Engine.Diagnostics;

namespace Ravnix.StateMachine;

/// <summary>
/// A typed state machine: its states are built once by <see cref="Initialize"/> of the derived machine
/// and looked up by their type.
///
/// Order of a transition: the current state's Exit (if there is a current state), the lookup of the new
/// state, the new state becomes current, then its Enter. Entering the current state again exits and
/// enters it anew; there is no history and no queue, so a transition asked for from inside Enter runs at
/// once, nested. Entering a type that was never built fails with a key-not-found error after the old
/// state's Exit has run, and the old state stays current.
/// </summary>
public abstract class StateMachine
{
    protected Dictionary<Type, IExitableState>? _states;
    protected IExitableState? _currentState;

    /// <summary>The log that hears of every transition; a machine made outside a container logs nothing.</summary>
    [Inject(Optional = true)] private Logger? _log = null;

    /// <summary>The current state, or none before the first Enter.</summary>
    public IExitableState? CurrentState => _currentState;

    public virtual void Initialize()
    {
    }

    public void Enter<TState>() where TState : class, IState
    {
        var state = ChangeState<TState>();
        state?.Enter();
    }

    public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadState<TPayload>
    {
        var state = ChangeState<TState>();
        state?.Enter(payload);
    }

    public TState? ChangeState<TState>() where TState : class, IExitableState
    {
        _currentState?.Exit();
        var state = GetState<TState>();
        _currentState = state;
        _log?.Info(GetType().Name + ": enter " + typeof(TState).Name);
        return state;
    }

    /// <summary>The state built for <typeparamref name="TState"/>; a type that was never built throws <see cref="KeyNotFoundException"/>.</summary>
    public TState? GetState<TState>() where TState : class, IExitableState
    {
        if (_states is null) throw new KeyNotFoundException($"{GetType().Name} has no states yet: {typeof(TState).Name} cannot be entered before Initialize.");
        return _states[typeof(TState)] as TState;
    }
}
