using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using QuorvelinSpace;
using Ravnix.QuorvelinExternals.CrossPromoAds;

namespace Game.Tests.AdNetwork;

/// <summary>
/// The ad network alone on a headless runtime of its own: a temporary data folder (its cache folder inside), the
/// preferences, a link opener that records, and the publisher layer marked as up. The payloads and the file
/// source are whatever the test gives; the network is reachable until the test says otherwise.
/// </summary>
internal sealed class AdNetworkWorld : IDisposable
{
    public AdNetworkWorld()
    {
        Paths = new AppPaths(Path.Combine(Path.GetTempPath(), "waystation-adnet-" + Guid.NewGuid().ToString("N"))).EnsureCreated();
        Log.AddSink(Messages);
        Runtime = new EngineRuntime(Log);
        Runtime.Platform.SetScreenSize(1080, 1920);
        Runtime.Platform.SetLinkOpener(_ => true);
        Runtime.Services.Set(Paths);
        Preferences = new PreferencesStore(Paths.PreferencesFile, Runtime.Log);
        Runtime.Services.Set(Preferences);
        Host = new HeadlessHost(Runtime);
        Runtime.MakeCurrent();
        PublisherSettings.Of(Runtime).RequestTimeout = TimeSpan.FromSeconds(5);
        PublisherSettings.Of(Runtime).MaxResponseBytes = 64 * 1024;
        CrossPromoAdsExtensions.Random = new Random(7);
        InternetConnectionChecker.Reachable = () => Online;
    }

    public Logger Log { get; } = new();
    public MemoryLogSink Messages { get; } = new();
    public EngineRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public AppPaths Paths { get; }
    public PreferencesStore Preferences { get; }
    public bool Online { get; set; } = true;

    public CrossPromoAdsManager.State Manager => CrossPromoAdsManager.Of(Runtime);

    public string CacheFolder => Path.Combine(Paths.TemporaryCachePath, CrossPromoAdsIO.CacheFolderName);

    public string CacheFile(string path) => Path.Combine([CacheFolder, .. path.Split('/')]);

    public void PutInCache(string path, byte[] bytes)
    {
        var file = CacheFile(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Runs a load to its end and tells which action ran.</summary>
    public (bool Completed, bool Failed) Load(string path, bool useCache)
    {
        bool completed = false, failed = false;
        var task = CrossPromoAdsIO.LoadFile(path, useCache, () => completed = true, () => failed = true);
        Assert.True(StepUntil(() => task.IsCompleted, TimeSpan.FromSeconds(15)), "The load never ended.");
        task.GetAwaiter().GetResult();
        Assert.False(completed && failed, "Both actions ran.");
        return (completed, failed);
    }

    /// <summary>Steps frames, letting real time pass, until <paramref name="condition"/> holds or the time is up.</summary>
    public bool StepUntil(Func<bool> condition, TimeSpan within)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > within) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Starts the network on <paramref name="payload"/> and <paramref name="items"/>, with the publisher layer up.</summary>
    public void Start(string? payload, string? items)
    {
        QuorvelinManager.Of(Runtime).initialized = true;
        Manager.payloads = () => (payload, items);
        CrossPromoAds.Initialize();
    }

    public IEnumerable<string> Errors => Messages.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public void Dispose()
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
