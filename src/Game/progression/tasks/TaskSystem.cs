using Engine.DI;

namespace TasksSystem;

/// <summary>What a live quest tells the quest list: its kind, its station and whether it is still short of its target.</summary>
public interface ILiveTask
{
    TaskType Type { get; }
    StationType Station { get; }
    bool IsUnfinished { get; }
}

/// <summary>
/// The live quests of the stage, in the order they were added. Until the quest catalogue and its loader
/// come, nothing adds a quest, so no quest is ever open and the list stays empty.
/// </summary>
public sealed class TaskSystem : ITaskAvailability
{
    private readonly List<ILiveTask> _activeTasks = new();

    public IReadOnlyList<ILiveTask> GetActiveTasks() => _activeTasks;

    /// <summary>True when some live quest of that kind and station has not reached its target yet.</summary>
    public bool AvialableTask(StationType stationType, TaskType taskType)
    {
        foreach (var task in _activeTasks)
            if (task.Type == taskType && task.Station == stationType && task.IsUnfinished) return true;
        return false;
    }

    public void Add(ILiveTask task)
    {
        if (!_activeTasks.Contains(task)) _activeTasks.Add(task);
    }

    /// <summary>Empties the list for a stage reset, telling no one.</summary>
    public void RemoveAllTasks() => _activeTasks.Clear();
}

/// <summary>Binds the stage's quest list as one instance, made when first asked for.</summary>
public sealed class TaskSystemInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<TaskSystem>().AsSingle();
}
