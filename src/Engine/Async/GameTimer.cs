namespace Engine.Async;

/// <summary>
/// A timer that one object starts again and again without allocating: once its game (or real) time has passed
/// it calls its callback, at the point of the frame where an awaited delay resumes (after the update, through the
/// main thread's context). Starting it again replaces the running wait; stopping it drops the call, even one
/// already on its way.
/// </summary>
public sealed class GameTimer
{
    private static readonly SendOrPostCallback FireCallback = static s => ((GameTimer)s!).Fire();

    private readonly AsyncScheduler _scheduler;
    private readonly SynchronizationContext _context;
    private readonly Action _elapsed;
    private readonly Entry _entry;
    private bool _running;
    private bool _posted;

    /// <param name="context">Where the callback runs; the runtime's main thread context.</param>
    public GameTimer(AsyncScheduler scheduler, SynchronizationContext context, Action elapsed)
    {
        _scheduler = scheduler;
        _context = context;
        _elapsed = elapsed;
        _entry = new Entry(this);
    }

    /// <summary>Started and its callback has not run yet.</summary>
    public bool IsRunning => _running;

    /// <summary>Calls back after <paramref name="seconds"/> of game time (even zero waits for the next frame), or of real time.</summary>
    public void Start(float seconds, bool realtime = false)
    {
        _entry.Condition = _scheduler.DelayCondition(seconds, realtime);
        _running = true;
        _posted = false;
        _scheduler.AddToUpdate(_entry);
    }

    /// <summary>Drops the wait and any call on its way.</summary>
    public void Stop()
    {
        _running = false;
        _posted = false;
    }

    private void Elapsed()
    {
        if (!_running || _posted) return;
        _posted = true;
        _context.Post(FireCallback, this);
    }

    private void Fire()
    {
        // Stopped, or started again, since the call was posted.
        if (!_running || !_posted) return;
        _running = false;
        _posted = false;
        _elapsed();
    }

    private sealed class Entry(GameTimer owner) : WaitEntry
    {
        public override bool IsFinished => !owner._running || owner._posted;

        public override void Complete() => owner.Elapsed();

        public override void Fail(Exception e) => owner.Elapsed();
    }
}
