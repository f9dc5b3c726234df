using Engine.DI;
using Engine.Scenes;
using Game.Tests.Ui;
using Orders;
using Ravnix.UI;
using Stations;
using TasksSystem;
using QuestTask = TasksSystem.Task;

namespace Game.Tests.Quests;

/// <summary>
/// The main screen with its quests panel over the economy, and a stage scene holding the quest loader and
/// the orders manager, loaded and unloaded as the game does. The catalogue is the test's.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public QuestWorld(TaskConfig catalogue, StagesConfig? stages = null)
    {
        Tasks = catalogue;
        Screen = new ScreenWorld(stages: stages ?? new StagesConfig { stages = { new Stages.StageBalance() } }, tasks: catalogue);
        LoadStage();
    }

    public TaskConfig Tasks { get; }
    public ScreenWorld Screen { get; }
    public GameObject? StageRoot { get; private set; }
    public OrdersManager Orders { get; private set; } = null!;
    public TasksController Loader { get; private set; } = null!;
    public TaskSystem Quests => Screen.Container.Resolve<TaskSystem>();
    public TasksDataController Data => Screen.Economy.Tasks;
    public TasksPanel Panel => Screen.LevelUI.tasksPanel!;
    public TasksProgress Progress => Screen.LevelUI.tasksProgress!;

    /// <summary>A fresh load of the stage scene (the previous one unloaded first), then the main screen shown again.</summary>
    public void LoadStage()
    {
        UnloadStage();
        var root = new GameObject("Stage");
        root.SetActive(false);
        Orders = root.AddComponent<OrdersManager>();
        Loader = root.AddComponent<TasksController>();
        var stage = Screen.Container.CreateChild();
        stage.Bind<OrdersManager>().FromInstance(Orders);
        stage.Bind<TasksController>().FromInstance(Loader);
        stage.Bind<IUpgradesShop>().To<UpgradesShop>().AsSingle();
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true)) stage.QueueForInject(component);
        stage.Build();
        root.SetActive(true);
        StageRoot = root;
        Screen.Host.Step();
        ShowScreen();
    }

    public void UnloadStage()
    {
        if (StageRoot is null) return;
        GameObject.Destroy(StageRoot);
        StageRoot = null;
        Screen.Host.Step();
    }

    public void ShowScreen()
    {
        Screen.Menu.Hide<LevelUI>();
        Screen.Menu.Show<LevelUI>();
        // The cards slide in.
        Screen.Host.StepFrames(60);
    }

    public IReadOnlyList<TaskHandler> Live => Quests.GetActiveTasks();

    public string LiveIndices => string.Join(",", Live.Select(h => h.TaskIndex));

    public TaskItem CardOf(TaskHandler handler) => Panel.items.Single(i => i.IsBusy && ReferenceEquals(i.Handler, handler));

    /// <summary>Presses the card's button with the test finger and lets the card's movement play out.</summary>
    public void Press(TaskHandler handler)
    {
        new Engine.Hosting.PointerDriver(Screen.Host).Tap(CardOf(handler).buttonClaim!.Rect);
        Screen.Host.StepFrames(60);
    }

    /// <summary>A catalogue of one stage whose chapters hold the given lines (each a list of quests).</summary>
    public static TaskConfig Catalogue(params QuestTask[][][] chapters)
    {
        var config = new TaskConfig();
        var stage = new StageChapters();
        for (int c = 0; c < chapters.Length; c++)
        {
            var sub = stage.GetChapterByID(c + 1).GetSubChapterByID(1);
            for (int l = 0; l < chapters[c].Length; l++)
            {
                var line = sub.GetTaskLineByID(l + 1);
                line.RewardResource = Resource.Gems;
                line.RewardCount = 7;
                foreach (var task in chapters[c][l]) line.AddTask(task);
            }
        }
        config.stageChapters.Add(stage);
        foreach (var type in Enum.GetValues<TaskType>()) config.taskTitles.Add(new TaskTitle { TaskType = type, Format = type + " {0} {1}" });
        return config;
    }

    public static QuestTask Quest(TaskType type, double target, StationType station = StationType.None, double reward = 5, Resource resource = Resource.Money) =>
        new(0, type, station, target, resource, reward);

    public static QuestTask Money(double target, double reward = 5) => Quest(TaskType.MakeMoney, target, reward: reward);

    public void Dispose() => Screen.Dispose();
}
