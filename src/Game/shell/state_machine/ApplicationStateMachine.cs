namespace Ravnix.StateMachine;

/// <summary>
/// The machine of the whole run: Startup, then Loading (the stage scene), then Game; every stage change
/// or restart enters Loading again. Its states are built once, by the start-up sequence, never by the
/// container: the machine is no <see cref="Engine.DI.IInitializable"/>.
/// </summary>
public sealed class ApplicationStateMachine : StateMachine
{
    private readonly ApplicationStatesFactory _applicationStatesFactory;

    public ApplicationStateMachine(ApplicationStatesFactory applicationStatesFactory)
    {
        _applicationStatesFactory = applicationStatesFactory;
    }

    public override void Initialize()
    {
        _states = _applicationStatesFactory.CreateStates();
    }
}

/// <summary>The rooms' loading of a stage scene: the application machine enters its loading state for it.</summary>
public sealed class StageLoading(ApplicationStateMachine machine) : IStageLoading
{
    public void LoadStage(int sceneIndex) => machine.Enter<LoadingGameApplicationState, int>(sceneIndex);
}
