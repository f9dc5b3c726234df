using System.Threading.Tasks.Sources;

namespace Engine.Async;

/// <summary>
/// A wait that one routine awaits again and again without allocating: a loop that waits on every turn keeps
/// one of these instead of making a task for each wait. It holds one wait at a time; each <see cref="ValueTask"/>
/// it hands out must be awaited once, right away (awaiting it again, or starting a wait while one runs, throws).
/// It resolves at the same point of the frame as the scheduler's task waits and resumes the same way, through
/// the synchronization context the awaiting code runs in (the main thread's).
/// </summary>
public sealed class ReusableWait : IValueTaskSource
{
    private static readonly SendOrPostCallback RunContinuationCallback = static s => ((ReusableWait)s!).RunContinuation();
    private static readonly Action<object?> CancelCallback = static s => ((ReusableWait)s!).Cancel();

    private readonly AsyncScheduler _scheduler;
    private readonly Entry _entry;
    private CancellationToken _token;
    private CancellationTokenRegistration _registration;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private SynchronizationContext? _context;
    private Exception? _error;
    private short _version;
    private int _status = (int)Status.Idle;

    public ReusableWait(AsyncScheduler scheduler)
    {
        _scheduler = scheduler;
        _entry = new Entry(this);
    }

    private enum Status
    {
        Idle,
        Pending,
        Succeeded,
        Cancelled,
        Failed,
    }

    /// <summary>Whether a wait was started and its result has not been taken yet.</summary>
    public bool IsBusy => _status != (int)Status.Idle;

    /// <summary>Waits <paramref name="seconds"/> of game time (frozen while the time scale is 0), or of real time; even zero waits for the next frame.</summary>
    public ValueTask Delay(float seconds, bool realtime = false, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
        return Start(_scheduler.DelayCondition(seconds, realtime), cancellationToken);
    }

    /// <summary>Completes once <paramref name="condition"/> is true, checked now and then once a frame after update.</summary>
    public ValueTask Until(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
        var wait = new WaitCondition(WaitKind.Until, 0, 0, condition);
        if (_scheduler.IsReady(wait)) return ValueTask.CompletedTask;
        return Start(wait, cancellationToken);
    }

    private ValueTask Start(WaitCondition wait, CancellationToken token)
    {
        if (_status != (int)Status.Idle) throw new InvalidOperationException("A reusable wait holds one wait at a time; the last one has not been awaited to its end.");
        _entry.Condition = wait;
        _error = null;
        _status = (int)Status.Pending;
        _token = token;
        if (token.CanBeCanceled) _registration = token.UnsafeRegister(CancelCallback, this);
        _scheduler.AddToUpdate(_entry);
        return new ValueTask(this, _version);
    }

    private void Finish(Status status, Exception? error)
    {
        if (Interlocked.CompareExchange(ref _status, (int)status, (int)Status.Pending) != (int)Status.Pending) return;
        _error = error;
        // Not disposed from inside its own callback (a cancellation): Dispose would wait for the callback to end.
        if (status != Status.Cancelled) _registration.Dispose();
        _registration = default;
        if (_continuation is null) return;
        if (_context is { } context) context.Post(RunContinuationCallback, this);
        else ThreadPool.UnsafeQueueUserWorkItem(static s => s.RunContinuation(), this, preferLocal: false);
    }

    private void Cancel() => Finish(Status.Cancelled, null);

    private void RunContinuation()
    {
        var continuation = _continuation;
        var state = _continuationState;
        _continuation = null;
        _continuationState = null;
        _context = null;
        continuation?.Invoke(state);
    }

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token)
    {
        Check(token);
        return (Status)_status switch
        {
            Status.Pending => ValueTaskSourceStatus.Pending,
            Status.Succeeded => ValueTaskSourceStatus.Succeeded,
            Status.Cancelled => ValueTaskSourceStatus.Canceled,
            _ => ValueTaskSourceStatus.Faulted,
        };
    }

    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        if (_continuation is not null) throw new InvalidOperationException("A reusable wait is awaited once.");
        var context = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
        _context = context is not null && context.GetType() != typeof(SynchronizationContext) ? context : null;
        _continuationState = state;
        _continuation = continuation;
        // Finished in between: resume now, the way a finished wait resumes.
        if (_status != (int)Status.Pending)
        {
            if (_context is { } c) c.Post(RunContinuationCallback, this);
            else ThreadPool.UnsafeQueueUserWorkItem(static s => s.RunContinuation(), this, preferLocal: false);
        }
    }

    void IValueTaskSource.GetResult(short token)
    {
        Check(token);
        var status = (Status)_status;
        if (status == Status.Pending) throw new InvalidOperationException("A reusable wait's result is taken once it has finished.");
        var error = _error;
        var cancelled = _token;
        // The result is taken: the wait is free for the next one, and this value task is spent.
        _error = null;
        _token = default;
        _version++;
        _status = (int)Status.Idle;
        if (status == Status.Cancelled) throw new OperationCanceledException(cancelled);
        if (error is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
    }

    private void Check(short token)
    {
        if (token != _version) throw new InvalidOperationException("This wait is over; a reusable wait's value task is awaited once.");
    }

    private sealed class Entry(ReusableWait owner) : WaitEntry
    {
        public override bool IsFinished => owner._status != (int)Status.Pending;

        public override void Complete() => owner.Finish(Status.Succeeded, null);

        public override void Fail(Exception e) => owner.Finish(Status.Failed, e);
    }
}
