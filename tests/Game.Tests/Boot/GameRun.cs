using Engine.Content;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using Ravnix.Boot;
using Ravnix.StateMachine;
using Ravnix.StateMachine.Main;
using Ravnix.Systems.Sounds.Synthesis;

namespace Game.Tests.Boot;

/// <summary>
/// One run of the whole game on the headless host, with its data folder in a temporary folder that
/// outlives the run (so a second run can load what the first saved) and goes when the test ends.
/// Runs start without the sound controller unless asked: rendering its clips takes a while.
/// </summary>
internal sealed class GameRun : IDisposable
{
    // Rendering every clip takes about a second; the runs with sound share one rendered library.
    private static readonly Lazy<SoundLibrary> Sounds = new(() =>
    {
        var library = SoundLibrary.FromContent(Path.Combine(AppContext.BaseDirectory, "Resources"));
        library.Preload(library.Book.Sounds.Select(s => s.Name).Concat(library.Book.Music.Select(m => m.Name)));
        return library;
    });

    private readonly bool _ownsFolder;
    private readonly bool _sounds;

    public GameRun(string? dataRoot = null, bool sounds = false)
    {
        _ownsFolder = dataRoot is null;
        _sounds = sounds;
        Paths = new AppPaths(dataRoot ?? Path.Combine(Path.GetTempPath(), "waystation-run-" + Guid.NewGuid().ToString("N")));
        Paths.EnsureCreated();
        Log.AddSink(Messages);
        Runtime = new EngineRuntime(Log);
        Runtime.Services.Set(Paths);
        Preferences = new PreferencesStore(Paths.PreferencesFile, Runtime.Log, StorageStatus.Of(Runtime));
        Runtime.Services.Set(Preferences);
        Runtime.Services.Set<IContentLoader>(new ContentLoader(ContentLoader.DefaultRoot, Runtime.Log));
        if (sounds) Runtime.Services.Set(Sounds.Value);
        Host = new HeadlessHost(Runtime);
        // The desktop's test ads, made instant for automated runs: the controller does not wait for the publisher's
        // server, a rewarded ad is always loaded for the shipped unit, and every ad shown is watched and closed at once.
        var ads = QuorvelinSpace.QuorvelinAds.Of(Runtime);
        ads.Settings = new QuorvelinSpace.AdsSdkSettings { TestSwitches = "instant" };
        ads.Publisher.RemoteConfigReady = () => true;
        ads.Publisher.PublisherInitialized = () => true;
        ads.Publisher.Remote = () => QuorvelinSpace.PublisherLink.FromRemoteConfig() is var remote && remote.RewardedId.Length == 0 ? remote with { RewardedId = TestRewardedUnit } : remote;
    }

    public const string TestRewardedUnit = "ws-test-rewarded";

    public Logger Log { get; } = new();
    public MemoryLogSink Messages { get; } = new();
    public EngineRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public AppPaths Paths { get; }
    public PreferencesStore Preferences { get; }
    public DiContainer? Application { get; private set; }

    public ApplicationStateMachine ApplicationStates => Application!.Resolve<ApplicationStateMachine>();

    /// <summary>The container of the stage scene loaded now, or null.</summary>
    public DiContainer? Stage => SceneContext.Find(Runtime.Scenes.ActiveScene) is { } c && Runtime.Scenes.ActiveScene.BuildIndex == GameApplication.StageSceneIndex ? c : null;

    public MainGameplayStateMachine? Gameplay => Stage?.Resolve<MainGameplayStateMachine>();

    public IEnumerable<string> Lines(string prefix) => Messages.Entries.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Starts the game as a window does: behind the loading screen, in slices of <paramref name="budget"/> a frame.</summary>
    public Task Launch(TimeSpan budget) => GameApplication.Launch(Runtime, Rooms, budget, _sounds);

    /// <summary>Assembles the game without running a frame.</summary>
    public DiContainer Start() => Application = GameApplication.Start(Runtime, Rooms, _sounds);

    /// <summary>The rooms the run builds; the game's own unless a test adds one.</summary>
    public IReadOnlyList<GameRoom> Rooms { get; init; } = GameRooms.All;

    /// <summary>Assembles the game and steps until the application is in its game state.</summary>
    public GameRun Boot(int maxFrames = 600)
    {
        Start();
        Assert.True(Host.StepUntil(() => ApplicationStates.CurrentState is GameApplicationState, maxFrames),
            "The game never reached its game state:\n" + string.Join("\n", Messages.Entries.Select(e => e.Message)));
        // The publisher start-up starts the ads once its server has answered, in real time; a test run starts them now.
        QuorvelinSpace.QuorvelinAds.Init();
        Assert.True(Host.StepUntil(() => QuorvelinSpace.QuorvelinAds.Of(Runtime).rewardedFetched, 60), "No rewarded ad was loaded for the run.");
        return this;
    }

    /// <summary>
    /// Switches the tutorial of the loaded stage off, for tests that play the stage by themselves: a new player's hints
    /// move the camera to what they point at and let presses through only at it.
    /// </summary>
    public GameRun WithoutHints()
    {
        Assert.True(Host.StepUntil(() => Stage is not null, 600), "no stage was loaded");
        var tutorial = Stage!.Resolve<TutorialSystem.TutorialManager>();
        tutorial.disableTutorial = true;
        tutorial.StopTutorial();
        return this;
    }

    /// <summary>Steps until the intro (if it plays) is over and the station world has settled.</summary>
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Quit() => Runtime.Quit();

    public void Dispose()
    {
        if (!Runtime.IsQuitting) Runtime.Quit();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(Paths.DataRoot, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
