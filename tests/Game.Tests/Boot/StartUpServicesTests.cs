/*
 * Checks the start-up services without the full game: the settings store, the boot sequence when a
 * step fails, and the analytics lines. Settings and BootContainer each build a small container
 * around a headless host and share the platform and quality bindings. The first leaves Initialize
 * to the test, so records can be filled in beforehand, while building the second runs the whole
 * sequence. Results are read from the fakes' counters and from log entries kept in a memory sink.
 * The static analytics calls log to the current runtime, so it matters which host was made current
 * last.
 */
using AdsManagment;
using AnalyticsManagment;
using CSVLoaderSystem;
using DailyGiftSystem;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.Boot;
using Ravnix.Features.SettingsUI;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;
using Ravnix.StateMachine;

namespace Game.Tests.Boot;

public class StartUpServicesTests
{
    /// <summary>
    /// Keeps one settings record in memory and notes the id of each save. The same object is handed
    /// out each time, so a test can change it before Initialize and read the store's changes from
    /// it afterwards.
    /// </summary>
    private sealed class RecordingSaves : ISaveLoadSystem
    {
        public bool FailToLoad { get; init; }

        public SettingsData Settings { get; } = new();
        public List<string> Saved { get; } = new();

        public void Save<TData>(string id) where TData : RootSaveData => Saved.Add(id);
        public void SaveAll() { }
        /// <summary>
        /// Only the settings id has a record. Another id, or a type that is not SettingsData, gives
        /// null, so other owners start without saved data.
        /// </summary>
        public TData? GetData<TData>(string id) where TData : RootSaveData => id == SaveDataIds.SETTINGS ? Settings as TData : null;
        public void Load()
        {
            if (FailToLoad) throw new IOException("the disk is gone");
        }
        public void ClearData<TData>(string id) where TData : RootSaveData, new() { }
        public void ClearAll() { }
    }

    /// <summary>What the settings store and the adaptive graphics quality are built with in the game: the platform, and the scene loader behind a fader.</summary>
    private static void BindPlatformAndQuality(DiContainer container, HeadlessHost host)
    {
        // The host's own platform, log and clock are bound, so a test can see on the runtime what
        // the services did to it.
        container.Bind<AppPlatform>().FromInstance(host.Runtime.Platform);
        container.Bind<Logger>().FromInstance(host.Runtime.Log);
        container.Bind<Engine.Timing.GameClock>().FromInstance(host.Runtime.Clock);
        var fader = new GameObject("SceneFader");
        SceneFaderController.AddTouchBlocking(fader);
        container.Bind<SceneFaderController>().FromInstance(fader.AddComponent<SceneFaderController>());
        container.Bind<Engine.Scenes.SceneManager>().FromInstance(host.Runtime.Scenes);
        container.Bind<SceneLoader>().AsSingle();
        container.Bind<AdaptivePerformanceController>().FromInstance(new GameObject("AdaptivePerformance").AddComponent<AdaptivePerformanceController>());
    }

    /// <summary>
    /// Builds the store but does not initialise it. The record in Saves can still be changed before
    /// the test calls Initialize.
    /// </summary>
    private static (SettingsManager Settings, RecordingSaves Saves, AdaptivePerformanceController Quality) Settings(HeadlessHost host)
    {
        // Automatic graphics runs routines on the runtime's main-thread context, not the test runner's.
        host.Runtime.MakeCurrent();
        var saves = new RecordingSaves();
        var container = new DiContainer();
        container.Bind<ISaveLoadSystem>().FromInstance(saves);
        BindPlatformAndQuality(container, host);
        container.Bind<SettingsManager>().AsSingle();
        container.Build();
        return (container.Resolve<SettingsManager>(), saves, container.Resolve<AdaptivePerformanceController>());
    }

    [Fact]
    public void The_settings_store_reapplies_every_stored_setting_saving_each_and_the_vibration_switch_follows_it()
    {
        var host = new HeadlessHost();
        var (settings, saves, _) = Settings(host);
        saves.Settings.VibrationEnabled = false;

        settings.Initialize();

        // One save under the same id for each of the seven settings put back, so another stored
        // setting changes this number.
        Assert.Equal(Enumerable.Repeat(SaveDataIds.SETTINGS, 7), saves.Saved);
        Assert.False(host.Runtime.Platform.VibrationEnabled);
        // The setter reaches the platform at once, without another Initialize.
        settings.SetVibration(true);
        Assert.True(host.Runtime.Platform.VibrationEnabled);
    }

    [Theory]
    [InlineData(GraphicsLevelType.Low, false, 0)]
    [InlineData(GraphicsLevelType.Medium, true, 1)]
    [InlineData(GraphicsLevelType.High, false, 2)]
    public void The_settings_store_hands_the_saved_graphics_level_and_automatic_switch_to_the_adaptive_quality(GraphicsLevelType level, bool auto, int qualityLevel)
    {
        var host = new HeadlessHost();
        var (settings, saves, quality) = Settings(host);
        saves.Settings.GraphicsLevel = level;
        saves.Settings.AutoGraphic = auto;
        // In the Low and Medium rows this differs from the expected level, so a store that
        // overwrote it would be caught there.
        saves.Settings.QualitySettings = 2;

        settings.Initialize();

        Assert.Equal(qualityLevel, quality.CurrentPreset!.qualityLevel);
        // The level must arrive in two places: the preset that the adaptive quality holds and the
        // quality index of the render world.
        Assert.Equal(qualityLevel, RenderWorld.Of(host.Runtime).Quality.CurrentIndex);
        Assert.Equal(auto, quality.IsAutoSettingsRunning);
        // The quality level in the record is the adaptive quality's to write, not the store's.
        Assert.Equal(2, saves.Settings.QualitySettings);

        // Flipping the switch after start-up has to start or stop the running automatic mode as
        // well as change the record.
        settings.SetAutoGraphics(!auto);
        Assert.Equal(!auto, quality.IsAutoSettingsRunning);
        Assert.Equal(!auto, saves.Settings.AutoGraphic);
    }

    /// <summary>
    /// The first and third rows step past an end and stay where they are: up from High is High,
    /// down from Low is Low.
    /// </summary>
    [Theory]
    [InlineData(GraphicsLevelType.High, true, GraphicsLevelType.High)]
    [InlineData(GraphicsLevelType.Medium, true, GraphicsLevelType.High)]
    [InlineData(GraphicsLevelType.Low, false, GraphicsLevelType.Low)]
    [InlineData(GraphicsLevelType.High, false, GraphicsLevelType.Medium)]
    public void Stepping_the_graphics_level_turns_automatic_graphics_off_and_stays_within_low_to_high(GraphicsLevelType from, bool up, GraphicsLevelType to)
    {
        var host = new HeadlessHost();
        var (settings, saves, quality) = Settings(host);
        saves.Settings.GraphicsLevel = from;
        // The starting level is applied first, so the step goes from a level already in force.
        settings.Initialize();

        var level = up ? settings.SetNextGraphicLevel() : settings.SetPreviusGraphicLevel();

        Assert.Equal(to, level);
        Assert.Equal(to, saves.Settings.GraphicsLevel);
        // Automatic graphics must be off even in the rows where the level does not change, since
        // the step itself is a choice by hand.
        Assert.False(saves.Settings.AutoGraphic);
        Assert.False(quality.IsAutoSettingsRunning);
        // The enum's number is also the preset's quality level: Low 0, Medium 1, High 2.
        Assert.Equal((int)to, quality.CurrentPreset!.qualityLevel);
    }

    /// <summary>
    /// One object can be bound as both the ads tracker and the daily gift. The single public
    /// Initialize serves both interfaces, so the counter adds up the calls from either side, and 0
    /// means that neither step ran.
    /// </summary>
    private sealed class RecordingTracker : NoMilestones, IDailyGiftManager
    {
        public int Initialised { get; private set; }
        public override void Initialize() => Initialised++;
    }

    /// <summary>A tracker with no milestones and a calendar with no gift, for fakes that only care about start-up.</summary>
    private abstract class NoMilestones : AdsTrackerBase
    {
        public override int GetWatchedRewardVideos => 0;
        public override bool AvailableClaimedRewards => false;
        public override int GetLastClaimedIndex => -1;
        /// <summary>
        /// The accessors are empty, so subscribers are accepted and dropped, and the event is never
        /// raised.
        /// </summary>
        public override event Action? OnAddWatchedRewardVideos { add { } remove { } }
        public override event Action? OnClaimed { add { } remove { } }
        public override bool IsClaimedReward(int index) => false;
        public override void ClaimReward(int index) { }

        // The calendar members a start-up double does not use: no gift waits and none is claimed.
        public bool IsAvialableAwards => false;
        /// <summary>
        /// This class does not list IDailyGiftManager itself. A derived class that does gets these
        /// inherited public members as its implementation.
        /// </summary>
        public double GetLeftDuration => 0;
        public int NextDay => 1;
        public void Claim() { }
        public bool IsClaimed(int day) => false;
    }

    /// <summary>The start-up sequence with every owner it drives, over <paramref name="saves"/>; building the container runs it.</summary>
    private static DiContainer BootContainer(HeadlessHost host, ISaveLoadSystem saves, IAdsTracker tracker, IDailyGiftManager gift)
    {
        var container = new DiContainer();
        container.Bind<ISaveLoadSystem>().FromInstance(saves);
        container.Bind<IAdsTracker>().FromInstance(tracker);
        container.Bind<IDailyGiftManager>().FromInstance(gift);
        // The menu and the table loader are components, so they are made on game objects and bound
        // as instances instead of being constructed by the container.
        container.Bind<MenuUI>().FromInstance(new GameObject("UI").AddComponent<MenuUI>());
        container.Bind<CSVLoader>().FromInstance(new GameObject("CSV").AddComponent<CSVLoader>());
        container.Bind<ApplicationStatesFactory>().AsSingle();
        container.Bind<ApplicationStateMachine>().AsSingle();
        container.Bind<IStageLoading>().To<StageLoading>().AsSingle();
        container.Bind<GameProgressController>().AsSingle();
        container.Bind<AdsDataController>().AsSingle();
        BindPlatformAndQuality(container, host);
        container.Bind<SettingsManager>().AsSingle();
        container.Bind<ResourcesDataController>().AsSingle();
        container.Bind<GameBuildingsController>().AsSingle();
        container.Bind<StationUpgradesController>().AsSingle();
        container.Bind<TasksDataController>().AsSingle();
        container.Bind<TutorialDataController>().AsSingle();
        container.Bind<BoostersSystem.BoosterDataController>().AsSingle();
        // NonLazy has Build create the boot loader though nothing resolves it, and that sets the
        // sequence off. Whatever the sequence needs must therefore be bound before Build.
        container.BindInterfacesAndSelfTo<BootLoader>().AsSingle().NonLazy();
        container.Build();
        return container;
    }

    [Fact]
    public void A_start_up_step_that_throws_ends_the_sequence_there_and_the_error_goes_to_the_log()
    {
        var log = new Logger();
        var messages = new MemoryLogSink();
        // The sink is added before the runtime exists, so entries written while it is being built
        // are kept too.
        log.AddSink(messages);
        var host = new HeadlessHost(new EngineRuntime(log));
        var services = new RecordingTracker();

        var container = BootContainer(host, new RecordingSaves { FailToLoad = true }, services, services);

        // The frame rate is set before the saves are loaded, so it holds although the sequence
        // stopped at the load.
        Assert.Equal(BootLoader.TargetFrameRate, host.Runtime.Clock.TargetFrameRate);
        Assert.Equal(0, services.Initialised);
        // Entering a state is the end of the sequence, so after a failed load the machine has
        // none.
        Assert.Null(container.Resolve<ApplicationStateMachine>().CurrentState);
        Assert.Contains(messages.Entries, e => e.Level >= LogLevel.Error && e.Exception is IOException);
        // A step's line is logged before the step runs, so the last one names the step that
        // failed. Build itself returned normally: the exception reached the log, not the caller.
        Assert.Equal("BootLoader: ISaveLoadSystem.Load", messages.Entries.Last(e => e.Message.StartsWith("BootLoader", StringComparison.Ordinal)).Message);
    }

    /// <summary>A daily gift that cannot cope with day 13 of its record, and an ads tracker that never copes.</summary>
    private sealed class FussyOwners(ISaveLoadSystem saves) : NoMilestones, IDailyGiftManager
    {
        public List<int> DaysSeen { get; } = new();
        public int TrackerRuns { get; private set; }

        /// <summary>
        /// Implemented explicitly to keep it apart from the tracker's Initialize below, so that the
        /// two start-up steps can be counted and can fail separately.
        /// </summary>
        void IDailyGiftManager.Initialize()
        {
            int day = saves.GetData<DailyGiftSystem.DailyGiftData>(SaveDataIds.DAILY_GIFT_DATA)!.NextDay;
            // Noted before the check, so a failed attempt is in the list as well.
            DaysSeen.Add(day);
            if (day == 13) throw new InvalidOperationException("no gift on day 13");
        }

        /// <summary>
        /// Counts before it throws. Two runs are expected: the first try and one more on fresh
        /// data.
        /// </summary>
        public override void Initialize()
        {
            TrackerRuns++;
            throw new InvalidOperationException("the tracker always fails");
        }
    }

    [Fact]
    public void An_owner_that_throws_on_its_record_gets_a_fresh_one_with_the_file_kept_aside_and_start_up_goes_on()
    {
        var log = new Logger();
        var messages = new MemoryLogSink();
        log.AddSink(messages);
        var host = new HeadlessHost(new EngineRuntime(log));
        var folder = Directory.CreateTempSubdirectory("waystation-fussy-");
        var formatter = new BinaryDataFormatter();
        // Written with the formatter the save system reads with, so the record itself loads and
        // only its owner rejects the day in it.
        File.WriteAllText(Path.Combine(folder.FullName, "DailyGift.bin"), formatter.Serialize(new DailyGiftSystem.DailyGiftData { NextDay = 13 }));
        var saves = new SaveLoadSystem(new DataRegister(), formatter, new FileDataStreamer(log), new FilePathProvider(new PersistentDataFolder(folder.FullName)),
            new SaveDataProvider(log), log);
        var owners = new FussyOwners(saves);

        var container = BootContainer(host, saves, owners, owners);

        // Start-up reached its last steps although one owner needed a second try and another
        // failed both times.
        Assert.NotNull(container.Resolve<ApplicationStateMachine>().CurrentState);
        // The first attempt sees the stored day 13, and the retry sees day 1 of a fresh record.
        Assert.Equal([13, 1], owners.DaysSeen);
        Assert.Equal(2, owners.TrackerRuns);
        // The rejected file is kept under a new name, and at this point no fresh one has been
        // written in its place.
        Assert.True(File.Exists(Path.Combine(folder.FullName, "DailyGift.bin.corrupt")));
        Assert.False(File.Exists(Path.Combine(folder.FullName, "DailyGift.bin")));
        // The entry must name both the record and the owner's own error text, so the log tells
        // what was set aside and why.
        Assert.Contains(messages.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("'DailyGift'", StringComparison.Ordinal) && e.Message.Contains("day 13", StringComparison.Ordinal));
        Assert.Contains(messages.Entries, e => e.Message.StartsWith("BootLoader: IAdsTracker.Initialize failed on fresh data too", StringComparison.Ordinal));
        folder.Delete(recursive: true);
    }

    [Fact]
    public void The_analytics_calls_log_their_events_and_the_load_time_only_once_per_run()
    {
        var log = new Logger();
        var messages = new MemoryLogSink();
        log.AddSink(messages);
        // The host is not used again, but creating it is what connects the static analytics calls
        // below to this log.
        _ = new HeadlessHost(new EngineRuntime(log));

        AnalyticsManager.BuildStation(StationType.Gym);
        AnalyticsManager.UpgradeStation(StationType.Barber, 3);
        AnalyticsManager.BuyUpgradeItem(UpgradeType.Profit, StationType.SnackBar, 1.25f);
        AnalyticsManager.LogGameLoadTime();
        AnalyticsManager.LogGameLoadTime();

        // The whole log is compared, so the second load-time call must add nothing. The price 1.25
        // is written with one decimal, as 1.3.
        Assert.Equal(
            ["buy_building: Gym", "upgrade_building: Barber 3lvl", "buy_upgrade_item: Profit_SnackBar_1.3", "game_start: {\"load_time\":\"0\"}"],
            messages.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Each_runtime_reports_its_load_time_once_even_when_another_reports_between_its_calls()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var firstLog = new Logger();
        var secondLog = new Logger();
        firstLog.AddSink(first);
        secondLog.AddSink(second);
        var a = new HeadlessHost(new EngineRuntime(firstLog));
        var b = new HeadlessHost(new EngineRuntime(secondLog));

        // The turns alternate on purpose: if only the last runtime to report were remembered, the
        // third call would report a second time for the first host.
        foreach (var host in new[] { a, b, a, b })
        {
            host.Runtime.MakeCurrent();
            AnalyticsManager.LogGameLoadTime();
        }

        // Each log is counted separately, so two reports in one and none in the other would fail
        // although the total is right.
        Assert.Equal((1, 1), (first.Entries.Count(e => e.Message.StartsWith("game_start", StringComparison.Ordinal)),
            second.Entries.Count(e => e.Message.StartsWith("game_start", StringComparison.Ordinal))));
    }
}
