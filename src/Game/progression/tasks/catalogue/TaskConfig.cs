using System.Globalization;
using System.Text.Json.Serialization;
using CSVLoaderSystem;
using Engine.Core;

namespace TasksSystem;

/// <summary>One quest of the catalogue: what to reach and what claiming it pays.</summary>
public sealed class Task
{
    [JsonConstructor]
    private Task()
    {
    }

    public Task(int index, TaskType taskType, StationType stationType, double targetCount, Resource rewardResource, double rewardCount)
    {
        Index = index;
        Type = taskType;
        StationType = stationType;
        TargetCount = targetCount;
        RewardResource = rewardResource;
        RewardCount = rewardCount;
    }

    /// <summary>The number the table gives the quest; the progress record knows it by its place in the line instead.</summary>
    public int Index { get; set; }

    public TaskType Type { get; set; }

    /// <summary><see cref="global::StationType.None"/> for quests about no station.</summary>
    public StationType StationType { get; set; }

    public double TargetCount { get; set; }

    public Resource RewardResource { get; set; }

    public double RewardCount { get; set; }
}

/// <summary>The quests the player works on together, and the reward for finishing them all.</summary>
public sealed class TaskLine
{
    [JsonConstructor]
    private TaskLine()
    {
    }

    public TaskLine(int id)
    {
        ID = id;
    }

    public int ID { get; set; }

    public Resource RewardResource { get; set; }

    public double RewardCount { get; set; }

    public List<Task> tasks { get; set; } = new();

    [JsonIgnore]
    public int TaskCount => tasks.Count;

    /// <summary>The quest at <paramref name="index"/>, clamped into the line; none in a line without quests.</summary>
    public Task GetTaskByIndex(int index) => tasks[Mathf.Clamp(index, 0, tasks.Count - 1)];

    public void AddTask(Task task) => tasks.Add(task);

    public void ClearTasks() => tasks.Clear();
}

public sealed class SubChapters
{
    [JsonConstructor]
    private SubChapters()
    {
    }

    public SubChapters(int id)
    {
        ID = id;
    }

    public int ID { get; set; }

    public List<TaskLine> taskLines { get; set; } = new();

    [JsonIgnore]
    public int LinesCount => taskLines.Count;

    /// <summary>The line at <paramref name="index"/>, clamped; an empty line when there is none, so a reader never fails.</summary>
    public TaskLine GetLine(int index) => taskLines.Count == 0 ? new TaskLine(0) : taskLines[Mathf.Clamp(index, 0, taskLines.Count - 1)];

    /// <summary>The first line of that ID; a missing one is appended empty.</summary>
    public TaskLine GetTaskLineByID(int id)
    {
        foreach (var line in taskLines)
            if (line.ID == id) return line;
        var created = new TaskLine(id);
        taskLines.Add(created);
        return created;
    }

    public void Clear()
    {
        foreach (var line in taskLines) line.ClearTasks();
    }
}

public sealed class Chapter
{
    [JsonConstructor]
    private Chapter()
    {
    }

    public Chapter(int id)
    {
        ID = id;
    }

    public int ID { get; set; }

    public List<SubChapters> subChapters { get; set; } = new();

    [JsonIgnore]
    public int SubChaptersCount => subChapters.Count;

    /// <summary>The sub-chapter at <paramref name="index"/>, clamped; an empty one when there is none.</summary>
    public SubChapters GetSubChapter(int index) => subChapters.Count == 0 ? new SubChapters(0) : subChapters[Mathf.Clamp(index, 0, subChapters.Count - 1)];

    public SubChapters GetSubChapterByID(int id)
    {
        foreach (var sub in subChapters)
            if (sub.ID == id) return sub;
        var created = new SubChapters(id);
        subChapters.Add(created);
        return created;
    }

    public void Clear()
    {
        foreach (var sub in subChapters) sub.Clear();
    }
}

/// <summary>One stage's chapters, in play order.</summary>
public sealed class StageChapters
{
    public List<Chapter> chapters { get; set; } = new();

    [JsonIgnore]
    public int ChaptersCount => chapters.Count;

    /// <summary>The chapter at <paramref name="index"/>, clamped; an empty one when the stage has none, so "no chapter left" never fails a lookup.</summary>
    public Chapter GetChapter(int index) => chapters.Count == 0 ? new Chapter(0) : chapters[Mathf.Clamp(index, 0, chapters.Count - 1)];

    public Chapter GetChapterByID(int id)
    {
        foreach (var chapter in chapters)
            if (chapter.ID == id) return chapter;
        var created = new Chapter(id);
        chapters.Add(created);
        return created;
    }

    public void Clear()
    {
        foreach (var chapter in chapters) chapter.Clear();
    }
}

/// <summary>The card text of one quest kind, with numbered places its handler fills.</summary>
public struct TaskTitle
{
    public TaskType TaskType { get; set; }

    public string Format { get; set; }
}

/// <summary>
/// The quest catalogue, the asset "Configs/TaskConfig": per stage its chapters, sub-chapters, task lines
/// and quests, and a card text per quest kind. The asset file holds the tree's line rewards and the
/// texts; each stage's quests ship as a table of their own (<see cref="TablePath"/>), read through the
/// balance tables' parse path, so a bad table leaves that stage's quests as they were.
/// </summary>
public sealed class TaskConfig : ParseSOBase, ITableAsset, IJsonOnDeserialized
{
    public const string LogTag = "TaskConfig";

    /// <summary>The folder of the quest tables, beside the asset.</summary>
    public const string TablesFolder = "Configs/Tasks";

    public List<StageChapters> stageChapters { get; set; } = new();

    public List<TaskTitle> taskTitles { get; set; } = new();

    // Stage 1 is the asset itself, as a downloaded quest sheet fills it; the later stages have receivers of their own.
    private readonly List<StageTaskTable> _laterStages = new();

    /// <summary>The chapters of the 1-based <paramref name="stage"/>; numbers past the end reuse the last stage, below 1 the first; an empty catalogue gives no chapter at all.</summary>
    public StageChapters GetStageChapters(int stage) =>
        stageChapters.Count == 0 ? new StageChapters() : stageChapters[Mathf.Clamp(stage - 1, 0, stageChapters.Count - 1)];

    /// <summary>The card text of that kind; "" when the catalogue has none.</summary>
    public string GetTaskFormat(TaskType taskType)
    {
        foreach (var title in taskTitles)
            if (title.TaskType == taskType) return title.Format ?? "";
        return "";
    }

    /// <summary>"Configs/Tasks/Stage1" and so on.</summary>
    public static string TablePath(int stage) => TablesFolder + "/Stage" + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rebuilds stage 1's chapters from the quest table.</summary>
    public override bool Parse(Dictionary<string, List<string>> data) => ParseStage(0, data, Name);

    public string GetValue(int line, Dictionary<string, List<string>> data, string key) => TableCells.GetValue(line, data, key);

    public IEnumerable<(ParseSOBase Reciver, string ResourcePath)> GetTables()
    {
        if (stageChapters.Count == 0) yield break;
        yield return (this, TablePath(1));
        for (int i = 1; i < stageChapters.Count; i++)
        {
            if (_laterStages.Count < i) _laterStages.Add(new StageTaskTable(this, i));
            yield return (_laterStages[i - 1], TablePath(i + 1));
        }
    }

    /// <summary>
    /// Builds a fresh tree for the stage at <paramref name="stageIndex"/> from the table, one quest a row,
    /// and puts it in place only when every row was read. The table carries no line rewards: a line keeps
    /// the reward the asset gave the line of the same chapter and line number.
    /// </summary>
    internal bool ParseStage(int stageIndex, Dictionary<string, List<string>> data, string logTag)
    {
        if (data.Count == 0 || stageIndex < 0 || stageIndex >= stageChapters.Count) return false;
        var fresh = new StageChapters();
        bool read = ParseRows(data, logTag, r =>
        {
            int index = TableCells.ParseInt(GetValue(r, data, "#"));
            int chapter = TableCells.ParseInt(GetValue(r, data, "Chapter"));
            int line = TableCells.ParseInt(GetValue(r, data, "SubChapter"));
            var type = TableCells.ParseEnum<TaskType>(GetValue(r, data, "TaskType"));
            var station = TableCells.ParseEnum<StationType>(GetValue(r, data, "StationType"));
            double count = TableCells.ParseDouble(GetValue(r, data, "Count"), min: 0d);
            var resource = TableCells.ParseEnum<Resource>(GetValue(r, data, "Resource"));
            double reward = TableCells.ParseDouble(GetValue(r, data, "Reward"), min: 0d);
            fresh.GetChapterByID(chapter).GetSubChapterByID(1).GetTaskLineByID(line).AddTask(new Task(index, type, station, count, resource, reward));
        });
        if (!read) return false;

        var old = stageChapters[stageIndex];
        foreach (var chapter in fresh.chapters)
            foreach (var line in chapter.GetSubChapterByID(1).taskLines)
                if (FindLine(old, chapter.ID, line.ID) is { } before)
                {
                    line.RewardResource = before.RewardResource;
                    line.RewardCount = before.RewardCount;
                }
        stageChapters[stageIndex] = fresh;
        return true;
    }

    // A lookup that creates nothing, unlike the ...ByID getters.
    private static TaskLine? FindLine(StageChapters stage, int chapterId, int lineId)
    {
        foreach (var chapter in stage.chapters)
            if (chapter.ID == chapterId)
                foreach (var sub in chapter.subChapters)
                    foreach (var line in sub.taskLines)
                        if (line.ID == lineId) return line;
        return null;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        Name = LogTag;
        foreach (var table in _laterStages) table.Name = LogTag + "Stage" + (table.StageIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The quest table of one stage after the first, filling that stage's entry of the catalogue.</summary>
public sealed class StageTaskTable : ParseSOBase
{
    private readonly TaskConfig _config;

    public StageTaskTable(TaskConfig config, int stageIndex)
    {
        _config = config;
        StageIndex = stageIndex;
        Name = TaskConfig.LogTag + "Stage" + (stageIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    public int StageIndex { get; }

    public override bool Parse(Dictionary<string, List<string>> data) => _config.ParseStage(StageIndex, data, Name);
}
