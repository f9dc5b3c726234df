/*
 * Exercises the background writer at two levels. The first tests put BackgroundDataFileStreamer
 * over an in-memory disk whose gate, delay and full flag make the timing of the writer thread
 * predictable, then read the order of attempts from its log. The later ones boot a whole game and
 * swap its data folder for a plain file, so that real writes fail. In both, pausing or quitting
 * the runtime is what makes the calling thread wait for pending files.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Game.Tests.Boot;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.SaveLoad;

/// <summary>The save files' writer thread over a disk the tests hold, slow down or fill.</summary>
public sealed class BackgroundWriterTests
{
    /// <summary>A disk in memory that can hold each write until released, and refuse writes while full.</summary>
    private sealed class TestDisk : IDataFileStreamer
    {
        /// <summary>
        /// Starts open, so writes pass straight through unless a test calls Hold. While it is reset
        /// the writer thread blocks inside the disk and later files pile up behind it.
        /// </summary>
        private readonly ManualResetEventSlim _open = new(initialState: true);
        private int _entered;
        public Dictionary<string, string> Files { get; } = new();
        public List<string> Writes { get; } = new();
        /// <summary>
        /// Volatile because the test thread flips it while the writer thread is reading it.
        /// </summary>
        public volatile bool Full;
        public int Delay;

        /// <summary>Writes begun, held ones included.</summary>
        public int Entered => Volatile.Read(ref _entered);

        public void Hold() => _open.Reset();

        public void Release() => _open.Set();

        public void Write(string filePath, string data) => TryWrite(filePath, data);

        /// <summary>
        /// The entry is counted before the gate, which lets a test see that a held write has really
        /// begun. A refused attempt is still logged, with " refused" added, but leaves Files
        /// untouched.
        /// </summary>
        public bool TryWrite(string filePath, string data)
        {
            Interlocked.Increment(ref _entered);
            _open.Wait();
            if (Delay > 0) Thread.Sleep(Delay);
            lock (Writes)
            {
                Writes.Add(filePath + "=" + data + (Full ? " refused" : ""));
                if (Full) return false;
                Files[filePath] = data;
                return true;
            }
        }

        /// <summary>
        /// A group makes one log entry, its files joined by "+", and is stored whole or not at all.
        /// It waits at the gate but neither raises Entered nor sleeps for Delay.
        /// </summary>
        public bool TryWriteTogether(IReadOnlyList<(string Path, string Text)> files)
        {
            _open.Wait();
            lock (Writes)
            {
                Writes.Add(string.Join("+", files.Select(f => f.Path + "=" + f.Text)) + (Full ? " refused" : ""));
                if (Full) return false;
                foreach (var (path, text) in files) Files[path] = text;
                return true;
            }
        }

        public string? Read(string filePath) => Files.GetValueOrDefault(filePath);
        public void Delete(string filePath) => Files.Remove(filePath);
        public string? KeepAside(string filePath) => null;
    }

    /// <summary>
    /// Polls because the writer works on its own thread. The ten-second limit turns a stuck writer
    /// into a failed test rather than an endless run.
    /// </summary>
    private static void Until(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the writer never got there");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Files_are_written_in_the_order_they_were_handed_over_and_a_waiting_file_takes_the_newest_text()
    {
        var disk = new TestDisk();
        using var writer = new BackgroundDataFileStreamer(disk, new Logger());
        disk.Hold();

        writer.Write("A", "1");
        // A=1 must already be inside the disk. If it were still waiting, A=2 would replace it and
        // the log would lack "A=1".
        Until(() => disk.Entered == 1);
        writer.Write("B", "1");
        writer.Write("A", "2");
        writer.Write("A", "3");
        writer.Write("C", "1");
        disk.Release();
        Until(() => !writer.HasPending);

        // The second A queues behind B as "2" and becomes "3" without losing its place, so it
        // still goes out before C.
        Assert.Equal(["A=1", "B=1", "A=3", "C=1"], disk.Writes);
        Assert.Equal("3", writer.Read("A"));
    }

    [Fact]
    public void Files_handed_over_together_are_written_as_one_with_the_newest_text_of_each_even_after_a_refusal()
    {
        var disk = new TestDisk();
        using var writer = new BackgroundDataFileStreamer(disk, new Logger());
        disk.Hold();

        writer.Write("X", "1");
        Until(() => disk.Entered == 1);
        writer.Write("C", "1");
        writer.Write("A", "1");
        // The waiting A=1 is taken into the group and replaced by 2, and the later B=2 replaces
        // the group's B=1. The pair goes out as one write between C and D.
        writer.TryWriteTogether([("B", "1"), ("A", "2")]);
        writer.Write("B", "2");
        writer.Write("D", "1");
        disk.Release();
        Until(() => !writer.HasPending);
        Assert.Equal(["X=1", "C=1", "A=2+B=2", "D=1"], disk.Writes);

        disk.Full = true;
        writer.TryWriteTogether([("A", "3"), ("B", "3")]);
        // Four entries exist from the first half, so the fifth is the refusal. Waiting for it
        // makes sure that B=4 arrives after the failed try and not before it; the retry then keeps
        // A=3 and takes the newer B.
        Until(() => disk.Writes.Count == 5);
        writer.Write("B", "4");
        disk.Full = false;
        Assert.True(writer.Drain());
        Assert.Equal(["A=3+B=3 refused", "A=3+B=4"], disk.Writes.Skip(4));
    }

    [Fact]
    public void Quitting_waits_for_every_waiting_write_and_later_writes_are_made_at_once()
    {
        var runtime = new EngineRuntime(new Logger());
        // At 30 ms a write, four files take about 120 ms, so all four can be there right after
        // Quit only if Quit waited for them. The writer learns of the quit through the platform
        // passed to it.
        var disk = new TestDisk { Delay = 30 };
        using var writer = new BackgroundDataFileStreamer(disk, runtime.Log, runtime.Platform);

        for (int i = 0; i < 4; i++) writer.Write("File" + i, "text");
        runtime.Quit();

        Assert.Equal(4, disk.Files.Count);
        Assert.False(writer.HasPending);
        // Read on the next line without any wait: after the quit, Write does its work on the
        // calling thread.
        writer.Write("Late", "text");
        Assert.Equal("text", disk.Files["Late"]);
    }

    [Fact]
    public void Pause_and_focus_loss_wait_until_the_writer_has_drained()
    {
        var runtime = new EngineRuntime(new Logger());
        var disk = new TestDisk { Delay = 30 };
        using var writer = new BackgroundDataFileStreamer(disk, runtime.Log, runtime.Platform);

        writer.Write("A", "1");
        writer.Write("B", "1");
        // The count is checked as soon as the call returns, so the pause itself has to block until
        // both slow writes are done. Losing focus is held to the same rule below.
        runtime.SetPaused(true);
        Assert.Equal(2, disk.Files.Count);

        writer.Write("C", "1");
        runtime.SetFocus(false);
        Assert.Equal(3, disk.Files.Count);
    }

    [Fact]
    public void A_refused_write_keeps_its_text_for_the_next_try_and_a_newer_text_replaces_it()
    {
        var disk = new TestDisk { Full = true };
        using var writer = new BackgroundDataFileStreamer(disk, new Logger());

        writer.Write("A", "1");
        writer.Write("B", "1");
        // Drain gives up and returns false when the disk refuses, instead of waiting for room.
        // Both texts stay pending, and A=2 then replaces A=1.
        Assert.False(writer.Drain());
        writer.Write("A", "2");
        Assert.False(writer.Drain());
        Assert.True(writer.HasPending);
        Assert.Empty(disk.Files);

        disk.Full = false;
        // No drain: the writer tries again by itself once its pause is over.
        Until(() => !writer.HasPending);

        Assert.Equal(new Dictionary<string, string> { ["A"] = "2", ["B"] = "1" }, disk.Files);
        // Refused attempts are filtered out because their number depends on timing. What remains
        // shows one success per file, with A still ahead of B after its text was replaced.
        Assert.Equal(["A=2", "B=1"], disk.Writes.Where(w => !w.EndsWith("refused", StringComparison.Ordinal)));
    }

    /// <summary>Waits for the writes of the start-up, then puts a file where the data folder was: it refuses every write the way a full disk does.</summary>
    private static void Fill(GameRun run)
    {
        // Pausing drains the writer, so no start-up write is under way when the folder is deleted;
        // the second call lets the game run on.
        run.Runtime.SetPaused(true);
        run.Runtime.SetPaused(false);
        string data = run.Paths.PersistentDataPath;
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "");
    }

    [Fact]
    public void A_full_disk_tells_the_player_once_keeps_the_newest_balance_and_the_game_quits_cleanly()
    {
        using var run = new GameRun().Boot();
        var resources = run.Application!.Resolve<ResourcesDataController>();
        string data = run.Paths.PersistentDataPath;
        Fill(run);

        // Each round changes the balance and forces a write that fails. Five rounds give 5 × 10 =
        // 50 in memory, while the warning to the player must appear once and not five times.
        for (int i = 1; i <= 5; i++)
        {
            resources.AddResource(Resource.Money, 10);
            run.Runtime.SetPaused(true);
            run.Runtime.SetPaused(false);
        }

        Assert.Equal(50d, resources.GetCount(Resource.Money));
        Assert.Single(run.Messages.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The game cannot save: ", StringComparison.Ordinal));
        Assert.Contains(run.Messages.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("FileDataStreamer: Error writing to file at " + Path.Combine(data, "Resources.bin"), StringComparison.Ordinal));

        // The disk has room again by the time the player quits.
        File.Delete(data);
        Directory.CreateDirectory(data);
        run.Quit();

        // Read straight from the file, the balance is 50: the write made on quitting carries the
        // newest value, not the 10 of the first refused round.
        var saved = (ResourcesData)new BinaryDataFormatter().Deserialize(File.ReadAllText(Path.Combine(data, "Resources.bin")), typeof(ResourcesData))!;
        Assert.Equal(50d, saved.resources!.GetDictionary()[Resource.Money]);
        Assert.Contains(run.Messages.Entries, e => e.Message == "The game can save again.");
    }

    [Fact]
    public void The_main_screen_shows_that_saving_fails_for_as_long_as_it_fails()
    {
        using var run = new GameRun().Boot();
        var resources = run.Application!.Resolve<ResourcesDataController>();
        var sign = run.Application.Resolve<MenuUI>().GetPanel<Ravnix.UI.LevelUI>()!.savingSign!;
        string data = run.Paths.PersistentDataPath;
        // The sign belongs to the main screen, so the opening dialog is played through and the
        // panel checked as shown first. Otherwise a hidden sign would prove nothing.
        Assert.True(Game.Tests.Ui.DialogTaps.PlayThrough(run.Host, run.Application.Resolve<MenuUI>().GetPanel<Ravnix.UI.DialogUI>()!));
        run.StepSeconds(1f);
        Assert.True(run.Application.Resolve<MenuUI>().GetPanel<Ravnix.UI.LevelUI>()!.IsShowed);
        Assert.False(sign.IsShown);

        Fill(run);
        resources.AddResource(Resource.Money, 10);
        run.Runtime.SetPaused(true);
        run.Runtime.SetPaused(false);
        // Long after the toast has gone, the sign is still up.
        run.StepSeconds(20f);
        Assert.True(sign.IsShown);

        File.Delete(data);
        Directory.CreateDirectory(data);
        // A fresh change gives the writer something to save, and the pause waits for it. The short
        // step afterwards lets the screen take the sign down.
        resources.AddResource(Resource.Money, 10);
        run.Runtime.SetPaused(true);
        run.Runtime.SetPaused(false);
        run.StepSeconds(0.1f);
        Assert.False(sign.IsShown);
    }

    [Fact]
    public void Quitting_with_the_disk_still_full_says_so_and_does_not_throw()
    {
        using var run = new GameRun().Boot();
        Fill(run);
        run.Application!.Resolve<ResourcesDataController>().AddResource(Resource.Money, 10);

        // The data path is still a plain file here, so the last write fails as well. Quit has to
        // return normally and leave the error in the log.
        run.Quit();

        Assert.Contains(run.Messages.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("closing with save files the disk refused", StringComparison.Ordinal));
    }
}
