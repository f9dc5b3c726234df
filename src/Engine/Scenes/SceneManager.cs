using System.Diagnostics;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// Scenes by build index. The game registers how each scene is built; loading is single-mode:
/// every object outside the persistent tree is disabled and destroyed, then the new scene is built.
/// A load is asynchronous: it starts at the beginning of the next frame, never inside the caller.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private readonly Queue<PendingLoad> _pending = new();
    private Scene? _building;
    private SceneBuild? _build;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene(-1, "DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene(-2, "Untitled") { IsLoaded = true };
    }

    /// <summary>The tree that survives every single-mode load.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene that was loaded last (an untitled empty one before any load).</summary>
    public Scene ActiveScene { get; private set; }

    public bool IsLoading => _pending.Count > 0 || _building is not null;

    /// <summary>Raised after a scene is built and active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene has been torn down by a single-mode load.</summary>
    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        _definitions[buildIndex] = new SceneDefinition(name, scene =>
        {
            build(scene);
            return [];
        });
    }

    /// <summary>
    /// A scene built in steps (an iterator, see <see cref="FrameSlices"/>): with a <see cref="BuildBudget"/> the
    /// steps are spread over frames, the scene counting as loading until the last one has run.
    /// </summary>
    public void Register(int buildIndex, string name, Func<Scene, IEnumerable<object?>> build)
    {
        _definitions[buildIndex] = new SceneDefinition(name, build);
    }

    /// <summary>
    /// How much of a frame a scene build may take before the rest waits for the next frame; null (the default)
    /// builds a whole scene within the frame its load starts.
    /// </summary>
    public TimeSpan? BuildBudget { get; set; }

    public bool IsRegistered(int buildIndex) => _definitions.ContainsKey(buildIndex);

    public string GetSceneName(int buildIndex) =>
        _definitions.TryGetValue(buildIndex, out var d) ? d.Name : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under build index {buildIndex}.");

    /// <summary>Queues a single-mode load; the returned operation completes once the scene is built.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_definitions.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under build index {buildIndex}.");
        var op = new SceneLoadOperation(buildIndex);
        _pending.Enqueue(new PendingLoad(buildIndex, op));
        return op;
    }

    /// <summary>The scenes loaded now, the persistent tree not counted: the one active scene of a single-mode load.</summary>
    public int LoadedSceneCount => ActiveScene.IsLoaded ? 1 : 0;

    /// <summary>The loaded scene at <paramref name="index"/> (0 is the active scene).</summary>
    public Scene GetSceneAt(int index) =>
        index >= 0 && index < LoadedSceneCount ? ActiveScene : throw new ArgumentOutOfRangeException(nameof(index), $"There are {LoadedSceneCount} loaded scenes.");

    /// <summary>
    /// Queues the unload of a loaded scene: at the start of the next frame its objects are disabled and
    /// destroyed as a single-mode load does, and an empty untitled scene takes its place as the active one.
    /// The returned operation completes once it is gone.
    /// </summary>
    public SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneLoadOperation(scene.BuildIndex);
        _pending.Enqueue(new PendingLoad(scene.BuildIndex, op, scene));
        return op;
    }

    /// <summary>The first active object with that name in the active scene or the persistent tree.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.RootObjects)
                foreach (var go in root.SelfAndDescendants())
                    if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Runs the queued loads; called by the frame loop at the start of a frame.</summary>
    internal void ProcessPendingLoads()
    {
        long frameStart = Stopwatch.GetTimestamp();
        bool built = _build is not null;
        if (built && !AdvanceBuild(frameStart)) return;
        while (_pending.Count > 0)
        {
            // A build that finished past the frame's budget leaves the next one for the next frame: starting it would add
            // its first step (always run) to a frame that is already long.
            if (built && _pending.Peek().UnloadTarget is null && BuildBudget is { } budget && Stopwatch.GetElapsedTime(frameStart) >= budget) return;
            var load = _pending.Dequeue();
            if (load.UnloadTarget is { } target)
            {
                Unload(target);
                if (target == ActiveScene) ActiveScene = new Scene(-2, "Untitled") { IsLoaded = true };
                load.Operation.Progress = 1f;
                load.Operation.Complete(target);
                continue;
            }
            var def = _definitions[load.BuildIndex];
            load.Operation.Progress = 0.1f;
            Unload(ActiveScene);

            var scene = new Scene(load.BuildIndex, def.Name);
            _building = scene;
            ActiveScene = scene;
            _build = new SceneBuild(load, def, scene);
            try
            {
                _build.Steps = def.Build(scene).GetEnumerator();
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"SceneManager: building scene '{def.Name}' failed");
            }
            built = true;
            if (!AdvanceBuild(frameStart)) return;
        }
    }

    /// <summary>Runs steps of the scene being built; true once it is built (or its build failed) and loaded.</summary>
    private bool AdvanceBuild(long frameStart)
    {
        var build = _build!;
        bool built = true;
        if (build.Steps is { } steps)
        {
            try
            {
                built = FrameSlices.Advance(steps, ref build.WaitingFor, BuildBudget, frameStart);
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"SceneManager: building scene '{build.Definition.Name}' failed");
            }
        }
        if (!built) return false;
        build.Steps?.Dispose();
        _build = null;
        _building = null;
        var scene = build.Scene;
        scene.IsLoaded = true;
        build.Load.Operation.Progress = 1f;
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, "SceneManager: a SceneLoaded handler failed");
        }
        build.Load.Operation.Complete(scene);
        return true;
    }

    /// <summary>Disables and destroys every object of a scene, as a single-mode load does.</summary>
    internal void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        var roots = scene.RootObjects.ToArray();
        var all = roots.SelfAndDescendantsOf();
        foreach (var go in all)
            foreach (var c in go.Components.ToArray()) c.RunDisable();
        foreach (var root in roots) GameObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        scene.RaiseUnloaded();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Tears down every scene, the persistent one included; used when the application quits.</summary>
    internal void UnloadAll()
    {
        Unload(ActiveScene);
        Unload(PersistentScene);
    }

    private sealed record SceneDefinition(string Name, Func<Scene, IEnumerable<object?>> Build);

    private sealed class SceneBuild(PendingLoad load, SceneDefinition definition, Scene scene)
    {
        public PendingLoad Load { get; } = load;
        public SceneDefinition Definition { get; } = definition;
        public Scene Scene { get; } = scene;
        public IEnumerator<object?>? Steps { get; set; }
        public Task? WaitingFor;
    }

    private sealed record PendingLoad(int BuildIndex, SceneLoadOperation Operation, Scene? UnloadTarget = null);
}

internal static class SceneTreeExtensions
{
    public static List<GameObject> SelfAndDescendantsOf(this IEnumerable<GameObject> roots) =>
        roots.SelectMany(r => r.SelfAndDescendants()).ToList();
}

/// <summary>An asynchronous scene load: progress, done flag and an awaitable task.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new();

    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone => _completion.Task.IsCompleted;
    public Task<Scene> Task => _completion.Task;

    public event Action<SceneLoadOperation>? Completed;

    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete(Scene scene)
    {
        _completion.TrySetResult(scene);
        Completed?.Invoke(this);
    }
}
