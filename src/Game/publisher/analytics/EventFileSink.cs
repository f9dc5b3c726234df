using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Platform;

namespace QuorvelinSpace;

/// <summary>
/// The desktop's end of the publisher's event call: every event becomes one line of JSON in
/// <c>analytics/events.jsonl</c> of the persistent data folder,
/// <c>{"event":NAME,"time":UTC,"fps":TEXT,"record":{the event record}}</c>.
///
/// <see cref="Write"/> only queues the three texts; one writer thread of the sink builds the lines and appends
/// them, each batch in one write of whole lines, so the main thread never waits for the disk. A process killed
/// in the middle of a write can at worst leave the last line cut short: the next start cuts such a tail off
/// before it appends, so every line of the file parses. Past <see cref="MaxFileBytes"/> the file becomes
/// <c>events.1.jsonl</c> (replacing the one before) and a new one starts, so the two files never hold much more
/// than twice that. The queue is bounded too (<see cref="MaxPendingEvents"/>): while the disk is stuck, events
/// past it are dropped and counted in the log. On pause, focus loss and quit the caller waits until the queued
/// events are written (at most <see cref="DrainTimeout"/>).
/// </summary>
public sealed class EventFileSink : IAnalyticsEventSink, IDisposable
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const string RolledFileName = "events.1.jsonl";
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;
    public const int MaxPendingEvents = 100_000;
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan BatchInterval = TimeSpan.FromMilliseconds(100);
    private const int BatchSize = 512;

    private readonly Logger _log;
    private readonly AppPlatform? _platform;
    private readonly object _gate = new();
    private Queue<Pending> _queue = new();
    private Queue<Pending> _spare = new();
    private Thread? _thread;
    private FileStream? _file;
    private bool _busy;
    private bool _idle;
    private int _drainers;
    private bool _stopped;
    private bool _failing;
    private long _dropped;

    public EventFileSink(string persistentDataFolder, Logger log, AppPlatform? platform = null, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1024L);
        Folder = Path.Combine(persistentDataFolder, FolderName);
        FilePath = Path.Combine(Folder, FileName);
        RolledFilePath = Path.Combine(Folder, RolledFileName);
        MaxFileBytes = maxFileBytes;
        _log = log;
        _platform = platform;
        if (platform is null) return;
        platform.PauseChanged += OnPauseChanged;
        platform.FocusChanged += OnFocusChanged;
        platform.Quitting += OnQuitting;
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string RolledFilePath { get; }
    public long MaxFileBytes { get; }

    /// <summary>Events dropped because the queue was full, since the sink was made.</summary>
    public long DroppedEvents => Interlocked.Read(ref _dropped);

    public void Write(string eventName, string recordJson, string fps)
    {
        var pending = new Pending(eventName ?? "", recordJson ?? "{}", fps ?? "", DateTime.UtcNow);
        lock (_gate)
        {
            if (_stopped) return;
            if (_queue.Count >= MaxPendingEvents)
            {
                if (Interlocked.Increment(ref _dropped) == 1) _log.Warning("Analytics: the events file cannot keep up; events are dropped until it does");
                return;
            }
            _queue.Enqueue(pending);
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Analytics events writer" };
                _thread.Start();
            }
            else if (_idle || _queue.Count == BatchSize) Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every queued event has been written, or <paramref name="timeout"/> passed; true when they were.</summary>
    public bool Drain(TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? DrainTimeout);
        lock (_gate)
        {
            _drainers++;
            try
            {
                Monitor.PulseAll(_gate);
                while (_queue.Count > 0 || _busy)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _thread is null) return false;
                    Monitor.Wait(_gate, left);
                }
            }
            finally
            {
                _drainers--;
            }
        }
        return true;
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused) Drain();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) Drain();
    }

    private void OnQuitting() => Dispose();

    /// <summary>Writes what is queued (waiting at most <see cref="DrainTimeout"/>), stops the writer, which closes the file.</summary>
    public void Dispose()
    {
        if (_platform is not null)
        {
            _platform.PauseChanged -= OnPauseChanged;
            _platform.FocusChanged -= OnFocusChanged;
            _platform.Quitting -= OnQuitting;
        }
        Drain();
        Thread? thread;
        lock (_gate)
        {
            if (_stopped) return;
            _stopped = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join(DrainTimeout);
    }

    /// <summary>
    /// Waits, holding the gate, until a batch is due: at once for a drain, a stop or a full batch, else after
    /// <see cref="BatchInterval"/> once something waits, so a steady stream of events costs the main thread no wake-up
    /// of this thread each. False when the thread ends: stopped with nothing left, or idle past <see cref="IdleExit"/>.
    /// </summary>
    private bool WaitForBatch()
    {
        while (true)
        {
            if (_queue.Count > 0 && (_stopped || _drainers > 0 || _queue.Count >= BatchSize)) return true;
            if (_stopped)
            {
                CloseFile();
                return false;
            }
            if (_queue.Count > 0)
            {
                Monitor.Wait(_gate, BatchInterval);
                if (_queue.Count > 0) return true;
                continue;
            }
            _idle = true;
            bool woken = Monitor.Wait(_gate, IdleExit);
            _idle = false;
            if (!woken && _queue.Count == 0 && !_stopped)
            {
                // Nothing for a while: the thread ends and the file closes; the next event starts them again.
                CloseFile();
                _thread = null;
                return false;
            }
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // The lines were flushed with their batch; a failing close loses nothing more.
        }
        _file = null;
    }

    private void Run()
    {
        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        while (true)
        {
            Queue<Pending> batch;
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
                if (!WaitForBatch()) return;
                // The two queues swap, so the main thread keeps queueing into an empty one while this one is written.
                batch = _queue;
                _queue = _spare;
                _spare = batch;
                _busy = true;
            }
            WriteBatch(batch, buffer);
            batch.Clear();
        }
    }

    private void WriteBatch(Queue<Pending> batch, ArrayBufferWriter<byte> buffer)
    {
        try
        {
            var file = _file ??= Open();
            buffer.ResetWrittenCount();
            foreach (var e in batch)
            {
                int before = buffer.WrittenCount;
                AppendLine(buffer, e);
                // A line that would carry the file past its size goes into a new file: what came before it is
                // written first, then the file rolls over, and the line starts the new one.
                if (file.Length + buffer.WrittenCount > MaxFileBytes && file.Length + before > 0)
                {
                    file.Write(buffer.WrittenSpan[..before]);
                    var line = buffer.WrittenSpan[before..].ToArray();
                    file = RollOver(file);
                    buffer.ResetWrittenCount();
                    buffer.Write(line);
                }
            }
            // One write of whole lines: a kill can cut it short, never interleave it with another.
            file.Write(buffer.WrittenSpan);
            file.Flush();
            if (_failing)
            {
                _failing = false;
                _log.Info("Analytics: the events file is written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file?.Dispose();
            _file = null;
            if (!_failing) _log.Warning("Analytics: the events file cannot be written, " + batch.Count.ToString(CultureInfo.InvariantCulture) + " events lost: " + e.Message);
            _failing = true;
        }
        finally
        {
            long dropped = Interlocked.Exchange(ref _dropped, 0);
            if (dropped > 0) _log.Warning("Analytics: " + dropped.ToString(CultureInfo.InvariantCulture) + " events were dropped while the events file could not keep up");
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Folder);
        // No buffer of the stream's own: each batch reaches the file in the one write it is given.
        var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        CutUnfinishedLine(file);
        file.Seek(0, SeekOrigin.End);
        return file;
    }

    private FileStream RollOver(FileStream file)
    {
        file.Dispose();
        _file = null;
        File.Move(FilePath, RolledFilePath, overwrite: true);
        return _file = Open();
    }

    /// <summary>Cuts off a last line without its end, which only a process killed while it wrote leaves.</summary>
    internal static void CutUnfinishedLine(FileStream file)
    {
        long length = file.Length;
        if (length == 0) return;
        var chunk = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int size = (int)Math.Min(chunk.Length, end);
            file.Seek(end - size, SeekOrigin.Begin);
            file.ReadExactly(chunk, 0, size);
            int last = Array.LastIndexOf(chunk, (byte)'\n', size - 1, size);
            if (last >= 0)
            {
                long keep = end - size + last + 1;
                if (keep != length) file.SetLength(keep);
                return;
            }
            end -= size;
        }
        file.SetLength(0);
    }

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void AppendLine(ArrayBufferWriter<byte> buffer, in Pending e)
    {
        using var json = new Utf8JsonWriter(buffer, LineOptions);
        json.WriteStartObject();
        json.WriteString("event", e.Name);
        json.WriteString("time", e.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteString("fps", e.Fps);
        json.WritePropertyName("record");
        WriteRecord(json, e.RecordJson);
        json.WriteEndObject();
        json.Flush();
        buffer.Write("\n"u8);
    }

    /// <summary>
    /// The record as it came when it is one JSON value on one line (as the serializer writes it), re-written on one
    /// line when it spans several, and as a text when it is no JSON, so no record ever breaks its line.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter json, string record)
    {
        try
        {
            if (record.AsSpan().IndexOfAny('\n', '\r') < 0)
            {
                json.WriteRawValue(record);
                return;
            }
            using var parsed = JsonDocument.Parse(record);
            parsed.RootElement.WriteTo(json);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            json.WriteStringValue(record);
        }
    }

    private readonly record struct Pending(string Name, string RecordJson, string Fps, DateTime TimeUtc);
}
