using System.Diagnostics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

/// <summary>
/// The publisher layer alone on a headless runtime of its own: a data folder that outlives the world (so a second
/// world on the same folder is the next start of the same install), the game's real content (its embedded
/// configuration) and the build's version. The server is whatever the test points <see cref="Settings"/> at; by
/// default a loopback port that refuses, so no test ever reaches the internet.
/// </summary>
internal sealed class PublisherWorld : IDisposable
{
    public const string RefusingServer = "http://127.0.0.1:9";

    private readonly bool _ownsFolder;

    public PublisherWorld(string? dataRoot = null, PreferencesStore? preferences = null)
    {
        _ownsFolder = dataRoot is null;
        Paths = new AppPaths(dataRoot ?? Path.Combine(Path.GetTempPath(), "waystation-pub-" + Guid.NewGuid().ToString("N")));
        Paths.EnsureCreated();
        Log.AddSink(Messages);
        Runtime = new EngineRuntime(Log);
        Runtime.Platform.Version = global::Game.GameInfo.Version;
        Runtime.Services.Set(Paths);
        Preferences = preferences ?? new PreferencesStore(Paths.PreferencesFile, Runtime.Log);
        Runtime.Services.Set(Preferences);
        Runtime.Services.Set<IContentLoader>(new ContentLoader(ContentLoader.DefaultRoot, Runtime.Log));
        Host = new HeadlessHost(Runtime);
        Settings = PublisherSettings.Of(Runtime);
        Settings.ServerUrl = RefusingServer;
        Settings.RequestTimeout = TimeSpan.FromSeconds(5);
        // The machine's own language would decide the layer's text table; the tests name theirs.
        QuorvelinLocalization.Of(Runtime).systemLanguage = () => QuorvelinLanguages.English;
    }

    public Logger Log { get; } = new();
    public MemoryLogSink Messages { get; } = new();
    public EngineRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public AppPaths Paths { get; }
    public PreferencesStore Preferences { get; }
    public PublisherSettings Settings { get; }

    public QuorvelinManager.State Core => QuorvelinManager.Of(Runtime);
    public QuorvelinRemoteConfig.State Remote => QuorvelinRemoteConfig.Of(Runtime);

    public string CachePath => Path.Combine(Paths.PersistentDataPath, QuorvelinRemoteConfig.ConfigName(QuorvelinConfig.gameId, Runtime.Platform.Version));

    public string BackupPath => Path.Combine(Paths.PersistentDataPath, QuorvelinManager.SettingsFileName);

    /// <summary>Starts the layer and runs frames (on the real clock's pace, since the server answers in real time) until it is initialised.</summary>
    public PublisherWorld Start(TimeSpan? within = null)
    {
        Runtime.MakeCurrent();
        Quorvelin.Init();
        Assert.True(StepUntil(() => Core.initialized, within ?? TimeSpan.FromSeconds(20)),
            "The publisher layer never initialised:\n" + string.Join("\n", Messages.Entries.Select(e => e.Message)));
        return this;
    }

    /// <summary>Steps frames, letting real time pass between them, until <paramref name="condition"/> holds or the time is up.</summary>
    public bool StepUntil(Func<bool> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > within) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Lines at warning level or above.</summary>
    public IEnumerable<LogEntry> Problems => Messages.Entries.Where(e => e.Level >= LogLevel.Warning);

    /// <summary>The lines that say the server's configuration could not be had.</summary>
    public IEnumerable<LogEntry> FetchProblems => Messages.Entries.Where(e => e.Message.StartsWith("Problem with getting ", StringComparison.Ordinal));

    public void Dispose()
    {
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(Paths.DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
