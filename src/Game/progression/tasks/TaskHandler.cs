using Engine.DI;

namespace TasksSystem;

/// <summary>
/// One live quest: its catalogue entry and place, its card text and value, and the game events that
/// advance its saved progress. The progress itself is the "Tasks" record's; the handler keeps none.
/// </summary>
public abstract class TaskHandler
{
    [Inject] protected TasksDataController _gameTasksController = null!;

    private Task _task = null!;

    protected string _titleFormat = "";

    public int Chapter { get; set; }

    public int Line { get; set; }

    public int TaskIndex { get; set; }

    public Task GetTask => _task;

    /// <summary>Raised after every progress increase.</summary>
    public event Action? OnChanged;

    public abstract TaskType Type { get; }

    public abstract string GetTitle { get; }

    public abstract double GetCurrentValue { get; }

    /// <summary>Whether the player can act on the quest right now.</summary>
    public abstract bool CanComplete { get; }

    // Read without making a record: showing a quest writes nothing until its progress moves.
    protected double Stored => _gameTasksController.PeekTaskData(Chapter, Line, TaskIndex)?.Collected ?? 0;

    /// <summary>Starts the quest: takes its progress from the game where the kind does, and subscribes to the kind's events.</summary>
    public abstract void OnInitialized();

    /// <summary>Drops exactly the subscriptions <see cref="OnInitialized"/> made.</summary>
    public abstract void OnDestroy();

    /// <summary>Steers the player to where the quest can be advanced.</summary>
    public virtual void Redirect()
    {
    }

    public void Initialize(int chapter, int line, int taskIndex, string format, Task task)
    {
        Chapter = chapter;
        Line = line;
        TaskIndex = taskIndex;
        _titleFormat = format;
        _task = task;
        OnInitialized();
    }

    public void Destroy() => OnDestroy();

    /// <summary>
    /// Adds to the saved progress and tells the card. A quest that has reached its target records no more:
    /// its card shows the target either way, and each record written costs a save while visitors keep coming.
    /// </summary>
    public void Add(double count)
    {
        if (Stored >= _task.TargetCount) return;
        _gameTasksController.Add(Chapter, Line, TaskIndex, count);
        OnChanged?.Invoke();
    }

    public void Claim() => _gameTasksController.ClaimTask(Chapter, Line, TaskIndex);

    /// <summary>Takes the progress from the game; the record is written only when that changes it.</summary>
    protected void SetStored(double value)
    {
        if (Stored != value) _gameTasksController.Set(Chapter, Line, TaskIndex, value);
    }

    /// <summary>
    /// The title format filled. A place the kind does not fill (up to {3}) shows empty; a format that cannot
    /// be filled at all shows as written, so an authoring slip never costs the card its text.
    /// </summary>
    protected string Fill(params object[] args)
    {
        var padded = new object[Math.Max(args.Length, 4)];
        Array.Fill(padded, "");
        args.CopyTo(padded, 0);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, _titleFormat, padded);
        }
        catch (FormatException)
        {
            return _titleFormat;
        }
    }

    /// <summary>A target as the cards print it: the shortest text of the number.</summary>
    protected static string Number(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Opens the stage-upgrades shop; the window sits above the quests, so the user interface binds it.</summary>
public interface IUpgradesShop
{
    void Show();
}
