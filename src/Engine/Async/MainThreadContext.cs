using Engine.Diagnostics;

namespace Engine.Async;

/// <summary>
/// The synchronization context of the main thread. Continuations posted to it run when the frame loop
/// pumps it, so every awaited game routine resumes on the main thread inside the loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private readonly Logger _log;
    private List<(SendOrPostCallback Callback, object? State)> _queue = new();
    private List<(SendOrPostCallback Callback, object? State)> _running = new();

    public MainThreadContext(Logger log)
    {
        _log = log;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount
    {
        get { lock (_gate) return _queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what was posted, including what those callbacks post in turn, up to a bound that keeps a
    /// routine that re-posts itself forever from freezing the frame.
    /// </summary>
    public void Pump(int maxRounds = 64)
    {
        for (int round = 0; round < maxRounds; round++)
        {
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                (_queue, _running) = (_running, _queue);
            }
            foreach (var (callback, state) in _running)
            {
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    _log.Exception(e, "MainThreadContext: a continuation threw");
                }
            }
            _running.Clear();
        }
    }
}
