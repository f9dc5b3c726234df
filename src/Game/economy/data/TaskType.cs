namespace TasksSystem;

/// <summary>The quest kinds; stored by number.</summary>
public enum TaskType
{
    IncomeFromFirstClient = 0,
    UpgradeStation = 1,
    HireEmployee = 2,
    MakeMoney = 3,
    InviteVisitors = 4,
    ServeVisitors = 5,
    BuildStation = 6,
}

/// <summary>The live quests as the station panels ask them: the quests themselves sit above the economy.</summary>
public interface ITaskAvailability
{
    /// <summary>True when some live quest of that kind and station has not reached its target yet.</summary>
    bool AvialableTask(StationType stationType, TaskType taskType);
}
