using Engine.Hosting;

namespace Engine.Async;

/// <summary>Static access to the current runtime's waits, in the words game code uses.</summary>
public static class GameTask
{
    private static AsyncScheduler Scheduler => EngineRuntime.Current.Async;

    public static Task Delay(float seconds, CancellationToken cancellationToken = default) => Scheduler.Delay(seconds, false, cancellationToken);
    public static Task Delay(TimeSpan duration, CancellationToken cancellationToken = default) => Scheduler.Delay(duration, false, cancellationToken);
    public static Task DelayRealtime(float seconds, CancellationToken cancellationToken = default) => Scheduler.Delay(seconds, true, cancellationToken);
    public static Task DelayRealtime(TimeSpan duration, CancellationToken cancellationToken = default) => Scheduler.Delay(duration, true, cancellationToken);
    public static Task NextFrame(CancellationToken cancellationToken = default) => Scheduler.NextFrame(cancellationToken);
    public static Task EndOfFrame(CancellationToken cancellationToken = default) => Scheduler.EndOfFrame(cancellationToken);
    public static Task NextFixedStep(CancellationToken cancellationToken = default) => Scheduler.NextFixedStep(cancellationToken);
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) => Scheduler.WaitUntil(condition, cancellationToken);
    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default) => Scheduler.WaitWhile(condition, cancellationToken);
}

public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run without awaiting it. Its failure is logged (cancellation is not a failure);
    /// it is never lost.
    /// </summary>
    public static void Forget(this Task task)
    {
        var log = EngineRuntime.CurrentOrNull?.Log;
        if (task.IsCompleted)
        {
            Report(task, log);
            return;
        }
        // A static continuation with the log as its state: no closure and no delegate for each task let run.
        task.ContinueWith(static (t, state) => Report(t, (Diagnostics.Logger?)state), log, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, Diagnostics.Logger? log)
    {
        if (!task.IsFaulted) return;
        var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (error is OperationCanceledException) return;
        if (log is not null) log.Exception(error, "An abandoned task failed");
        else Console.Error.WriteLine("An abandoned task failed: " + error);
    }
}

/// <summary>Replaces and cancels the one cancellation source a routine owns.</summary>
public static class CancellationSourceExtensions
{
    /// <summary>Cancels and disposes <paramref name="source"/> and leaves it null.</summary>
    public static void CancelAndDispose(ref CancellationTokenSource? source)
    {
        var s = source;
        source = null;
        if (s is null) return;
        try { s.Cancel(); }
        finally { s.Dispose(); }
    }

    /// <summary>Cancels the old source and returns a fresh one in its place.</summary>
    public static CancellationTokenSource Renew(ref CancellationTokenSource? source)
    {
        CancelAndDispose(ref source);
        source = new CancellationTokenSource();
        return source;
    }
}
