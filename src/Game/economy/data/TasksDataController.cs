using AnalyticsManagment;
using Engine.DI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

/// <summary>
/// The quest cursor (chapter, sub-chapter, task line, chapters completed) and the progress of the
/// current sub-chapter's quests and lines, kept in the "Tasks" record. The progress list is emptied
/// whenever the sub-chapter or chapter moves on, so it only ever holds the current sub-chapter.
/// </summary>
public sealed class TasksDataController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    private List<ChapterData> _chapterDatas = new();
    private int _chaptersCompletedCount;
    private int _chapter;
    private int _subChapter;
    private int _taskLine;

    public event Action? OnChangedChapter;

    public event Action? OnChangedLine;

    public int Chapter => _chapter;

    public int ChaptersCompleted => _chaptersCompletedCount;

    public int SubChapter => _subChapter;

    public int TaskLine => _taskLine;

    /// <summary>Takes the record's progress and cursor, then reports the first analytics level once per install.</summary>
    public void Initialize()
    {
        var data = _saveLoadSystem.GetData<TasksData>(SaveDataIds.TASKS);
        if (data is not null)
        {
            _chapterDatas = data.Chapters;
            _chaptersCompletedCount = data.ChapterCompletedCount;
            _chapter = data.Chapter;
            _subChapter = data.SubChapter;
            _taskLine = data.TaskLine;
        }
        AnalyticsManager.FirstLevelStart();
    }

    /// <summary>The chapter's progress; a missing one is appended and written.</summary>
    public ChapterData GetChapterByIndex(int chapterIndex)
    {
        foreach (var chapter in _chapterDatas)
            if (chapter.Index == chapterIndex) return chapter;
        var created = new ChapterData(chapterIndex);
        _chapterDatas.Add(created);
        Save();
        return created;
    }

    /// <summary>The line's progress; a missing one is appended to the chapter, without a write.</summary>
    public LineData GetLineData(ChapterData chapter, int line)
    {
        foreach (var data in chapter.Lines)
            if (data.Index == line) return data;
        var created = new LineData(line);
        chapter.Lines.Add(created);
        return created;
    }

    public LineData GetLineData(int chapterIndex, int line) => GetLineData(GetChapterByIndex(chapterIndex), line);

    /// <summary>The quest's progress; a missing one is appended and written.</summary>
    public TaskData GetTaskData(int chapterIndex, int line, int index)
    {
        var lineData = GetLineData(chapterIndex, line);
        foreach (var task in lineData.Tasks)
            if (task.Index == index) return task;
        var created = new TaskData(index);
        lineData.Tasks.Add(created);
        Save();
        return created;
    }

    /// <summary>The quest's progress when it has a record; reading creates nothing and writes nothing.</summary>
    public TaskData? PeekTaskData(int chapterIndex, int line, int index)
    {
        foreach (var chapter in _chapterDatas)
        {
            if (chapter.Index != chapterIndex) continue;
            foreach (var lineData in chapter.Lines)
            {
                if (lineData.Index != line) continue;
                foreach (var task in lineData.Tasks)
                    if (task.Index == index) return task;
            }
        }
        return null;
    }

    public void Add(int chapterIndex, int line, int index, double count)
    {
        GetTaskData(chapterIndex, line, index).Add(count);
        Save();
    }

    public void Set(int chapterIndex, int line, int index, double count)
    {
        GetTaskData(chapterIndex, line, index).Set(count);
        Save();
    }

    public void ClaimTask(int chapterIndex, int line, int index)
    {
        GetTaskData(chapterIndex, line, index).Claim();
        Save();
    }

    public void ClaimLine(int chapterIndex, int line)
    {
        GetLineData(chapterIndex, line).SetAsClaimed();
        Save();
    }

    /// <summary>The next chapter: both events are raised before the record is written.</summary>
    public int NextChapter()
    {
        _chaptersCompletedCount++;
        _chapter++;
        _chapterDatas = new List<ChapterData>();
        _subChapter = 0;
        _taskLine = 0;
        OnChangedLine?.Invoke();
        OnChangedChapter?.Invoke();
        Save();
        return _chapter;
    }

    public int NextSubChapter()
    {
        _subChapter++;
        _chapterDatas = new List<ChapterData>();
        _taskLine = 0;
        Save();
        OnChangedLine?.Invoke();
        return _subChapter;
    }

    /// <summary>The next task line: one analytics level ends and the next begins.</summary>
    public int NextTasksLine()
    {
        AnalyticsManager.LevelComplete();
        _taskLine++;
        AnalyticsManager.LevelStart();
        Save();
        OnChangedLine?.Invoke();
        return _taskLine;
    }

    /// <summary>Back to the start of the quests for a new stage; no event.</summary>
    public void Clear()
    {
        _chapterDatas = new List<ChapterData>();
        _chaptersCompletedCount = 0;
        _chapter = 0;
        _subChapter = 0;
        _taskLine = 0;
        Save();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<TasksData>(SaveDataIds.TASKS);
        if (data is not null)
        {
            data.Chapters = _chapterDatas;
            data.ChapterCompletedCount = _chaptersCompletedCount;
            data.Chapter = _chapter;
            data.SubChapter = _subChapter;
            data.TaskLine = _taskLine;
        }
        _saveLoadSystem.Save<TasksData>(SaveDataIds.TASKS);
    }
}
