using Engine.DI;

namespace TasksSystem;

/// <summary>
/// The live quests: at most three handlers of the current task line, in the order they were added,
/// and the events the quests panel and the tutorial follow. It lives for the whole run; the stage's
/// <see cref="TasksController"/> fills it and ends every handler when its scene goes.
/// </summary>
public sealed class TaskSystem : ITaskAvailability
{
    private readonly List<TaskHandler> activeTasks = new();

    /// <summary>The main screen showed: the loader refills the live list.</summary>
    public event Action? OnLoad;

    /// <summary>A quest was added or claimed.</summary>
    public event Action? OnRefreshed;

    /// <summary>A quest card's quest became claimable.</summary>
    public event Action? OnCompleted;

    public event Action? OnClaimed;

    /// <summary>The loader has filled the live list.</summary>
    public event Action? OnLoaded;

    public IReadOnlyList<TaskHandler> GetActiveTasks() => activeTasks;

    /// <summary>True when no live quest stands at that place.</summary>
    public bool CanAdd(int chapter, int line, int task)
    {
        foreach (var handler in activeTasks)
            if (handler.Chapter == chapter && handler.Line == line && handler.TaskIndex == task) return false;
        return true;
    }

    public void Add(TaskHandler task)
    {
        if (!CanAdd(task.Chapter, task.Line, task.TaskIndex)) return;
        activeTasks.Add(task);
        OnRefreshed?.Invoke();
    }

    /// <summary>The claim of a live quest: marked claimed, ended, then the list is refilled; a quest no longer live is ignored.</summary>
    public void RemoveTask(TaskHandler task)
    {
        if (!activeTasks.Remove(task)) return;
        task.Claim();
        task.Destroy();
        OnClaimed?.Invoke();
        OnRefreshed?.Invoke();
    }

    /// <summary>Ends every live quest without claiming any: the stage goes (reset or unload).</summary>
    public void RemoveAllTasks()
    {
        foreach (var task in activeTasks) task.Destroy();
        activeTasks.Clear();
    }

    public void CompletedTask() => OnCompleted?.Invoke();

    public void Load() => OnLoad?.Invoke();

    public void Loaded() => OnLoaded?.Invoke();

    /// <summary>True when some live quest of that kind and station is still short of its target.</summary>
    public bool AvialableTask(StationType stationType, TaskType taskType)
    {
        foreach (var task in activeTasks)
            if (task.Type == taskType && task.GetTask.StationType == stationType && task.GetCurrentValue < task.GetTask.TargetCount) return true;
        return false;
    }
}

/// <summary>Binds the one quest list of the run, which the main screen and every stage load share.</summary>
public sealed class TaskSystemInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<TaskSystem>().AsSingle();
}
