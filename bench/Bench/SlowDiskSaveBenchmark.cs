using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Bench;

/// <summary>
/// What a save costs the main thread when the disk is slow: a streamer that takes 30 ms a write (a
/// slow memory card, a busy network folder). It times one <c>Save</c> of a played "Buildings" record
/// three ways in the same run: through the save system straight onto an instant in-memory streamer
/// (the floor: turning the record into text and nothing else), straight onto the slow streamer (the
/// main thread waits for every write), and through the background writer onto the slow streamer (as
/// the game saves). Then it saves the one record 50 times within a second, as a burst of payments
/// would, and counts the writes each path makes. Figures to read, not a test: the run always succeeds.
/// Usage: slow-disk-save [saves timed per path, default 200] [write milliseconds, default 30]
/// </summary>
public sealed class SlowDiskSaveBenchmark : IBenchmark
{
    public string Name => "slow-disk-save";
    public string Description => "main-thread cost of a save on a 30 ms-a-write disk, and writes per 50 saves in a second";

    private sealed class SlowStreamer(int milliseconds) : IDataFileStreamer
    {
        private int _writes;
        public int Writes => Volatile.Read(ref _writes);

        public void Write(string filePath, string data) => TryWrite(filePath, data);

        public bool TryWrite(string filePath, string data)
        {
            if (milliseconds > 0) Thread.Sleep(milliseconds);
            Interlocked.Increment(ref _writes);
            return true;
        }

        public string? Read(string filePath) => null;
        public void Delete(string filePath) { }
        public string? KeepAside(string filePath) => null;
    }

    public int Run(string[] args)
    {
        int saves = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int writeMs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var log = new Logger();

        var floorDisk = new SlowStreamer(0);
        var direct = new SlowStreamer(writeMs);
        var queuedDisk = new SlowStreamer(writeMs);
        using var background = new BackgroundDataFileStreamer(queuedDisk, log);

        var floor = Median(System(floorDisk, log), saves);
        // Every direct save waits a whole write: a few of them tell the figure.
        var straight = Median(System(direct, log), Math.Max(5, saves / 20));
        var queued = Median(System(background, log), saves);
        background.Drain();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one Save of a played \"Buildings\" record, main thread, median of the timed saves ({writeMs} ms a write):"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"floor (text only, instant disk)",-36} {floor * 1000,10:0.000} us   1.00x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"direct onto the slow disk",-36} {straight * 1000,10:0.000} us {straight / floor,8:0.00}x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"background writer, slow disk",-36} {queued * 1000,10:0.000} us {queued / floor,8:0.00}x"));

        // 50 saves of one record spread over a second, then the wait a pause or a quit makes.
        var burstDisk = new SlowStreamer(writeMs);
        using var burstWriter = new BackgroundDataFileStreamer(burstDisk, log);
        var burst = System(burstWriter, log);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 50; i++)
        {
            burst();
            var due = TimeSpan.FromMilliseconds(20 * (i + 1));
            while (clock.Elapsed < due) Thread.Sleep(1);
        }
        burstWriter.Drain();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"50 saves of one record in {clock.Elapsed.TotalSeconds:0.00} s: direct path 50 writes, background writer {burstDisk.Writes} writes"));
        return 0;
    }

    /// <summary>A save system over <paramref name="streamer"/> holding the played records; returns one save of "Buildings".</summary>
    private static Action System(IDataFileStreamer streamer, Logger log)
    {
        var provider = new SaveDataProvider(log);
        foreach (var (id, record) in SaveRecordsBenchmark.PlayedRecords()) provider.SetData(record, id);
        var system = new SaveLoadSystem(new DataRegister(), new BinaryDataFormatter(), streamer,
            new FilePathProvider(new PersistentDataFolder(Path.GetTempPath())), provider, log);
        var buildings = system.GetData<BuildingsData>(SaveDataIds.BUILDINGS)!;
        return () =>
        {
            // A change before each save, as every payment makes one.
            buildings.Stations[0].CollectedCount++;
            system.Save<BuildingsData>(SaveDataIds.BUILDINGS);
        };
    }

    /// <summary>The median milliseconds of one call, after a warm-up.</summary>
    private static double Median(Action save, int count)
    {
        for (int i = 0; i < Math.Min(count, 50); i++) save();
        var times = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            save();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[count / 2];
    }
}
