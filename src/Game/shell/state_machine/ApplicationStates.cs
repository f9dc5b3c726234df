using AnalyticsManagment;
using Engine.Async;
using Ravnix.SceneLoading;

namespace Ravnix.StateMachine;

/// <summary>The first state of the run: asks the progress controller to load the saved stage, which enters the loading state at once.</summary>
public sealed class StartupApplicationState : IState
{
    private readonly GameProgressController _progressController;

    public StartupApplicationState(GameProgressController progressController)
    {
        _progressController = progressController;
    }

    public void Enter() => _progressController.ToCurrentStage();

    public void Exit()
    {
    }
}

/// <summary>
/// Loads a scene (the payload is its build index) behind the fader, then enters the game state.
/// The loading routine has no guard: a failed load leaves this state current and is logged.
/// The first exit of the run reports the level start and the load time; later exits report nothing.
/// </summary>
public sealed class LoadingGameApplicationState : IPayloadState<int>
{
    private readonly ApplicationStateMachine _applicationStateMachine;
    private readonly SceneLoader _sceneLoader;
    private bool _firstLoading;

    public LoadingGameApplicationState(ApplicationStateMachine applicationStateMachine, SceneLoader sceneLoader)
    {
        _applicationStateMachine = applicationStateMachine;
        _sceneLoader = sceneLoader;
    }

    public void Enter(int sceneId) => LoadRoutine(sceneId).Forget();

    public void Exit()
    {
        if (_firstLoading) return;
        AnalyticsHelper.StartLevel();
        AnalyticsManager.LogGameLoadTime();
        _firstLoading = true;
    }

    private async Task LoadRoutine(int sceneId)
    {
        await _sceneLoader.LoadScene(sceneId);
        _applicationStateMachine.Enter<GameApplicationState>();
    }
}

/// <summary>The running game; the gameplay state machine of the stage scene does the work.</summary>
public sealed class GameApplicationState : IState
{
    public void Enter()
    {
    }

    public void Exit()
    {
    }
}
