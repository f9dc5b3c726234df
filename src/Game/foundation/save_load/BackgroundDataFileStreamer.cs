using Engine.Diagnostics;
using Engine.Platform;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// Takes the writing of save files off the main thread. <see cref="Write"/> only hands the text over
/// (the record has already been turned into text on the main thread, so later changes to the record
/// cannot tear it); one writer thread writes the files through the inner streamer, in the order they
/// were handed over. While a file waits, a newer text for it replaces the waiting one, so a record
/// saved fifty times in a second is written as often as the disk keeps up, and always ends with its
/// newest text.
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
    // The files waiting, in the order they started waiting, and the newest text of each.
    private readonly List<string> _order = new();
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
    public bool TryWrite(string filePath, string data)
    {
        lock (_gate)
        {
            if (!_newest.ContainsKey(filePath)) _order.Add(filePath);
            _newest[filePath] = data;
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
            if (_newest.Remove(filePath)) _order.Remove(filePath);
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
        var failed = new List<(string Path, string Text)>();
        try
        {
            while (Next() is { } write)
            {
                if (!Attempt(write.Path, write.Text)) failed.Add(write);
            }
        }
        finally
        {
            lock (_gate)
            {
                // What failed waits again ahead of anything newer, unless a newer text of its own came.
                for (int i = failed.Count - 1; i >= 0; i--) Requeue(failed[i].Path, failed[i].Text);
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

    private (string Path, string Text)? Next()
    {
        lock (_gate)
        {
            if (_order.Count == 0) return null;
            var path = _order[0];
            _order.RemoveAt(0);
            var text = _newest[path];
            _newest.Remove(path);
            return (path, text);
        }
    }

    private bool Attempt(string path, string text)
    {
        bool written;
        try
        {
            written = _inner.TryWrite(path, text);
        }
        catch (Exception e)
        {
            // The writer must outlive any fault of a streamer: the text waits for the next try.
            _log.Exception(e, "BackgroundDataFileStreamer: writing " + path + " failed");
            written = false;
        }
        lock (_gate) WriteAttempts++;
        return written;
    }

    private void Requeue(string path, string text)
    {
        if (_newest.ContainsKey(path)) return;
        _order.Insert(0, path);
        _newest[path] = text;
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
            string path, text;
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
                path = _order[0];
                _order.RemoveAt(0);
                text = _newest[path];
                _newest.Remove(path);
                _busy = true;
            }

            bool written = Attempt(path, text);
            lock (_gate)
            {
                _busy = false;
                if (written)
                {
                    _retryDelay = TimeSpan.Zero;
                }
                else
                {
                    Requeue(path, text);
                    ScheduleRetry();
                }
                Monitor.PulseAll(_gate);
            }
        }
    }
}
