/*
 * Exercises the sink that appends analytics events to a file, one JSON object per line. Write
 * takes an event and Drain lets a test wait until it has been handled, after which the file is
 * read back and each line parsed. The tests cover repair of a file cut off mid-line, rolling over
 * at a size limit, writing the rest on quit, and a folder that cannot be created. Each works in
 * its own temporary folder.
 */
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Hosting;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public sealed class EventFileSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("waystation-events-");
    private readonly Logger _log = new();

    /// <summary>
    /// Tests dispose or shut down their sink before this runs; on some systems a file still open
    /// would make the delete fail.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The level serves as a serial number by which tests recognise records and check their order.
    /// </summary>
    private static string Record(int level, string context = "") =>
        new QuorvelinSendEventJson { level = level, context = context, revenue = 0.5, batch_mode = true }.ToJson();

    /// <summary>
    /// Parse throws on a broken line, so reading a file is itself the check that every line is
    /// whole JSON. Clone detaches each element from its document.
    /// </summary>
    private static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();

    [Fact]
    public void Every_event_becomes_one_parsable_line_with_its_name_fps_and_record_in_order()
    {
        using var sink = new EventFileSink(_folder.FullName, _log);
        sink.Write("level_start", Record(3, "line\nbreak \"quoted\" ünï"), "");
        sink.Write("ping", Record(0), "[60,59]");
        // The file may be read only after draining, because a written event can still be waiting
        // in the queue.
        Assert.True(sink.Drain());

        var lines = ReadLines(Path.Combine(_folder.FullName, "analytics", "events.jsonl"));
        Assert.Equal(["level_start", "ping"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(["", "[60,59]"], lines.Select(l => l.GetProperty("fps").GetString()));
        var record = lines[0].GetProperty("record");
        Assert.Equal(3, record.GetProperty("level").GetInt32());
        // The context holds a line break, which must be escaped in the file or the event would
        // spread over two lines.
        Assert.Equal("line\nbreak \"quoted\" ünï", record.GetProperty("context").GetString());
        // Pins the number of fields in a record, so adding or removing one has to be reflected
        // here.
        Assert.Equal(24, record.EnumerateObject().Count());
    }

    /// <summary>
    /// In the first case the whole line "a" stays and the half-written "b" goes, so the file ends
    /// with two lines including the new one. A file that already ends in a line break loses
    /// nothing, and one with no line break at all is emptied.
    /// </summary>
    [Theory]
    [InlineData("{\"event\":\"a\",\"record\":{}}\n{\"event\":\"b\",\"rec", 1)]
    [InlineData("{\"event\":\"a\",\"record\":{}}\n", 1)]
    [InlineData("{\"event\":\"half", 0)]
    [InlineData("", 0)]
    public void A_line_cut_short_by_a_kill_is_cut_off_before_the_next_events_are_appended(string left, int keptLines)
    {
        var path = Path.Combine(_folder.FullName, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, left);

        using (var sink = new EventFileSink(_folder.FullName, _log))
        {
            sink.Write("app_start", Record(0), "");
            Assert.True(sink.Drain());
        }

        var lines = ReadLines(path);
        Assert.Equal(keptLines + 1, lines.Length);
        Assert.Equal("app_start", lines[^1].GetProperty("event").GetString());
    }

    [Fact]
    public void A_long_tail_without_a_line_end_is_cut_back_to_the_last_whole_line()
    {
        var path = Path.Combine(_folder.FullName, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The cut tail is longer than the chunk the repair reads from the end at a time.
        File.WriteAllText(path, "{\"event\":\"whole\"}\n{\"event\":\"" + new string('x', 10_000));

        using (var sink = new EventFileSink(_folder.FullName, _log))
        {
            sink.Write("next", Record(1), "");
            Assert.True(sink.Drain());
        }

        // The 10,000 characters without a line end are gone, and the new event directly follows
        // the last whole line.
        Assert.Equal(["whole", "next"], ReadLines(path).Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void Past_its_size_the_file_rolls_over_to_the_one_before_and_both_stay_whole_and_bounded()
    {
        // The limit is 16,384 bytes. 400 records with 100 characters of context each exceed 40,000
        // bytes, more than two files can hold, so the oldest events have to be dropped.
        const long max = 16 * 1024;
        using (var sink = new EventFileSink(_folder.FullName, _log, maxFileBytes: max))
        {
            for (int i = 0; i < 400; i++)
            {
                sink.Write("ping", Record(i, new string('c', 100)), "");
                // Draining at every 37th event splits the input into uneven batches, so the limit
                // must hold across batches as well as within one.
                if (i % 37 == 0) Assert.True(sink.Drain());
            }
            Assert.True(sink.Drain());
        }

        var current = Path.Combine(_folder.FullName, "analytics", "events.jsonl");
        var rolled = Path.Combine(_folder.FullName, "analytics", "events.1.jsonl");
        Assert.InRange(new FileInfo(current).Length, 1, max);
        Assert.InRange(new FileInfo(rolled).Length, 1, max);
        // The newest events are kept, in order, across the two files.
        var levels = ReadLines(rolled).Concat(ReadLines(current)).Select(l => l.GetProperty("record").GetProperty("level").GetInt32()).ToArray();
        // If 50 records survive, their levels must run from 350 to 399: no gap, no repeat, and the
        // last event written is present.
        Assert.Equal(Enumerable.Range(400 - levels.Length, levels.Length), levels);
    }

    [Fact]
    public void A_record_that_is_no_json_still_gives_a_line_that_parses()
    {
        using var sink = new EventFileSink(_folder.FullName, _log);
        // Text that is not JSON is kept as a JSON string, so nothing is lost and the line still
        // parses.
        sink.Write("odd", "{not json", "");
        // Valid JSON spread over several lines has to be brought onto one, since the file is read
        // line by line.
        sink.Write("indented", "{\n  \"level\": 2\n}", "");
        Assert.True(sink.Drain());

        var lines = ReadLines(Path.Combine(_folder.FullName, "analytics", "events.jsonl"));
        Assert.Equal("{not json", lines[0].GetProperty("record").GetString());
        Assert.Equal(2, lines[1].GetProperty("record").GetProperty("level").GetInt32());
    }

    [Fact]
    public void Quitting_writes_what_is_queued_and_later_events_are_not_written()
    {
        var host = new HeadlessHost();
        var sink = new EventFileSink(_folder.FullName, _log, host.Runtime.Platform);
        // Drain is not called here, so all 1000 lines must be written by the time Quit returns.
        for (int i = 0; i < 1000; i++) sink.Write("e", Record(i), "");

        host.Runtime.Quit();
        sink.Write("after", Record(0), "");

        var lines = ReadLines(Path.Combine(_folder.FullName, "analytics", "events.jsonl"));
        Assert.Equal(1000, lines.Length);
        Assert.DoesNotContain(lines, l => l.GetProperty("event").GetString() == "after");
    }

    [Fact]
    public void A_folder_that_cannot_be_written_loses_the_events_with_one_warning_and_never_throws()
    {
        // A file where the sink's folder would be: the folder cannot be made.
        File.WriteAllText(Path.Combine(_folder.FullName, "analytics"), "in the way");
        var messages = new MemoryLogSink();
        _log.AddSink(messages);
        using var sink = new EventFileSink(_folder.FullName, _log);

        for (int i = 0; i < 3; i++)
        {
            sink.Write("e", Record(i), "");
            // Drain must report success even though the write failed, so that a caller is not held
            // up by an unwritable folder.
            Assert.True(sink.Drain());
        }

        // Three events fail one after another, but only the first failure may be logged.
        Assert.Single(messages.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics: the events file cannot be written", StringComparison.Ordinal));
    }
}
