using Engine.Content;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Installers;
using Ravnix.SceneLoading;

namespace Ravnix.Boot;

/// <summary>
/// One room of the game (foundation, economy, units, progression, ui, publisher, cross-promotion): it adds
/// its own objects to the persistent tree and to every load of the stage scene, together with the installers
/// that bind them. The start-up code only calls the rooms in the order of <see cref="GameRooms.All"/>; a new
/// service, window or world object goes into its room's builder, never into the start-up code.
/// </summary>
public abstract class GameRoom
{
    /// <summary>Adds the room's objects that live for the whole run (services, windows) and their installers.</summary>
    public virtual void BuildPersistentTree(PersistentTreeBuilder tree)
    {
    }

    /// <summary>Adds the room's part of one load of the stage scene and the installers of its scene container.</summary>
    public virtual void BuildStage(StageBuilder stage)
    {
    }

    /// <summary>
    /// Work of <see cref="BuildPersistentTree"/> that needs no object of the runtime (generated pictures, say),
    /// done ahead of it on another thread while a window shows the loading screen.
    /// </summary>
    public virtual void PreparePersistentTree(IContentLoader content)
    {
    }

    /// <summary>
    /// Work of the stage build that needs no scene (generated meshes, say), done ahead of it on another thread
    /// while the game starts; it must touch no object of the runtime.
    /// </summary>
    public virtual void PrepareStage(IContentLoader content, StageSceneData data)
    {
    }

    /// <summary>
    /// <see cref="BuildStage"/> in steps, for a window that keeps drawing while the stage is built (see
    /// <see cref="FrameSlices"/>): a room with a long stage part yields between its pieces.
    /// </summary>
    public virtual IEnumerable<object?> BuildStageInSteps(StageBuilder stage)
    {
        BuildStage(stage);
        yield break;
    }
}

/// <summary>What a room builds into: a root object, and the installers that bind the objects under it, in order.</summary>
public abstract class RoomBuilder
{
    private readonly List<Installer> _installers = new();
    private readonly Dictionary<Type, object> _sceneInstances = new();

    protected RoomBuilder(EngineRuntime runtime, GameObject root, IContentLoader content)
    {
        Runtime = runtime;
        Root = root;
        Content = content;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The inactive root every object goes under; it wakes once the container has injected them all.</summary>
    public GameObject Root { get; }

    /// <summary>The game's content, loaded by resource path.</summary>
    public IContentLoader Content { get; }

    /// <summary>The installers added so far, in order.</summary>
    public IReadOnlyList<Installer> Installers => _installers;

    /// <summary>A new object named <paramref name="name"/> under the root (or under <paramref name="parent"/>) with a <typeparamref name="T"/>.</summary>
    public T Add<T>(string name, GameObject? parent = null) where T : Component, new() =>
        new GameObject(name, (parent ?? Root).Transform).AddComponent<T>();

    /// <summary>An installer on the root, installed after the ones added before it.</summary>
    public T AddInstaller<T>() where T : Installer, new()
    {
        var installer = Root.AddComponent<T>();
        _installers.Add(installer);
        return installer;
    }

    /// <summary>An installer made in code (it needs no object), installed after the ones added before it.</summary>
    public void AddInstaller(Installer installer) => _installers.Add(installer);

    /// <summary>
    /// Hands <paramref name="instance"/> to the composition root, whose installer binds it as the scene instance of
    /// <typeparamref name="T"/> once every room has built; returns it. A room names only its own objects this way,
    /// never the composition root's installers, which sit above every room.
    /// </summary>
    public T SetSceneInstance<T>(T instance) where T : class
    {
        _sceneInstances[typeof(T)] = instance;
        return instance;
    }

    /// <summary>The scene instance of <typeparamref name="T"/> a room handed over so far, or null.</summary>
    public T? SceneInstance<T>() where T : class => _sceneInstances.TryGetValue(typeof(T), out var instance) ? (T)instance : null;
}

/// <summary>The persistent tree: the objects and application-wide bindings that outlive every scene load.</summary>
public sealed class PersistentTreeBuilder : RoomBuilder
{
    public PersistentTreeBuilder(EngineRuntime runtime, GameObject root, IContentLoader content, AppPaths paths)
        : base(runtime, root, content)
    {
        Paths = paths;
    }

    /// <summary>The data folders of this run.</summary>
    public AppPaths Paths { get; }
}

/// <summary>One load of the stage scene: its data, its objects and its scene container's installers.</summary>
public sealed class StageBuilder : RoomBuilder
{
    public StageBuilder(EngineRuntime runtime, GameObject root, IContentLoader content, StageSceneData data)
        : base(runtime, root, content)
    {
        Data = data;
    }

    /// <summary>The layout of the stage ("Scenes/Stage").</summary>
    public StageSceneData Data { get; }
}
