using Engine.Async;
using Engine.Scenes;

/// <summary>A routine run by a host component: async work whose awaits are the engine's frame and time waits.</summary>
public delegate Task Routine(CancellationToken cancellationToken);

/// <summary>A running routine; stopping it cancels its token, which ends the wait it is in.</summary>
public sealed class RoutineHandle
{
    private readonly CancellationTokenSource _cancellation = new();

    internal RoutineHandle()
    {
    }

    internal CancellationToken Token => _cancellation.Token;

    public Task? Task { get; internal set; }

    public bool IsRunning => Task is { IsCompleted: false } && !_cancellation.IsCancellationRequested;

    internal void Cancel()
    {
        if (!_cancellation.IsCancellationRequested) _cancellation.Cancel();
    }
}

/// <summary>
/// Routines run by scene components. A routine starts at once and runs to its first wait; every
/// routine of a host ends when the host's object is deactivated or destroyed. A failing routine is
/// logged; a stopped one ends quietly.
/// </summary>
public static class RoutineHost
{
    public static RoutineHandle StartRoutine(this Component host, Routine routine)
    {
        ArgumentNullException.ThrowIfNull(host);
        var handle = new RoutineHandle();
        if (!host.IsActiveAndEnabled)
        {
            host.Runtime.Log.Warning($"A routine could not start on '{host.Name}': its object is inactive.");
            handle.Cancel();
            return handle;
        }
        var runner = host.GetComponent<RoutineRunner>() ?? host.GameObject.AddComponent<RoutineRunner>();
        runner.Track(handle);
        handle.Task = routine(handle.Token);
        handle.Task.Forget();
        return handle;
    }

    public static void StopRoutine(this Component host, RoutineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(host);
        handle.Cancel();
    }

    /// <summary>Ends the routines of its object when the object stops being active.</summary>
    internal sealed class RoutineRunner : Component
    {
        private readonly List<RoutineHandle> _handles = new();

        internal void Track(RoutineHandle handle)
        {
            _handles.RemoveAll(h => !h.IsRunning);
            _handles.Add(handle);
        }

        protected override void OnDisable()
        {
            foreach (var handle in _handles) handle.Cancel();
            _handles.Clear();
        }
    }
}

/// <summary>The handle of one routine run by a host component.</summary>
public class CoroutineItem
{
    private readonly Component _host;
    private RoutineHandle? _coroutine;
    private readonly Routine routine;

    /// <param name="start">Start the routine at once.</param>
    public CoroutineItem(Component host, Routine routine, bool start)
    {
        _host = host;
        this.routine = routine;
        if (start) Start();
    }

    /// <summary>A copy of the host and routine of <paramref name="other"/>, not of its running routine; not started.</summary>
    public CoroutineItem(CoroutineItem other)
    {
        _host = other._host;
        routine = other.routine;
    }

    /// <summary>The running routine's handle; null until started.</summary>
    public RoutineHandle? Coroutine => _coroutine;

    /// <summary>Asks the host to run the routine and keeps the handle.</summary>
    public virtual void Start() => _coroutine = _host.StartRoutine(routine);

    /// <summary>Stops the running routine; nothing when it was never started.</summary>
    public void Stop()
    {
        if (_coroutine is not null) _host.StopRoutine(_coroutine);
    }
}

/// <summary>Delayed calls run by a host component.</summary>
public static class CoroutineTemplate
{
    /// <summary>Waits <paramref name="time"/> seconds of scaled game time on the host, then invokes <paramref name="action"/>.</summary>
    public static CoroutineItem WaitAndDoCoroutine(Component host, float time, Action action) =>
        new(host, async cancellationToken =>
        {
            await host.Runtime.Async.Delay(time, realtime: false, cancellationToken);
            action();
        }, start: true);
}
