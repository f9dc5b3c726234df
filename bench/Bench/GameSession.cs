using Engine.Content;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.Boot;
using Ravnix.StateMachine;
using Units;
using Units.Transport;
using WorldUISystem;

namespace Bench;

/// <summary>
/// The whole game on the headless host on the virtual clock, its data in a temporary folder: booted into
/// the stage, with the hands of a player (build, hire, buy, collect) reached through the stage's container.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly AppPaths _paths;
    private readonly bool _keep;

    /// <summary>A session in a temporary data folder, or in <paramref name="dataRoot"/>, which is then kept.</summary>
    public GameSession(float frameTime = 1f / 30f, string? dataRoot = null)
    {
        _keep = dataRoot is not null;
        _paths = new AppPaths(dataRoot ?? Path.Combine(Path.GetTempPath(), "waystation-bench-" + Guid.NewGuid().ToString("N")));
        _paths.EnsureCreated();
        var log = new Logger();
        log.AddSink(Messages);
        Runtime = new EngineRuntime(log);
        Runtime.Services.Set(_paths);
        var preferences = new PreferencesStore(_paths.PreferencesFile, Runtime.Log, Runtime.Services.GetOrAdd(() => new StorageStatus(Runtime.Log)));
        Runtime.Services.Set(preferences);
        Runtime.Services.Set<IContentLoader>(new ContentLoader(ContentLoader.DefaultRoot, Runtime.Log));
        Host = new HeadlessHost(Runtime) { FrameTime = frameTime };
        Application = GameApplication.Start(Runtime, sounds: false);
        if (!Host.StepUntil(() => Application.Resolve<ApplicationStateMachine>().CurrentState is GameApplicationState, 2000))
            throw new InvalidOperationException("The game never reached its game state.");
        Host.StepSeconds(1f);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Everything the run logged.</summary>
    public MemoryLogSink Messages { get; } = new();

    /// <summary>The distinct error messages logged so far (first line of each), with how often each came.</summary>
    public IEnumerable<string> Errors => Messages.Entries.Where(e => e.Level >= LogLevel.Error)
        .GroupBy(e => e.Message.Split('\n')[0]).Select(g => $"{g.Count()} x {g.Key}");
    public HeadlessHost Host { get; }
    public DiContainer Application { get; }

    public DiContainer Stage => SceneContext.Find(Runtime.Scenes.ActiveScene) ?? throw new InvalidOperationException("No stage is loaded.");

    public T Resolve<T>() => Application.Resolve<T>();

    public double GameSeconds => Runtime.Clock.ElapsedTime;

    public IEnumerable<Vehicle> Vehicles => Stage.Resolve<UnitsManager>().Units.OfType<Vehicle>();

    /// <summary>Loads the current stage again, as a restart does, so it starts from the records as they are now.</summary>
    public void ReloadStage()
    {
        Resolve<GameProgressController>().ToCurrentStage();
        Host.StepFrames(5);
        Host.StepSeconds(1f);
    }

    /// <summary>Taps every bank that holds money: the bank item's own tap where it is shown, else the same booking by hand.</summary>
    public double CollectBanks()
    {
        var buildings = Resolve<GameBuildingsController>();
        var resources = Resolve<ResourcesDataController>();
        double before = resources.GetCount(Resource.Money);
        var spawner = Stage.TryResolve<WorldItemSpawnerBase>();
        var tapped = new HashSet<StationType>();
        if (spawner is not null)
            foreach (var item in spawner.Items.OfType<TakeItem>())
                if (item.IsBusy && item.TargetStation is { } station && buildings.GetCollectedProfit(station.Type) > 0 && tapped.Add(station.Type))
                    item.OnClickTake();
        foreach (var kind in Enum.GetValues<StationType>())
        {
            if (tapped.Contains(kind) || kind == StationType.None) continue;
            double amount = buildings.GetCollectedProfit(kind);
            if (amount <= 0) continue;
            buildings.ClearCollectedProfit(kind);
            resources.AddResource(Resource.Money, amount);
        }
        return resources.GetCount(Resource.Money) - before;
    }

    public void Dispose()
    {
        if (!Runtime.IsQuitting) Runtime.Quit();
        if (_keep) return;
        try
        {
            Directory.Delete(_paths.DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
