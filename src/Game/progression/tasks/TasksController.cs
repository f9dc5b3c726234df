using Engine.DI;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace TasksSystem;

/// <summary>
/// The quest loader of a stage: walks the saved cursor past finished task lines and keeps the first
/// three unfinished quests of the current line live. Its handlers are made by the stage's container and
/// watch the stage's objects, so they end with the stage: when the loader goes with its scene, every
/// live quest ends, and the next stage load builds them again.
/// </summary>
public abstract class TasksControllerBase : Component
{
    public const int MAX_TASK_ON_SCREEN = 3;

    [Inject] protected TaskSystem _taskSystem = null!;
    [Inject] protected DiContainer _diContainer = null!;
    [Inject] protected TasksDataController _gameTasksController = null!;

    private int _chapterIndex;
    private int _subChapterIndex;
    private int _taskLineIndex;
    private StageChapters _stageChapters = new();
    private SubChapters _subChapter = new(0);

    public abstract Dictionary<TaskType, Type> TaskPairs { get; }

    public abstract TaskConfig GetTaskConfig { get; }

    public abstract int GetCurrentStage { get; }

    protected override void OnEnable()
    {
        _taskSystem.OnLoad += LoadTasks;
        _taskSystem.OnClaimed += LoadTasks;
    }

    protected override void OnDisable()
    {
        _taskSystem.OnLoad -= LoadTasks;
        _taskSystem.OnClaimed -= LoadTasks;
        // The handlers hold this scene's objects: none may outlive it.
        _taskSystem.RemoveAllTasks();
    }

    /// <summary>Fills the live list from the current line, then reports it loaded, also when no line is left.</summary>
    public void LoadTasks()
    {
        if (AvialableTasks())
        {
            int chapter = _gameTasksController.Chapter;
            int line = _gameTasksController.TaskLine;
            var taskLine = GetTaskConfig.GetStageChapters(GetCurrentStage).GetChapter(chapter).GetSubChapter(_gameTasksController.SubChapter).GetLine(line);
            int counted = 0;
            for (int i = 0; i < taskLine.TaskCount && counted < MAX_TASK_ON_SCREEN; i++)
            {
                var task = taskLine.tasks[i];
                if (IsFinished(chapter, line, i, task)) continue;
                counted++;
                if (_taskSystem.CanAdd(chapter, line, i)) _taskSystem.Add(CreateTask(chapter, line, i, task));
            }
        }
        _taskSystem.Loaded();
    }

    /// <summary>Moves the cursor past finished lines, sub-chapters and chapters; false when every chapter of the stage is done.</summary>
    public bool AvialableTasks()
    {
        SetNewData();
        while (_chapterIndex < _stageChapters.ChaptersCount)
        {
            while (_subChapterIndex < _stageChapters.GetChapter(_chapterIndex).SubChaptersCount)
            {
                while (_taskLineIndex < _subChapter.LinesCount)
                {
                    if (GetNeedCompleteTasks(_chapterIndex, _subChapterIndex, _taskLineIndex) > 0) return true;
                    _gameTasksController.NextTasksLine();
                    SetNewData();
                }
                _gameTasksController.NextSubChapter();
                SetNewData();
            }
            _gameTasksController.NextChapter();
            SetNewData();
        }
        return false;
    }

    /// <summary>How many quests of the line are not both reached and claimed.</summary>
    public int GetNeedCompleteTasks(int chapter, int subChapter, int taskLine)
    {
        var line = GetTaskConfig.GetStageChapters(GetCurrentStage).GetChapter(chapter).GetSubChapter(subChapter).GetLine(taskLine);
        int count = 0;
        for (int i = 0; i < line.TaskCount; i++)
            if (!IsFinished(chapter, taskLine, i, line.tasks[i])) count++;
        return count;
    }

    public void SetNewData()
    {
        _chapterIndex = _gameTasksController.Chapter;
        _subChapterIndex = _gameTasksController.SubChapter;
        _taskLineIndex = _gameTasksController.TaskLine;
        _stageChapters = GetTaskConfig.GetStageChapters(GetCurrentStage);
        _subChapter = _stageChapters.GetChapter(_chapterIndex).GetSubChapter(_subChapterIndex);
    }

    public TaskHandler CreateTask(int chapter, int line, int index, Task task)
    {
        var handler = (TaskHandler)_diContainer.Instantiate(TaskPairs[task.Type]);
        handler.Initialize(chapter, line, index, GetTaskConfig.GetTaskFormat(task.Type), task);
        return handler;
    }

    private bool IsFinished(int chapter, int line, int index, Task task)
    {
        // A quest without a record has neither progress nor claim; looking makes no record.
        var data = _gameTasksController.PeekTaskData(chapter, line, index);
        return data is not null && data.Collected >= task.TargetCount && data.IsClaimed;
    }
}

/// <summary>The stage's quest loader over the shipped catalogue and the current stage.</summary>
public sealed class TasksController : TasksControllerBase
{
    private static readonly Dictionary<TaskType, Type> Pairs = new()
    {
        [TaskType.IncomeFromFirstClient] = typeof(IncomeFromFirstClient),
        [TaskType.UpgradeStation] = typeof(UpgradeStation),
        [TaskType.HireEmployee] = typeof(HireEmployee),
        [TaskType.MakeMoney] = typeof(MakeMoney),
        [TaskType.InviteVisitors] = typeof(InviteVisitors),
        [TaskType.ServeVisitors] = typeof(ServeVisitors),
        [TaskType.BuildStation] = typeof(BuildStation),
    };

    [Inject] private GameProgressController _progressController = null!;

    private TaskConfig _taskConfig = new();

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _taskConfig = assetProvider.Load<TaskConfig>(AssetPath.TaskConfig) ?? new TaskConfig();

    public override Dictionary<TaskType, Type> TaskPairs => Pairs;

    public override TaskConfig GetTaskConfig => _taskConfig;

    public override int GetCurrentStage => _progressController.CurrentStage;
}
