using Engine.Hosting;
using Engine.Scenes;

namespace Engine.DI;

/// <summary>Builds a container from installers: they run in order, then the container is built (see <see cref="DiContainer"/>).</summary>
public static class DiContext
{
    /// <summary>A root container when <paramref name="parent"/> is null, else a child of it.</summary>
    public static DiContainer Build(DiContainer? parent, params Installer[] installers)
    {
        var container = parent?.CreateChild() ?? new DiContainer();
        foreach (var installer in installers) container.Install(installer);
        container.Build();
        return container;
    }
}

/// <summary>
/// The application-wide container of a runtime: built once, before any scene container, and kept for the
/// whole run. Its scene instances live in the persistent tree, whose components it injects when built.
/// </summary>
public sealed class ProjectContext
{
    private ProjectContext(DiContainer container) => Container = container;

    public DiContainer Container { get; }

    public static DiContainer Build(EngineRuntime runtime, params Installer[] installers) => Build(runtime, null, installers);

    /// <summary>Builds the container and injects the persistent tree, activates <paramref name="inactiveRoot"/>, then runs the Initialize pass.</summary>
    public static DiContainer Build(EngineRuntime runtime, GameObject? inactiveRoot, params Installer[] installers)
    {
        DiContainer? built = null;
        FrameSlices.RunToEnd(BuildInSteps(runtime, inactiveRoot, installers, c => built = c));
        return built!;
    }

    /// <summary>
    /// <see cref="Build(EngineRuntime, GameObject?, Installer[])"/> in steps (see <see cref="FrameSlices"/>);
    /// <paramref name="created"/> is handed the container as soon as it exists.
    /// </summary>
    public static IEnumerable<object?> BuildInSteps(EngineRuntime runtime, GameObject? inactiveRoot, Installer[] installers, Action<DiContainer>? created = null)
    {
        if (runtime.Services.Find<ProjectContext>() is not null)
            throw new InvalidOperationException("The application-wide container is already built.");
        var container = new DiContainer();
        foreach (var installer in installers) container.Install(installer);
        foreach (var root in runtime.Scenes.PersistentScene.RootObjects.ToArray())
            foreach (var component in DiContainer.Tree(root)) container.QueueForInject(component);
        runtime.Services.Set(new ProjectContext(container));
        created?.Invoke(container);
        yield return null;
        foreach (var step in container.BuildInSteps(initialize: false)) yield return step;
        // Waking the tree is the longest step: it gets a frame's slice of its own. Waking and the Initialize pass
        // go together: no Start may come between them.
        yield return FrameSlices.NextFrame;
        inactiveRoot?.SetActive(true);
        container.RunInitializePass();
    }

    public static DiContainer Get(EngineRuntime runtime) =>
        runtime.Services.Find<ProjectContext>()?.Container
        ?? throw new InvalidOperationException("The application-wide container is not built yet.");
}

/// <summary>
/// The container of one loaded scene: a child of the application-wide one, new at every load and disposed
/// when the scene unloads. Attach it while the scene is built: it injects every component of the scene's
/// objects before the Initialize pass. Build those objects under an inactive root and activate it after
/// <see cref="Attach"/>, so their Awake runs once they are injected.
/// </summary>
public static class SceneContext
{
    private const string PropertyKey = "Engine.DI.SceneContainer";

    public static DiContainer Attach(Scene scene, DiContainer parent, params Installer[] installers) =>
        Attach(scene, parent, null, installers);

    /// <summary>
    /// Builds the scene's container and injects the scene's components; then activates
    /// <paramref name="inactiveRoot"/> (when given), so their Awake and OnEnable run once they are injected;
    /// then runs the Initialize pass, so initialisable bindings find the scene awake.
    /// </summary>
    public static DiContainer Attach(Scene scene, DiContainer parent, GameObject? inactiveRoot, params Installer[] installers)
    {
        DiContainer? attached = null;
        FrameSlices.RunToEnd(AttachInSteps(scene, parent, inactiveRoot, installers, c => attached = c));
        return attached!;
    }

    /// <summary>
    /// <see cref="Attach(Scene, DiContainer, GameObject?, Installer[])"/> in steps (see <see cref="FrameSlices"/>);
    /// <paramref name="created"/> is handed the container as soon as it exists.
    /// </summary>
    public static IEnumerable<object?> AttachInSteps(Scene scene, DiContainer parent, GameObject? inactiveRoot, Installer[] installers, Action<DiContainer>? created = null)
    {
        if (scene.Properties.ContainsKey(PropertyKey)) throw new InvalidOperationException($"Scene {scene} already has a container.");
        var container = parent.CreateChild();
        foreach (var installer in installers) container.Install(installer);
        foreach (var root in scene.RootObjects.ToArray())
            foreach (var component in DiContainer.Tree(root)) container.QueueForInject(component);
        scene.Properties[PropertyKey] = container;
        scene.Unloaded += _ => container.Dispose();
        created?.Invoke(container);
        yield return null;
        foreach (var step in container.BuildInSteps(initialize: false)) yield return step;
        // Waking the tree is the longest step: it gets a frame's slice of its own. Waking and the Initialize pass
        // go together: no Start may come between them.
        yield return FrameSlices.NextFrame;
        inactiveRoot?.SetActive(true);
        container.RunInitializePass();
    }

    /// <summary>The scene's container, or null when none is attached.</summary>
    public static DiContainer? Find(Scene scene) =>
        scene.Properties.TryGetValue(PropertyKey, out var container) ? (DiContainer)container : null;
}
