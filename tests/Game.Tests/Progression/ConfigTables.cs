using CSVLoaderSystem;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Ravnix.Modules.AssetProvider;

namespace Game.Tests.Progression;

/// <summary>The checks every balance asset with a shipped table passes: it loads filled, and a bad table changes nothing.</summary>
internal static class ConfigTables
{
    /// <summary>The asset at <paramref name="path"/> as the game loads it, with its table; the table ships and nothing was logged as a warning or worse.</summary>
    public static T Shipped<T>(string path) where T : class
    {
        var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.Runtime.Log.AddSink(sink);
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");

        var config = new ResourcesAssetProvider(new ContentLoader(shipped, host.Runtime.Log), host.Runtime.Log).Load<T>(path);

        Assert.NotNull(config);
        Assert.True(new ShippedTables(shipped).Exists(path));
        Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
        return config;
    }

    /// <summary>Parsing <paramref name="table"/> fails, leaves <paramref name="values"/> of the asset as they were, and logs <paramref name="logLine"/> when one is given.</summary>
    public static void FailsAndKeeps<T>(T asset, Func<T, object> values, string table, string? logLine) where T : ParseSOBase
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        _ = new EngineRuntime(log);
        var before = values(asset);

        Assert.False(TableParsing.TryParseData(asset, table, log));

        Assert.Equal(before, values(asset));
        if (logLine is not null) Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message == logLine);
    }
}
