using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Game.Tests.Publisher;
using QuorvelinSpace;
using Ravnix.QuorvelinExternals.CrossPromo;
using Ravnix.QuorvelinExternals.Discord;

namespace Game.Tests.Offers;

/// <summary>
/// A headless runtime with the publisher layer up (events into a list), a data folder of its own, and the offers'
/// managers and windows made on demand, as the game makes them. The payloads are set before <see cref="Start"/>.
/// </summary>
internal sealed class OfferWorld : IDisposable
{
    public const string DiscordPayload = """{"enabled":true,"showCloseButtonAfterTime":2,"showAfterLevel":3,"delayBetweenShows":60,"showAfterGameStart":false,"delayAfterStart":1,"delayBeforeShow":0.5,"discordUrl":"https://example.com/invite","reward":25}""";
    public const string CrossPromoPayload = """{"enabled":true,"showCloseButtonAfterTime":2,"showAfterLevel":3,"delayBetweenShows":60,"showAfterGameStart":false,"delayBeforeShow":0,"windowedEnabled":true,"showWindowedAfterLevel":3,"allowWithNoAds":false,"endpoint":"https://example.com/c"}""";
    public const string Items = """{"items":[{"packageName":"com.example.one","title":"Harbour  Master: Cargo","description":"Ships.","reward":40,"androidClickUrl":"https://example.com/store?id=one","video":"one/trailer_video.mp4","logo":"one/logo.png","icon":"one/icon.png"},{"packageName":"com.example.two","title":"Two","description":"Second.","reward":10,"androidClickUrl":"https://example.com/store?id=two","video":"two/v.mp4","logo":"two/l.png","icon":"two/i.png"}]}""";

    public OfferWorld()
    {
        Events = new EventsWorld();
        Paths = new AppPaths(Path.Combine(Path.GetTempPath(), "waystation-offers-" + Guid.NewGuid().ToString("N"))).EnsureCreated();
        Runtime.Services.Set(Paths);
        Core.persistentDataPath = Paths.PersistentDataPath;
        Pointer = new PointerDriver(Host);
    }

    public EventsWorld Events { get; }
    public HeadlessHost Host => Events.Host;
    public EngineRuntime Runtime => Events.Runtime;
    public QuorvelinManager.State Core => Events.Core;
    public AppPaths Paths { get; }
    public PointerDriver Pointer { get; }

    public IEnumerable<string> Lines => Events.Messages.Entries.Select(e => e.Message);

    public string DiscordFile => Path.Combine(Paths.PersistentDataPath, DiscrodSaveLoadSystem.FileName);
    public string CrossPromoFile => Path.Combine(Paths.PersistentDataPath, CrossPromoSaveLoadSystem.FileName);

    public int Level
    {
        get => Core.preferences.GetInt(QuorvelinManager.LevelKey, 0);
        set => Core.preferences.SetInt(QuorvelinManager.LevelKey, value);
    }

    public DiscordManager? Discord { get; private set; }
    public DiscordUI? DiscordWindow { get; private set; }
    public CrossPromoManager? CrossPromo { get; private set; }
    public CrossPromoUI? CrossPromoWindow { get; private set; }

    /// <summary>Makes the managers and windows of the offers whose payloads are set, and runs a few frames.</summary>
    public OfferWorld Start()
    {
        if (Core.remoteConfig.DiscordData is not null)
        {
            Discord = new GameObject(Runtime, DiscordManager.ObjectName).AddComponent<DiscordManager>();
            DiscordWindow = new GameObject(Runtime, nameof(DiscordUI)).AddComponent<DiscordUI>();
        }
        if (Core.remoteConfig.CrossPromoData is not null)
        {
            CrossPromo = new GameObject(Runtime, CrossPromoManager.ObjectName).AddComponent<CrossPromoManager>();
            CrossPromoWindow = new GameObject(Runtime, nameof(CrossPromoUI)).AddComponent<CrossPromoUI>();
        }
        Host.StepFrames(3);
        return this;
    }

    /// <summary>Steps frames, letting real time pass between them, until <paramref name="condition"/> holds or 10 s are up.</summary>
    public bool StepUntilReal(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Puts a creative into the cache as if it had been downloaded.</summary>
    public void Cache(string path, byte[] bytes)
    {
        var full = Path.Combine(Paths.TemporaryCachePath, CrossPromoIO.CacheFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The player leaves for the browser and comes back (the window loses and regains the focus).</summary>
    public void LeaveAndReturn()
    {
        Runtime.SetFocus(false);
        Runtime.SetPaused(true);
        Host.Step();
        Runtime.SetPaused(false);
        Runtime.SetFocus(true);
        Host.Step();
    }

    public void Dispose()
    {
        if (!Runtime.IsQuitting) Runtime.Quit();
        try
        {
            Directory.Delete(Paths.DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
