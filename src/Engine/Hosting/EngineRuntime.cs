using System.Diagnostics;
using Engine.Async;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Milliseconds of one frame by step: scene loads and the Start of new components; fixed steps, Update,
/// waits and LateUpdate; drawing; the end of the frame (end-of-frame waits, destroyed objects).
/// </summary>
public readonly record struct FrameProfile(double Loads, double Update, double Render, double EndOfFrame)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"loads and starts {Loads:F0} ms, update {Update:F0} ms, drawing {Render:F0} ms, end of frame {EndOfFrame:F0} ms");
}

/// <summary>Points of the frame at which engine modules hook in.</summary>
public enum FramePhase
{
    /// <summary>After the host has read input, before scene loads and fixed steps (the UI takes its pointer events here).</summary>
    EarlyUpdate,
    /// <summary>After each fixed step's FixedUpdate calls.</summary>
    FixedUpdate,
    /// <summary>After the components' Update calls, before async continuations.</summary>
    Update,
    /// <summary>After LateUpdate: tweens advance here.</summary>
    PostLateUpdate,
    /// <summary>Just before drawing: layout of the UI canvas.</summary>
    PreRender,
}

/// <summary>
/// One running game: its clock, scenes, components, async waits, log, platform and engine modules.
/// A host drives it with <see cref="Tick"/>, one call per frame.
///
/// Order of one frame: time advances; EarlyUpdate hooks; queued scene loads; Start of new components;
/// fixed steps (FixedUpdate, hooks, fixed-step waits); Start again; Update; Update hooks; frame waits
/// and delays resume; LateUpdate; PostLateUpdate hooks (tweens); PreRender hooks; the host draws;
/// end-of-frame waits resume; objects destroyed during the frame go.
/// </summary>
public sealed class EngineRuntime
{
    private static readonly AsyncLocal<EngineRuntime?> CurrentRuntime = new();
    private readonly Dictionary<FramePhase, PhaseHooks> _hooks = new();
    private readonly List<object> _destroyQueue = new();
    private double _fixedAccumulator;
    private int _hookSequence;
    private string? _quitRequest;

    public EngineRuntime(Logger? log = null)
    {
        Log = log ?? new Logger();
        Clock = new GameClock();
        Context = new MainThreadContext(Log);
        Async = new AsyncScheduler(Clock);
        Components = new ComponentRegistry(message => Log.Warning(message));
        Platform = new AppPlatform();
        Scenes = new SceneManager(this);
        foreach (var phase in Enum.GetValues<FramePhase>()) _hooks[phase] = new PhaseHooks(phase);
        MakeCurrent();
    }

    /// <summary>The runtime of the calling flow of execution.</summary>
    public static EngineRuntime Current => CurrentRuntime.Value ?? throw new InvalidOperationException("No engine runtime is current; create one (or a host) first.");

    public static EngineRuntime? CurrentOrNull => CurrentRuntime.Value;

    public Logger Log { get; }
    public GameClock Clock { get; }
    public MainThreadContext Context { get; }
    public AsyncScheduler Async { get; }
    public AppPlatform Platform { get; }
    public SceneManager Scenes { get; }
    public ServiceBag Services { get; } = new();
    public Input.InputState Input { get; } = new();
    internal ComponentRegistry Components { get; }

    public bool IsQuitting => Platform.IsQuitting;
    public int EnabledComponentCount => Components.EnabledCount;

    /// <summary>Makes this runtime the current one for this flow of execution and installs its main-thread context.</summary>
    public void MakeCurrent()
    {
        CurrentRuntime.Value = this;
        Context.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Adds a callback at a point of the frame; lower order runs first. Dispose the result to remove it.</summary>
    public IDisposable AddFrameHook(FramePhase phase, Action hook, int order = 0)
    {
        var h = new Hook(hook, order, _hookSequence++);
        var hooks = _hooks[phase];
        hooks.List.Add(h);
        hooks.List.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        hooks.Snapshot = null;
        return new HookHandle(hooks, h);
    }

    /// <summary>Why the runtime was asked to quit (see <see cref="RequestQuit"/>), or null.</summary>
    public string? QuitRequest => _quitRequest;

    /// <summary>
    /// Asks the runtime to quit the way closing the window does; any thread may ask (a signal handler does).
    /// The next frame runs <see cref="Quit"/> instead of its update, so the quit hooks run on the main thread,
    /// and the hosts' loops end after it. Later requests keep the first reason.
    /// </summary>
    public void RequestQuit(string reason) => Interlocked.CompareExchange(ref _quitRequest, reason, null);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds; <paramref name="render"/> draws it.</summary>
    public void Tick(float unscaledDelta, double realtimeSinceStartup, Action? render = null)
    {
        MakeCurrent();
        if (_quitRequest is { } reason && !IsQuitting)
        {
            Log.Info($"EngineRuntime: quitting ({reason}).");
            Quit();
            return;
        }
        Clock.BeginFrame(unscaledDelta, realtimeSinceStartup);
        Input.BeginFrame();
        long mark = Stopwatch.GetTimestamp();

        RunHooks(FramePhase.EarlyUpdate);
        Scenes.ProcessPendingLoads();
        Context.Pump();
        Components.RunPendingStarts();
        double loads = Lap(ref mark);

        RunFixedSteps();

        Components.RunPendingStarts();
        Components.RunUpdate();
        RunHooks(FramePhase.Update);
        Async.ResolveUpdate();
        Context.Pump();

        Components.RunLateUpdate();
        RunHooks(FramePhase.PostLateUpdate);
        RunHooks(FramePhase.PreRender);
        double update = Lap(ref mark);
        if (render is not null) Guard(render, "rendering");
        double rendering = Lap(ref mark);

        Async.ResolveEndOfFrame();
        Context.Pump();
        ProcessDestroyQueue();
        LastFrame = new FrameProfile(loads, update, rendering, Lap(ref mark));
    }

    /// <summary>Where the last <see cref="Tick"/> spent its time, for the hosts' reports of slow frames.</summary>
    public FrameProfile LastFrame { get; private set; }

    private static double Lap(ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
        return ms;
    }

    /// <summary>Tells every enabled component and listener that the application lost or regained focus.</summary>
    public void SetFocus(bool focused)
    {
        if (!Platform.SetFocus(focused)) return;
        Components.Broadcast(c => c.OnApplicationFocus(focused), nameof(Component.OnApplicationFocus));
    }

    public void SetPaused(bool paused)
    {
        if (!Platform.SetPaused(paused)) return;
        Components.Broadcast(c => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause));
    }

    /// <summary>Runs the quit hooks once (components, then listeners), then tears every scene down.</summary>
    public void Quit()
    {
        if (Platform.IsQuitting) return;
        Components.Broadcast(c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
        Guard(Platform.RaiseQuitting, "quitting");
        Scenes.UnloadAll();
        Context.Pump();
    }

    internal void QueueDestroy(object target)
    {
        if (target is GameObject go)
        {
            if (go.DestroyQueued) return;
            go.DestroyQueued = true;
        }
        _destroyQueue.Add(target);
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target is GameObject go) GameObject.DestroyImmediate(go);
                else if (target is Component c) GameObject.DestroyImmediate(c);
            }
        }
    }

    private void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (step <= 0f) return;
        _fixedAccumulator += Clock.DeltaTime;
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Clock.MaximumDeltaTime / step));
        int steps = 0;
        while (_fixedAccumulator >= step - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            Clock.FixedTime += step;
            try
            {
                Components.RunFixedUpdate();
                RunHooks(FramePhase.FixedUpdate);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Async.ResolveFixedStep();
            Context.Pump();
        }
        if (steps == maxSteps) _fixedAccumulator = Math.Min(_fixedAccumulator, step);
    }

    private void RunHooks(FramePhase phase)
    {
        var hooks = _hooks[phase];
        if (hooks.List.Count == 0) return;
        // The copy is kept until the hooks change, so a hook may add or remove hooks while they run and a frame
        // allocates nothing.
        var snapshot = hooks.Snapshot ??= hooks.List.ToArray();
        foreach (var h in snapshot)
            if (!h.Removed) Guard(h.Action, hooks);
    }

    private void Guard(Action action, object what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"EngineRuntime: {what} failed");
        }
    }

    /// <summary>The hooks of one phase, in their order, and the copy of them the frame walks.</summary>
    private sealed class PhaseHooks(FramePhase phase)
    {
        public List<Hook> List { get; } = new();
        public Hook[]? Snapshot { get; set; }

        // The name the log gives the phase when one of its hooks fails, made only then.
        public override string ToString() => phase.ToString();
    }

    private sealed class Hook(Action action, int order, int sequence)
    {
        public Action Action { get; } = action;
        public int Order { get; } = order;
        public int Sequence { get; } = sequence;
        public bool Removed { get; set; }
    }

    private sealed class HookHandle(PhaseHooks hooks, Hook hook) : IDisposable
    {
        public void Dispose()
        {
            hook.Removed = true;
            if (hooks.List.Remove(hook)) hooks.Snapshot = null;
        }
    }
}
