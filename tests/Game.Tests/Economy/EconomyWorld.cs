/*
 * Assembles the real economy controllers in an injection container on a headless host, with the
 * save system, clock, assets, journal and preferences file replaceable by the test. The
 * constructor only builds and binds; Start then initialises the controllers and switches the level
 * system on, and Run moves time forward. A test that wants to watch initialisation itself can skip
 * Start and call a controller directly. Log messages reach the journal through a subscription made
 * here, while controller events appear only if the test subscribes to them.
 */
using BoostersSystem;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Ravnix.SaveLoadSystem;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;
using Ravnix.StateMachine;

namespace Game.Tests.Economy;

/// <summary>
/// The economy's controllers built by the injection container as the game builds them, over a
/// save system and a wall clock of the test's choosing, on a headless host. Every event a test
/// listens to, every record write and every log line land in one <see cref="Journal"/>.
/// </summary>
public sealed class EconomyWorld : IDisposable
{
    private readonly string _preferencesFile;
    /// <summary>
    /// True only when the path was generated here; a file named by the caller is left on disk by
    /// Dispose.
    /// </summary>
    private readonly bool _ownsPreferences;

    public EconomyWorld(ISaveLoadSystem? saveLoadSystem = null, ManualClock? clock = null, IAssetProvider? assets = null, Journal? journal = null, string? preferencesFile = null)
    {
        Journal = journal ?? new Journal();
        // Created before anything else, since Log and the service registry used below belong to
        // its runtime.
        Host = new HeadlessHost();
        Log.AddSink(LogSink);
        Log.MessageLogged += entry => Journal.Add("log " + entry.Message);
        _ownsPreferences = preferencesFile is null;
        _preferencesFile = preferencesFile ?? Path.Combine(Path.GetTempPath(), "ws-economy-" + Guid.NewGuid().ToString("N") + ".json");
        var preferences = new PreferencesStore(_preferencesFile, Log);
        Host.Runtime.Services.Set(preferences);
        // This is a static property, so the most recently built world decides which store
        // analytics uses.
        AnalyticsManagment.AnalyticsManager.Preferences = preferences;

        // The default system reports its writes to the same journal, which lets a test check the
        // order of writes and events together.
        SaveLoadSystem = saveLoadSystem ?? new RecordingSaveLoadSystem(Journal);
        // From the real present on, so that a fresh booster record (which ends when it is made) has already run out.
        Clock = clock ?? new ManualClock(DateTimeOffset.UtcNow);
        // Only these two assets exist by default; any other path loads as null.
        Assets = assets ?? new FakeAssetProvider()
            .With(AssetPath.BoosterConfig, new BoosterConfig())
            .With(AssetPath.PlayerLevelsConfigData, Levels(3, 5, 8));

        var fader = new GameObject("SceneFader").AddComponent<SceneFaderController>();
        LevelSystemObject = new GameObject("LevelSystem");
        // Switched off before the component is added, so LevelSystem counts no stars until Start
        // switches it on, with the container built and the controllers initialised by then.
        LevelSystemObject.SetActive(false);
        var levelSystem = LevelSystemObject.AddComponent<LevelSystem>();

        Container = new DiContainer();
        Container.Bind<Logger>().FromInstance(Log);
        Container.Bind<ISaveLoadSystem>().FromInstance(SaveLoadSystem);
        Container.Bind<TimeProvider>().FromInstance(Clock);
        Container.Bind<IAssetProvider>().FromInstance(Assets);
        Container.Bind<SceneFaderController>().FromInstance(fader);
        Container.Bind<Engine.Scenes.SceneManager>().FromInstance(Engine.Hosting.EngineRuntime.Current.Scenes);
        Container.Bind<SceneLoader>().AsSingle();
        Container.Bind<ApplicationStatesFactory>().AsSingle();
        Container.Bind<ApplicationStateMachine>().AsSingle();
        Container.Bind<IStageLoading>().To<StageLoading>().AsSingle();
        Container.Bind<LevelSystem>().FromInstance(levelSystem);
        Container.Bind<ResourcesDataController>().AsSingle().NonLazy();
        Container.Bind<GameProgressController>().AsSingle().NonLazy();
        Container.Bind<GameBuildingsController>().AsSingle().NonLazy();
        Container.Bind<StationUpgradesController>().AsSingle().NonLazy();
        Container.Bind<TasksDataController>().AsSingle().NonLazy();
        Container.Bind<TutorialDataController>().AsSingle().NonLazy();
        Container.Bind<BoosterDataController>().AsSingle().NonLazy();
        Container.Bind<ProfitBoosterManager>().AsSingle().NonLazy();
        Container.Build();
    }

    public HeadlessHost Host { get; }
    public Logger Log => Host.Runtime.Log;
    public MemoryLogSink LogSink { get; } = new();
    public Journal Journal { get; }
    public ISaveLoadSystem SaveLoadSystem { get; }
    public ManualClock Clock { get; }
    public IAssetProvider Assets { get; }
    public DiContainer Container { get; }
    public GameObject LevelSystemObject { get; }

    /// <summary>
    /// This and the properties below resolve on each access, yet return the same object each time,
    /// because the bindings are single or hold a fixed instance.
    /// </summary>
    public ResourcesDataController Resources => Container.Resolve<ResourcesDataController>();
    public GameProgressController Progress => Container.Resolve<GameProgressController>();
    public GameBuildingsController Buildings => Container.Resolve<GameBuildingsController>();
    public StationUpgradesController Upgrades => Container.Resolve<StationUpgradesController>();
    public TasksDataController Tasks => Container.Resolve<TasksDataController>();
    public TutorialDataController Tutorial => Container.Resolve<TutorialDataController>();
    public BoosterDataController BoosterData => Container.Resolve<BoosterDataController>();
    public ProfitBoosterManager Booster => Container.Resolve<ProfitBoosterManager>();
    public ApplicationStateMachine StateMachine => Container.Resolve<ApplicationStateMachine>();
    public LevelSystem LevelSystem => Container.Resolve<LevelSystem>();

    /// <summary>The economy's part of the start-up sequence, in its order; the level system is switched on last, as the persistent tree wakes.</summary>
    public EconomyWorld Start()
    {
        Resources.Initialize();
        Progress.Initialize();
        Buildings.Initialize();
        Upgrades.Initialize();
        Tasks.Initialize();
        Tutorial.Initialization();
        StateMachine.Initialize();
        BoosterData.Initialize();
        LevelSystemObject.SetActive(true);
        // Drops what initialising logged or wrote, so a test's journal begins with its own
        // actions. A journal passed in by the caller is emptied as well.
        Journal.Clear();
        return this;
    }

    /// <summary>Moves the wall clock and game time together, one frame of <paramref name="frame"/> seconds at a time.</summary>
    public void Run(double seconds, float frame = 0.25f)
    {
        // Rounds to whole frames: 1 second at 0.25 gives 4 frames, while 0.1 seconds gives 0.4,
        // which rounds to none, and no time passes.
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the step, so code run in the frame already sees the new time.
            Clock.Advance(frame);
            Host.Step(frame);
        }
    }

    /// <summary>
    /// The position in the list is the level: Levels(3, 5, 8) asks for 3 stars at level 1, 5 at
    /// level 2 and 8 at level 3.
    /// </summary>
    public static PlayerLevelsConfigData Levels(params int[] targets)
    {
        var levels = new PlayerLevelsConfigData();
        foreach (int target in targets) levels.levelParams.Add(new LevelConfig { TargetStars = target });
        return levels;
    }

    public void Dispose()
    {
        Container.Dispose();
        if (!_ownsPreferences) return;
        try
        {
            File.Delete(_preferencesFile);
        }
        catch (IOException)
        {
        }
    }
}
