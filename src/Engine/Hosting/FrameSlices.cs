using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Long work cut into steps and spread over frames, so a window keeps drawing while it runs (a loading
/// spinner keeps turning). The work is an iterator: each <c>yield return</c> ends a step. A step that yields
/// a <see cref="Task"/> waits for it without blocking the frame (work handed to another thread); anything
/// else it yields only marks the end of the step.
///
/// With a budget, each frame runs steps until that much time has gone (always at least one step), then
/// lets the frame go on. Without one (null), every step runs at once, a yielded task is waited for on the
/// spot, and the work is done when the call returns: what tests and headless runs want.
/// </summary>
public static class FrameSlices
{
    /// <summary>Yielded by a step to end the frame's slice there, whatever is left of the budget.</summary>
    public static readonly object NextFrame = new();

    /// <summary>Runs every step of <paramref name="steps"/> now, waiting for the tasks they yield.</summary>
    public static void RunToEnd(IEnumerable<object?> steps)
    {
        foreach (var step in steps)
            if (step is Task task) task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs <paramref name="steps"/> from the start of the next frame on, <paramref name="budget"/> of it a
    /// frame (all at once, before returning, when the budget is null). The returned task completes when the
    /// last step has run and fails with the exception a step threw.
    /// </summary>
    public static Task Run(EngineRuntime runtime, IEnumerable<object?> steps, TimeSpan? budget)
    {
        if (budget is null)
        {
            try
            {
                RunToEnd(steps);
                return Task.CompletedTask;
            }
            catch (Exception e)
            {
                return Task.FromException(e);
            }
        }
        var slicer = new Slicer(steps.GetEnumerator(), budget.Value);
        slicer.Hook = runtime.AddFrameHook(FramePhase.EarlyUpdate, slicer.RunFrame, order: int.MinValue);
        return slicer.Completion.Task;
    }

    /// <summary>
    /// Advances <paramref name="steps"/> until <paramref name="budget"/> has gone since <paramref name="since"/>
    /// (a <see cref="Stopwatch"/> timestamp) or a yielded task is still running; true once the last step has run.
    /// At least one step runs unless a task is still awaited. A null budget runs every step and waits for the tasks.
    /// </summary>
    public static bool Advance(IEnumerator<object?> steps, ref Task? waitingFor, TimeSpan? budget, long since)
    {
        while (true)
        {
            if (waitingFor is { IsCompleted: false } && budget is not null) return false;
            if (waitingFor is { } awaited)
            {
                waitingFor = null;
                awaited.GetAwaiter().GetResult();
            }
            if (!steps.MoveNext()) return true;
            if (steps.Current is Task task) waitingFor = task;
            if (ReferenceEquals(steps.Current, NextFrame) && budget is not null) return false;
            if (budget is { } b && Stopwatch.GetElapsedTime(since) >= b) return false;
        }
    }

    private sealed class Slicer(IEnumerator<object?> steps, TimeSpan budget)
    {
        private Task? _waitingFor;

        public IDisposable? Hook { get; set; }
        public TaskCompletionSource Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void RunFrame()
        {
            bool finished;
            try
            {
                finished = Advance(steps, ref _waitingFor, budget, Stopwatch.GetTimestamp());
            }
            catch (Exception e)
            {
                Finish();
                Completion.TrySetException(e);
                return;
            }
            if (!finished) return;
            Finish();
            Completion.TrySetResult();
        }

        private void Finish()
        {
            Hook?.Dispose();
            steps.Dispose();
        }
    }
}
