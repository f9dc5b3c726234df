using CSVLoaderSystem;
using Engine.Diagnostics;

namespace Game.Tests.Tables;

public sealed class ShippedTablesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ws-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedTablesTests() => Directory.CreateDirectory(Path.Combine(_root, "Tables"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Fills_an_asset_from_the_table_named_by_its_resource_path()
    {
        File.WriteAllText(Path.Combine(_root, "Tables", "Stations.tsv"), "StationType\tNeedLevel\tBaseDuration\r\nSnack\t1\t2.5\r\n");
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var tables = new ShippedTables(_root, log);
        var stations = new SampleBalance();

        Assert.True(tables.Exists("Tables/Stations"));
        Assert.True(tables.Apply(stations, "Tables/Stations"));
        Assert.Equal(2.5f, stations.GetRow(SampleKind.Snack).Duration);

        Assert.False(tables.Exists("Tables/Other"));
        Assert.False(tables.Apply(stations, "Tables/Other"));
        Assert.Contains("Failed read shipped table Tables/Other.tsv", Assert.Single(sink.Entries).Message);
    }
}
