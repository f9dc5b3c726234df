using Engine.DI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.StateMachine;

/// <summary>
/// Stand-in for the economy's progress controller: the current stage, the player level and stars, and the
/// intro flag, kept in the "Progress" record and written after every change once initialised; it also
/// (re)loads the stage scene. The economy's own controller replaces this file.
/// </summary>
public sealed class GameProgressController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;
    [Inject] private ApplicationStateMachine _applicationStateMachine = null!;

    private int _currentStage;
    private int _currentLevel;
    private int _currentStars;
    private bool _isCompletedIntro;

    public event Action? OnProressChanged;
    public event Action? OnAddedStar;
    public event Action? OnLevelUp;
    public event Action? OnReadyShowLevelUp;

    public int CurrentStage
    {
        get => _currentStage;
        set
        {
            _currentStage = value;
            OnProressChanged?.Invoke();
        }
    }

    public int CurrentLevel
    {
        get => _currentLevel;
        set
        {
            _currentLevel = value;
            OnProressChanged?.Invoke();
        }
    }

    public int CurrentStars
    {
        get => _currentStars;
        set
        {
            _currentStars = value;
            OnProressChanged?.Invoke();
        }
    }

    public bool IsCompleteIntro
    {
        get => _isCompletedIntro;
        set
        {
            _isCompletedIntro = value;
            OnProressChanged?.Invoke();
        }
    }

    public void Initialize()
    {
        var data = _saveLoadSystem.GetData<ProgressData>(SaveDataIds.PROGRESS) ?? new ProgressData();
        CurrentStage = data.Stage;
        CurrentLevel = data.Level;
        CurrentStars = data.Stars;
        IsCompleteIntro = data.IsCompleteIntro;
        OnProressChanged += Save;
    }

    public void AddStar()
    {
        CurrentStars++;
        OnAddedStar?.Invoke();
    }

    public void NextLevel()
    {
        CurrentLevel++;
        CurrentStars = 0;
        OnLevelUp?.Invoke();
    }

    public void CompleteIntro() => IsCompleteIntro = true;

    public void ReadyShowLevelUp() => OnReadyShowLevelUp?.Invoke();

    public void ToStage(int level)
    {
        _currentStage = level;
        OnProressChanged?.Invoke();
        _applicationStateMachine.Enter<LoadingGameApplicationState, int>(1);
    }

    public void NextStage() => ToStage(CurrentStage + 1);

    public void ToCurrentStage() => ToStage(CurrentStage);

    public void ResetLevel()
    {
        _currentLevel = 1;
        _currentStars = 0;
        Save();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<ProgressData>(SaveDataIds.PROGRESS);
        if (data is null) return;
        data.Stage = _currentStage;
        data.Level = _currentLevel;
        data.Stars = _currentStars;
        data.IsCompleteIntro = _isCompletedIntro;
        _saveLoadSystem.Save<ProgressData>(SaveDataIds.PROGRESS);
    }
}
