using Engine.Diagnostics;
using Engine.Platform;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// Takes the writing of save files off the main thread. <see cref="Write"/> only hands the text over
/// (the record has already been turned into text on the main thread, so later changes to the record
/// cannot tear it); one writer thread writes the files through the inner streamer, in the order they
/// were handed over. While a file waits, a newer text for it replaces the waiting one, so a record
/// saved fifty times in a second is written as often as the disk keeps up, and always ends with its
/// newest text. Files handed over together (<see cref="TryWriteTogether"/>) wait as one write that the
/// inner streamer makes as one (see <see cref="FileDataStreamer"/>); a newer text of one of them joins that
/// write, and a write together with a file that already waits takes that file's place in the order.
///
/// A write the disk refuses (full, gone) keeps its text waiting, unless a newer one came meanwhile, and
/// is tried again after a pause that grows up to <see cref="MaxRetryDelay"/>; the inner streamer logs
/// it and reports it to the storage status, which tells the player. On pause, focus loss and quit the
/// caller waits until everything waiting has been tried once (<see cref="Drain"/>); after quitting
/// every write is made at once. Reads, deletes and keeping aside wait for the writes before them, so
/// they always see the files as the game last saved them.
/// </summary>
public sealed class BackgroundDataFileStreamer : IDataFileStreamer, IDisposable
{
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);

    private readonly IDataFileStreamer _inner;
    private readonly Logger _log;
    private readonly AppPlatform? _platform;
    private readonly object _gate = new();
    // The writes waiting, in the order they started waiting (each one file, or files written together),
    // the write each waiting file belongs to, and the newest text of each.
    private readonly List<List<string>> _order = new();
    private readonly Dictionary<string, List<string>> _writeOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _newest = new(StringComparer.Ordinal);
    private Thread? _thread;
    private bool _busy;
    private bool _draining;
    private bool _writeThrough;
    private bool _stopped;
    private TimeSpan _retryDelay;
    private DateTime _retryAtUtc;

    [Engine.DI.Inject]
    public BackgroundDataFileStreamer(FileDataStreamer inner, Logger log, AppPlatform platform)
        : this((IDataFileStreamer)inner, log, platform)
    {
    }

    public BackgroundDataFileStreamer(IDataFileStreamer inner, Logger log, AppPlatform? platform = null)
    {
        _inner = inner;
        _log = log;
        _platform = platform;
        if (platform is null) return;
        platform.PauseChanged += OnPauseChanged;
        platform.FocusChanged += OnFocusChanged;
        platform.Quitting += Quit;
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused) Drain();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) Drain();
    }

    /// <summary>Writes made by the inner streamer so far, failed ones included.</summary>
    public int WriteAttempts { get; private set; }

    /// <summary>True while some text waits to be written or is being written.</summary>
    public bool HasPending
    {
        get { lock (_gate) return _order.Count > 0 || _busy; }
    }

    public void Write(string filePath, string data) => TryWrite(filePath, data);

    /// <summary>Hands the text over; true, since the text is kept until it is written (after quitting: whether it was).</summary>
    public bool TryWrite(string filePath, string data) => Hand([(filePath, data)]);

    /// <summary>Hands the texts over as one write: the files change together, whenever the writer gets to them.</summary>
    public bool TryWriteTogether(IReadOnlyList<(string Path, string Text)> files) => files.Count == 0 || Hand(files);

    private bool Hand(IReadOnlyList<(string Path, string Text)> files)
    {
        lock (_gate)
        {
            Enqueue(files, front: false, keepNewer: false);
            if (!_writeThrough)
            {
                StartThread();
                Monitor.PulseAll(_gate);
                return true;
            }
        }
        return Drain();
    }

    public string? Read(string filePath)
    {
        Drain();
        return _inner.Read(filePath);
    }

    public void Delete(string filePath)
    {
        lock (_gate)
        {
            if (_newest.Remove(filePath) && _writeOf.Remove(filePath, out var write))
            {
                write.Remove(filePath);
                if (write.Count == 0) _order.Remove(write);
            }
        }
        Drain();
        _inner.Delete(filePath);
    }

    public string? KeepAside(string filePath)
    {
        Drain();
        return _inner.KeepAside(filePath);
    }

    /// <summary>
    /// Waits for the write under way, then makes every waiting write on the calling thread, in order,
    /// each tried once. True when nothing is left waiting; false when the disk refused some (their text
    /// stays waiting for the writer's next try).
    /// </summary>
    public bool Drain()
    {
        lock (_gate)
        {
            while (_busy || _draining) Monitor.Wait(_gate);
            _draining = true;
        }
        var failed = new List<List<(string Path, string Text)>>();
        try
        {
            while (Next() is { } write)
            {
                if (!Attempt(write)) failed.Add(write);
            }
        }
        finally
        {
            lock (_gate)
            {
                // What failed waits again ahead of anything newer, unless a newer text of its own came.
                for (int i = failed.Count - 1; i >= 0; i--) Enqueue(failed[i], front: true, keepNewer: true);
                if (failed.Count > 0) ScheduleRetry();
                else _retryDelay = TimeSpan.Zero;
                _retryAtUtc = failed.Count > 0 ? _retryAtUtc : default;
                _draining = false;
                Monitor.PulseAll(_gate);
            }
        }
        return failed.Count == 0;
    }

    /// <summary>
    /// Drains, and from then on writes every text at once on the caller's thread: the process is about
    /// to end, so the writer thread stops (a later write tries the refused ones again too).
    /// </summary>
    public void Quit()
    {
        lock (_gate) _writeThrough = true;
        bool drained = Drain();
        lock (_gate)
        {
            _stopped = true;
            Monitor.PulseAll(_gate);
        }
        if (!drained) _log.Error("BackgroundDataFileStreamer: the game is closing with save files the disk refused; their last changes are lost.");
    }

    public void Dispose()
    {
        if (_platform is { } platform)
        {
            platform.PauseChanged -= OnPauseChanged;
            platform.FocusChanged -= OnFocusChanged;
            platform.Quitting -= Quit;
        }
        Quit();
    }

    private List<(string Path, string Text)>? Next()
    {
        lock (_gate) return TakeFirst();
    }

    /// <summary>Takes the first waiting write with its texts out of the queue; the gate is held.</summary>
    private List<(string Path, string Text)>? TakeFirst()
    {
        if (_order.Count == 0) return null;
        var paths = _order[0];
        _order.RemoveAt(0);
        var write = new List<(string Path, string Text)>(paths.Count);
        foreach (var path in paths)
        {
            write.Add((path, _newest[path]));
            _newest.Remove(path);
            _writeOf.Remove(path);
        }
        return write;
    }

    /// <summary>
    /// Puts texts in the queue as one write; the gate is held. A file that already waits takes the new text
    /// (unless <paramref name="keepNewer"/>: a failed write coming back keeps what came meanwhile), and the
    /// writes it waits in join this one at the earliest of their places (or the front).
    /// </summary>
    private void Enqueue(IReadOnlyList<(string Path, string Text)> files, bool front, bool keepNewer)
    {
        if (keepNewer && files.All(f => _newest.ContainsKey(f.Path))) return;
        int place = front ? 0 : _order.Count;
        var joined = files.Select(f => f.Path).Distinct(StringComparer.Ordinal).ToList();
        foreach (var (path, _) in files)
        {
            if (!_writeOf.TryGetValue(path, out var waiting)) continue;
            // A write joined already is out of the order.
            int at = _order.IndexOf(waiting);
            if (at < 0) continue;
            if (!front) place = Math.Min(place, at);
            foreach (var other in waiting)
            {
                if (!joined.Contains(other)) joined.Add(other);
            }
            _order.RemoveAt(at);
        }
        foreach (var (path, text) in files)
        {
            if (!keepNewer || !_newest.ContainsKey(path)) _newest[path] = text;
        }
        // Within one write the order does not matter (the files change together); a fixed one keeps it
        // the same however the texts came in.
        joined.Sort(StringComparer.Ordinal);
        place = Math.Min(place, _order.Count);
        _order.Insert(place, joined);
        foreach (var path in joined) _writeOf[path] = joined;
    }

    private bool Attempt(List<(string Path, string Text)> write)
    {
        bool written;
        try
        {
            written = write.Count == 1 ? _inner.TryWrite(write[0].Path, write[0].Text) : _inner.TryWriteTogether(write);
        }
        catch (Exception e)
        {
            // The writer must outlive any fault of a streamer: the text waits for the next try.
            _log.Exception(e, "BackgroundDataFileStreamer: writing " + string.Join(", ", write.Select(w => w.Path)) + " failed");
            written = false;
        }
        lock (_gate) WriteAttempts++;
        return written;
    }

    private void ScheduleRetry()
    {
        _retryDelay = _retryDelay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
        _retryAtUtc = DateTime.UtcNow + _retryDelay;
    }

    private void StartThread()
    {
        if (_thread is not null || _stopped) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "Save file writer" };
        _thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            List<(string Path, string Text)> write;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_order.Count > 0 && !_draining && !_busy)
                    {
                        var wait = _retryAtUtc - DateTime.UtcNow;
                        if (wait <= TimeSpan.Zero) break;
                        Monitor.Wait(_gate, wait);
                        continue;
                    }
                    Monitor.Wait(_gate);
                }
                write = TakeFirst()!;
                _busy = true;
            }

            bool written = Attempt(write);
            lock (_gate)
            {
                _busy = false;
                if (written)
                {
                    _retryDelay = TimeSpan.Zero;
                }
                else
                {
                    Enqueue(write, front: true, keepNewer: true);
                    ScheduleRetry();
                }
                Monitor.PulseAll(_gate);
            }
        }
    }
}
