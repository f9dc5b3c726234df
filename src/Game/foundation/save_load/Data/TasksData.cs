namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The record "Tasks": the quest cursor and the progress of the current sub-chapter.</summary>
public sealed class TasksData : RootSaveData
{
    public int ChapterCompletedCount;
    public int Chapter;
    public int SubChapter;
    public int TaskLine;
    public List<ChapterData> Chapters = new();
}

/// <summary>The progress of one chapter.</summary>
public sealed class ChapterData
{
    public int Index;
    public bool IsCompleted;
    public List<LineData> Lines;

    public ChapterData(int index)
    {
        Index = index;
        Lines = new List<LineData>();
    }

    // For reading a save file: the stored members replace these values.
    private ChapterData() : this(0)
    {
    }

    public void SetAsCompleted() => IsCompleted = true;
}

/// <summary>The progress of one task line.</summary>
public sealed class LineData
{
    public int Index;

    /// <summary>The line's reward was taken.</summary>
    public bool IsClaimed;

    public List<TaskData> Tasks;

    public LineData(int index)
    {
        Index = index;
        Tasks = new List<TaskData>();
    }

    // For reading a save file: the stored members replace these values.
    private LineData() : this(0)
    {
    }

    public void SetAsClaimed() => IsClaimed = true;
}

/// <summary>The progress of one quest.</summary>
public sealed class TaskData
{
    public int Index;

    /// <summary>Progress counted so far.</summary>
    public double Collected;

    /// <summary>The quest's reward was taken.</summary>
    public bool IsClaimed;

    public TaskData(int index)
    {
        Index = index;
    }

    // For reading a save file: the stored members replace these values.
    private TaskData()
    {
    }

    public void Add(double count) => Collected += count;

    public void Set(double count) => Collected = count;

    public void Claim() => IsClaimed = true;
}
