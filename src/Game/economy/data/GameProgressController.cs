using Engine.DI;
using Engine.Scenes;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.StateMachine;

/// <summary>
/// The player's place in the game: the current stage, the player level with its stars and the
/// intro flag, kept in the "Progress" record. After <see cref="Initialize"/> every change of the
/// four values raises <see cref="OnProressChanged"/>, whose first handler writes the record.
/// </summary>
public sealed class GameProgressController
{
    /// <summary>The build index of the one stage scene; the stage number only selects the balance.</summary>
    public const int StageSceneIndex = 1;

    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;
    [Inject] private IStageLoading _applicationStateMachine = null!;
    [Inject(Optional = true)] private SceneManager? _scenes = null;

    private int _currentStage;
    private int _currentLevel;
    private int _currentStars;
    private bool _isCompletedIntro;

    /// <summary>Any of the stage, level, stars or intro flag changed.</summary>
    public event Action? OnProressChanged;

    public event Action? OnAddedStar;

    /// <summary>The player level rose; the stars are already back at 0.</summary>
    public event Action? OnLevelUp;

    /// <summary>The level view finished its star animation.</summary>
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

    /// <summary>The scenes of the build beyond the start scene and the stage scene.</summary>
    public int StagesCount => CountBuildScenes() - 2;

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

    /// <summary>Levels reached whose level-up window has not been shown yet.</summary>
    public int LevelUpsToShow { get; private set; }

    /// <summary>Level + 1, then stars 0 (the record is written twice), then <see cref="OnLevelUp"/>.</summary>
    public void NextLevel()
    {
        LevelUpsToShow++;
        CurrentLevel++;
        CurrentStars = 0;
        OnLevelUp?.Invoke();
    }

    public void CompleteIntro() => IsCompleteIntro = true;

    public void ReadyShowLevelUp() => OnReadyShowLevelUp?.Invoke();

    /// <summary>
    /// Takes one reached level for its window: true when one was waiting. A level's window is owed from the
    /// level-up on, however many stars come after it before the window can open, and is owed once.
    /// </summary>
    public bool TakeLevelUpToShow()
    {
        if (LevelUpsToShow == 0) return false;
        LevelUpsToShow--;
        return true;
    }

    /// <summary>Stores the stage number and loads the stage scene for it.</summary>
    public void ToStage(int level)
    {
        _currentStage = level;
        OnProressChanged?.Invoke();
        _applicationStateMachine.LoadStage(StageSceneIndex);
    }

    public void NextStage() => ToStage(CurrentStage + 1);

    /// <summary>Reloads the stage scene for the saved stage.</summary>
    public void ToCurrentStage() => ToStage(CurrentStage);

    /// <summary>Level 1 and 0 stars for a new stage, written at once without any event.</summary>
    public void ResetLevel()
    {
        LevelUpsToShow = 0;
        _currentLevel = 1;
        _currentStars = 0;
        Save();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<ProgressData>(SaveDataIds.PROGRESS);
        if (data is not null)
        {
            data.Stage = _currentStage;
            data.Level = _currentLevel;
            data.Stars = _currentStars;
            data.IsCompleteIntro = _isCompletedIntro;
        }
        _saveLoadSystem.Save<ProgressData>(SaveDataIds.PROGRESS);
    }

    /// <summary>
    /// The build index of a stage's own scene, cycling through the stage scenes after the first two; with no
    /// such scenes in the build, the one stage scene.
    /// </summary>
    public int GetStageScene(int stageNumber)
    {
        int stages = StagesCount;
        return stages <= 0 ? StageSceneIndex : (stageNumber - 1) % stages + 2;
    }

    private int CountBuildScenes()
    {
        var scenes = _scenes;
        if (scenes is null) return 0;
        int count = 0;
        while (scenes.IsRegistered(count)) count++;
        return count;
    }
}
