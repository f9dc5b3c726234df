using Engine.Timing;

namespace Engine.Async;

/// <summary>
/// Awaitable waits on the frame loop: delays on game or real time, frame and fixed-step waits and
/// condition waits. Each is resolved by the loop at its point of the frame and resumes, through the
/// <see cref="MainThreadContext"/>, on the main thread. Cancelling a wait cancels its task.
/// </summary>
public sealed class AsyncScheduler
{
    private readonly GameClock _clock;
    private readonly List<Waiter> _update = new();
    private readonly List<Waiter> _fixed = new();
    private readonly List<Waiter> _endOfFrame = new();
    private long _fixedStepCount;
    // The copy a resolve walks, kept between frames; taken while in use, so a resolve inside a resolve makes its own.
    private List<Waiter>? _spare = new();

    internal AsyncScheduler(GameClock clock) => _clock = clock;

    public int PendingCount => _update.Count + _fixed.Count + _endOfFrame.Count;

    /// <summary>Waits <paramref name="seconds"/> of game time (frozen while the time scale is 0), or of real time.</summary>
    public Task Delay(float seconds, bool realtime = false, CancellationToken cancellationToken = default)
    {
        if (realtime)
        {
            double until = _clock.RealtimeSinceStartup + seconds;
            return Add(_update, () => _clock.RealtimeSinceStartup >= until - 1e-9, cancellationToken);
        }
        double target = _clock.ElapsedTime + seconds;
        long frame = _clock.FrameCount;
        // Even a zero delay yields to the next frame, so a loop of delays never spins inside one frame.
        return Add(_update, () => _clock.FrameCount > frame && _clock.ElapsedTime >= target - 1e-9, cancellationToken);
    }

    public Task Delay(TimeSpan duration, bool realtime = false, CancellationToken cancellationToken = default) =>
        Delay((float)duration.TotalSeconds, realtime, cancellationToken);

    /// <summary>Waits until the next frame's update has run.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default)
    {
        long frame = _clock.FrameCount;
        return Add(_update, () => _clock.FrameCount > frame, cancellationToken);
    }

    /// <summary>Waits until the end of the current frame, after drawing.</summary>
    public Task EndOfFrame(CancellationToken cancellationToken = default) => Add(_endOfFrame, static () => true, cancellationToken);

    /// <summary>Waits until the next fixed step has run.</summary>
    public Task NextFixedStep(CancellationToken cancellationToken = default)
    {
        // Asked for inside a step, the step that is running is not the next one.
        long step = _fixedStepCount + (_clock.InFixedStep ? 1 : 0);
        return Add(_fixed, () => _fixedStepCount > step, cancellationToken);
    }

    /// <summary>Completes once <paramref name="condition"/> is true, checked now and then once a frame after update.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        if (condition()) return Task.CompletedTask;
        return Add(_update, condition, cancellationToken);
    }

    public Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default) =>
        WaitUntil(() => !condition(), cancellationToken);

    internal void ResolveUpdate() => Resolve(_update);

    internal void ResolveFixedStep()
    {
        _fixedStepCount++;
        Resolve(_fixed);
    }

    internal void ResolveEndOfFrame() => Resolve(_endOfFrame);

    private static Task Add(List<Waiter> list, Func<bool> ready, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var waiter = new Waiter(ready, token);
        list.Add(waiter);
        return waiter.Task;
    }

    private void Resolve(List<Waiter> list)
    {
        if (list.Count == 0) return;
        // Completing a waiter can add new ones (a loop awaiting again); those wait for the next round.
        var snapshot = _spare ?? new List<Waiter>();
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

    private static void ResolveEach(List<Waiter> list, List<Waiter> snapshot)
    {
        foreach (var w in snapshot)
        {
            bool done;
            try
            {
                done = w.IsFinished || w.Ready();
            }
            catch (Exception e)
            {
                w.Fail(e);
                done = true;
            }
            if (done)
            {
                list.Remove(w);
                w.Complete();
            }
        }
    }

    private sealed class Waiter
    {
        private readonly TaskCompletionSource _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenRegistration _registration;

        public Waiter(Func<bool> ready, CancellationToken token)
        {
            Ready = ready;
            if (token.CanBeCanceled)
                _registration = token.Register(static s => ((Waiter)s!)._tcs.TrySetCanceled(), this);
        }

        public Func<bool> Ready { get; }
        public Task Task => _tcs.Task;
        public bool IsFinished => _tcs.Task.IsCompleted;

        public void Complete()
        {
            _registration.Dispose();
            _tcs.TrySetResult();
        }

        public void Fail(Exception e)
        {
            _registration.Dispose();
            _tcs.TrySetException(e);
        }
    }
}
