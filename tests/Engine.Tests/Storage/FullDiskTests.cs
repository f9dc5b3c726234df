/*
 * Checks what happens when storage refuses a write, from the log file through the shared storage
 * status to the replacing of a file. Failures must not escape from logging, must be announced once
 * per outage, and must leave the previous file intact. Reports may come from a writer thread, but
 * handlers run on the main thread during a runtime tick.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

/// <summary>Writers over a disk that refuses every byte: /dev/full answers each write with "no space left".</summary>
public sealed class FullDiskTests
{
    private const string FullDevice = "/dev/full";

    [Fact]
    public void A_log_file_on_a_full_disk_loses_its_lines_and_never_throws_closing_included()
    {
        // Where the system has no such device, the test ends here and passes without checking
        // anything.
        if (!File.Exists(FullDevice)) return;
        var log = new Logger();
        var memory = new MemoryLogSink();
        var sink = new FileLogSink(FullDevice);
        log.AddSink(sink);
        log.AddSink(memory);

        for (int i = 0; i < 3; i++) log.Error("the disk is full");
        sink.Dispose();
        log.Info("after closing");

        // Only the three lines written while the sink was open count as lost; the one logged after
        // closing does not. The memory sink still receives all four, so one failing sink does not
        // starve another.
        Assert.Equal(3, sink.LostLines);
        Assert.Equal(4, memory.Entries.Count);
    }

    [Fact]
    public void The_storage_status_tells_once_per_outage_and_again_after_saving_worked()
    {
        var status = new StorageStatus();
        var told = new List<string>();
        int again = 0;
        status.CannotSave += told.Add;
        status.SavingAgain += () => again++;

        status.ReportFailure("a", "disk full");
        status.ReportFailure("b", "disk full");
        status.ReportFailure("a", "disk full");
        status.ReportSuccess("a");
        // Three failures under two names make one outage and one message. Success for "a" does not
        // end it, because "b" is still failing.
        Assert.Equal((1, 0, true), (told.Count, again, status.IsFailing));
        status.ReportSuccess("b");
        status.ReportSuccess("b");
        // The second success for "b" finds no outage left to end, so it announces nothing.
        Assert.Equal((1, 1, false), (told.Count, again, status.IsFailing));
        status.ReportFailure("c", "gone");
        Assert.Equal(2, told.Count);
    }

    [Fact]
    public void A_failure_reported_by_the_writer_thread_reaches_the_handlers_on_the_main_thread_in_the_next_frame()
    {
        var runtime = new Engine.Hosting.EngineRuntime(new Logger());
        var status = StorageStatus.Of(runtime);
        var told = new List<int>();
        status.CannotSave += _ => told.Add(Environment.CurrentManagedThreadId);

        var writer = new Thread(() => status.ReportFailure("Progress.bin", "disk full"));
        writer.Start();
        writer.Join();
        // Join guarantees the report has been made by now, so an empty list proves it is waiting
        // for the tick and not merely late.
        Assert.Empty(told);
        runtime.Tick(1f / 60f, 1d / 60d);

        Assert.Equal([Environment.CurrentManagedThreadId], told);
        Assert.Same(status, StorageStatus.Of(runtime));
    }

    [Fact]
    public void A_replace_that_fails_leaves_the_old_file_whole_and_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.Write("Progress.bin", "old");

        // The callback that writes the new content throws, which stands in for the disk filling up
        // midway.
        Assert.ThrowsAny<IOException>(() => DurableFile.Replace(path, _ => throw new IOException("No space left on device")));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(path + DurableFile.TemporarySuffix));
        DurableFile.Replace(path, s => s.Write("new"u8));
        Assert.Equal("new", File.ReadAllText(path));
    }
}
