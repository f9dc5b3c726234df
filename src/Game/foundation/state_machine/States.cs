namespace Ravnix.StateMachine;

/// <summary>A state that can be left.</summary>
public interface IExitableState
{
    void Exit();
}

/// <summary>A state entered without data.</summary>
public interface IState : IExitableState
{
    void Enter();
}

/// <summary>A state entered with one value, for example the build index of the scene to load.</summary>
public interface IPayloadState<TPayload> : IExitableState
{
    void Enter(TPayload data);
}
