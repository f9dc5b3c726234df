using Engine.DI;
using Ravnix.StateMachine;

/// <summary>
/// Stand-in for the economy's progress controller, with only what the start-up and the gameplay states
/// call: the current stage, the intro flag, and the (re)load of the stage scene. The economy's own
/// controller replaces this file.
/// </summary>
public sealed class GameProgressController
{
    [Inject] private ApplicationStateMachine _applicationStateMachine = null!;

    private int _currentStage;
    private bool _isCompleteIntro;

    public event Action? OnProressChanged;

    public int CurrentStage
    {
        get => _currentStage;
        set
        {
            _currentStage = value;
            OnProressChanged?.Invoke();
        }
    }

    public bool IsCompleteIntro
    {
        get => _isCompleteIntro;
        set
        {
            _isCompleteIntro = value;
            OnProressChanged?.Invoke();
        }
    }

    public void Initialize()
    {
        CurrentStage = Math.Max(1, _currentStage);
    }

    public void CompleteIntro() => IsCompleteIntro = true;

    public void ToStage(int level)
    {
        _currentStage = level;
        OnProressChanged?.Invoke();
        _applicationStateMachine.Enter<LoadingGameApplicationState, int>(1);
    }

    public void NextStage() => ToStage(CurrentStage + 1);

    public void ToCurrentStage() => ToStage(CurrentStage);
}
