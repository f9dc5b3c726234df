/*
 * Checks ShippedTables against a small temporary content folder, where the resource path
 * Tables/Stations stands for the file Tables/Stations.tsv under the root. One test covers looking
 * up and applying a table, including a missing one; the other has two threads fill the same asset
 * together. The constructor creates the Tables folder that the tests write into, and Dispose
 * removes the whole tree.
 */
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
        // The single entry also shows that the successful Apply and both Exists calls logged
        // nothing.
        Assert.Contains("Failed read shipped table Tables/Other.tsv", Assert.Single(sink.Entries).Message);
    }

    [Fact]
    public async Task An_asset_filled_from_two_threads_at_once_is_filled_once_and_both_get_it_filled()
    {
        File.WriteAllText(Path.Combine(_root, "Tables", "Stations.tsv"), "StationType\tNeedLevel\tBaseDuration\r\nSnack\t1\t2.5\r\n");
        var tables = new ShippedTables(_root, new Logger());
        // A race shows up only under some timings, hence the many rounds. Each takes a new asset,
        // because a filled one would not be filled again.
        for (int round = 0; round < 50; round++)
        {
            var asset = new SlowTableAsset();
            using var start = new Barrier(2);
            var fills = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
            {
                // The barrier holds both tasks until the other has arrived, so the two Fill calls
                // start nearly together.
                start.SignalAndWait();
                tables.Fill(asset);
                // Whoever returns first, the asset is filled by then.
                return asset.Balance.GetRow(SampleKind.Snack).Duration;
            })).ToArray();

            float[] durations = await Task.WhenAll(fills);
            // A caller let through too early would read 10, the default of the row that GetRow
            // adds, instead of 2.5.
            Assert.Equal(new[] { 2.5f, 2.5f }, durations);
            Assert.Equal(1, asset.Fills);
        }
    }

    /// <summary>A table asset whose fill takes a while, so a second caller comes while the first one fills.</summary>
    private sealed class SlowTableAsset : ITableAsset
    {
        public SampleBalance Balance { get; } = new();
        public int Fills;

        /// <summary>
        /// As an iterator, this runs its body when enumeration starts, so Fills counts enumerations
        /// rather than calls.
        /// </summary>
        public IEnumerable<(ParseSOBase Reciver, string ResourcePath)> GetTables()
        {
            Interlocked.Increment(ref Fills);
            Thread.Sleep(2);
            yield return (Balance, "Tables/Stations");
        }
    }
}
