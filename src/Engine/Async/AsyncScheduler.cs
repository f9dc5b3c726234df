using Engine.Timing;

namespace Engine.Async;

/// <summary>
/// Awaitable waits on the frame loop: delays on game or real time, frame and fixed-step waits and
/// condition waits. Each is resolved by the loop at its point of the frame and resumes, through the
/// <see cref="MainThreadContext"/>, on the main thread. Cancelling a wait cancels its task.
/// A wait keeps what it waits for as data (<see cref="WaitCondition"/>), not as a closure, so a wait costs
/// only its task; <see cref="ReusableWait"/> and <see cref="GameTimer"/> wait again and again without allocating.
/// </summary>
public sealed class AsyncScheduler
{
    private readonly GameClock _clock;
    private readonly List<WaitEntry> _update = new();
    private readonly List<WaitEntry> _fixed = new();
    private readonly List<WaitEntry> _endOfFrame = new();
    private long _fixedStepCount;
    // The copy a resolve walks, kept between frames; taken while in use, so a resolve inside a resolve makes its own.
    private List<WaitEntry>? _spare = new();

    internal AsyncScheduler(GameClock clock) => _clock = clock;

    public int PendingCount => _update.Count + _fixed.Count + _endOfFrame.Count;

    /// <summary>Waits <paramref name="seconds"/> of game time (frozen while the time scale is 0), or of real time.</summary>
    public Task Delay(float seconds, bool realtime = false, CancellationToken cancellationToken = default) =>
        Add(_update, DelayCondition(seconds, realtime), cancellationToken);

    public Task Delay(TimeSpan duration, bool realtime = false, CancellationToken cancellationToken = default) =>
        Delay((float)duration.TotalSeconds, realtime, cancellationToken);

    /// <summary>Waits until the next frame's update has run.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default) =>
        Add(_update, new WaitCondition(WaitKind.Frame, 0, _clock.FrameCount, null), cancellationToken);

    /// <summary>Waits until the end of the current frame, after drawing.</summary>
    public Task EndOfFrame(CancellationToken cancellationToken = default) =>
        Add(_endOfFrame, new WaitCondition(WaitKind.Always, 0, 0, null), cancellationToken);

    /// <summary>Waits until the next fixed step has run.</summary>
    public Task NextFixedStep(CancellationToken cancellationToken = default)
    {
        // Asked for inside a step, the step that is running is not the next one.
        long step = _fixedStepCount + (_clock.InFixedStep ? 1 : 0);
        return Add(_fixed, new WaitCondition(WaitKind.FixedStep, 0, step, null), cancellationToken);
    }

    /// <summary>Completes once <paramref name="condition"/> is true, checked now and then once a frame after update.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        WaitFor(condition, WaitKind.Until, cancellationToken);

    /// <summary>Completes once <paramref name="condition"/> is false, checked now and then once a frame after update.</summary>
    public Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default) =>
        WaitFor(condition, WaitKind.While, cancellationToken);

    private Task WaitFor(Func<bool> condition, WaitKind kind, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        var wait = new WaitCondition(kind, 0, 0, condition);
        if (IsReady(wait)) return Task.CompletedTask;
        return Add(_update, wait, cancellationToken);
    }

    /// <summary>What a delay of <paramref name="seconds"/> started now waits for.</summary>
    internal WaitCondition DelayCondition(float seconds, bool realtime) =>
        realtime
            ? new WaitCondition(WaitKind.Realtime, _clock.RealtimeSinceStartup + seconds, 0, null)
            // Even a zero delay yields to the next frame, so a loop of delays never spins inside one frame.
            : new WaitCondition(WaitKind.GameTime, _clock.ElapsedTime + seconds, _clock.FrameCount, null);

    /// <summary>Whether what <paramref name="wait"/> waits for has come; a condition's exception passes through.</summary>
    internal bool IsReady(in WaitCondition wait) => wait.Kind switch
    {
        WaitKind.Always => true,
        WaitKind.GameTime => _clock.FrameCount > wait.Count && _clock.ElapsedTime >= wait.Until - 1e-9,
        WaitKind.Realtime => _clock.RealtimeSinceStartup >= wait.Until - 1e-9,
        WaitKind.Frame => _clock.FrameCount > wait.Count,
        WaitKind.FixedStep => _fixedStepCount > wait.Count,
        WaitKind.Until => wait.Condition!(),
        WaitKind.While => !wait.Condition!(),
        _ => throw new InvalidOperationException($"Unknown wait kind {wait.Kind}."),
    };

    /// <summary>Puts a reusable entry on the update round; it is taken off when it is finished or ready.</summary>
    internal void AddToUpdate(WaitEntry entry)
    {
        // An entry restarted before the round took its last wait off is on the round already.
        if (entry.Listed) return;
        entry.Listed = true;
        _update.Add(entry);
    }

    internal void ResolveUpdate() => Resolve(_update);

    internal void ResolveFixedStep()
    {
        _fixedStepCount++;
        Resolve(_fixed);
    }

    internal void ResolveEndOfFrame() => Resolve(_endOfFrame);

    private static Task Add(List<WaitEntry> list, WaitCondition wait, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var waiter = new Waiter(wait, token);
        list.Add(waiter);
        return waiter.Task;
    }

    private void Resolve(List<WaitEntry> list)
    {
        if (list.Count == 0) return;
        // Completing a waiter can add new ones (a loop awaiting again); those wait for the next round.
        var snapshot = _spare ?? new List<WaitEntry>();
        _spare = null;
        snapshot.AddRange(list);
        try
        {
            ResolveEach(list, snapshot);
        }
        finally
        {
            snapshot.Clear();
            _spare = snapshot;
        }
    }

    private void ResolveEach(List<WaitEntry> list, List<WaitEntry> snapshot)
    {
        foreach (var w in snapshot)
        {
            bool done;
            try
            {
                done = w.IsFinished || IsReady(w.Condition);
            }
            catch (Exception e)
            {
                list.Remove(w);
                w.Listed = false;
                w.Fail(e);
                continue;
            }
            if (done)
            {
                list.Remove(w);
                w.Listed = false;
                w.Complete();
            }
        }
    }

    private sealed class Waiter : WaitEntry
    {
        private readonly TaskCompletionSource _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenRegistration _registration;

        public Waiter(WaitCondition wait, CancellationToken token)
        {
            Condition = wait;
            if (token.CanBeCanceled)
                _registration = token.Register(static s => ((Waiter)s!)._tcs.TrySetCanceled(), this);
        }

        public Task Task => _tcs.Task;
        public override bool IsFinished => _tcs.Task.IsCompleted;

        public override void Complete()
        {
            _registration.Dispose();
            _tcs.TrySetResult();
        }

        public override void Fail(Exception e)
        {
            _registration.Dispose();
            _tcs.TrySetException(e);
        }
    }
}

/// <summary>The kinds of thing a wait waits for.</summary>
internal enum WaitKind
{
    Always,
    GameTime,
    Realtime,
    Frame,
    FixedStep,
    Until,
    While,
}

/// <summary>What one wait waits for: a time, a frame or step count, or a condition.</summary>
internal readonly record struct WaitCondition(WaitKind Kind, double Until, long Count, Func<bool>? Condition);

/// <summary>One wait on a round of the scheduler.</summary>
internal abstract class WaitEntry
{
    public WaitCondition Condition;

    /// <summary>On a round now (kept for the reusable entries, which are put on again and again).</summary>
    public bool Listed;

    /// <summary>Ended already (cancelled), so the round only takes it off.</summary>
    public abstract bool IsFinished { get; }

    public abstract void Complete();

    public abstract void Fail(Exception e);
}
