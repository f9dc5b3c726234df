using System.Globalization;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Installers;
using Ravnix.Helpers;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;
using Ravnix.Systems.Sounds;

namespace Ravnix.Boot;

/// <summary>
/// Assembles the game in a runtime, the way the engine opens a build: the persistent tree and its
/// application-wide container first, then the scenes of the build (the start scene, build index 0, and
/// one stage scene per stage, build indices 1 and on), and, once the persistent tree has started (so the
/// fader already covers the screen), the start scene, whose container runs the start-up sequence. The
/// sound controller is no part of the containers: it sets itself up once the first scene has loaded.
/// What each room of the game adds to the persistent tree and the stage is its own
/// (<see cref="GameRoom"/>); this class only calls the rooms in order. <see cref="Start(EngineRuntime, bool)"/>
/// does it all at once (tests, headless runs); <see cref="Launch(EngineRuntime, TimeSpan)"/> does the same steps
/// over frames behind a loading screen (a window).
/// </summary>
public static class GameApplication
{
    public const int StartSceneIndex = 0;
    public const int StageSceneIndex = SceneLoader.StageSceneIndex;

    /// <summary>
    /// Builds the application in <paramref name="runtime"/>; the start scene opens at the first frame.
    /// <paramref name="sounds"/> off leaves the sound controller unstarted: it renders every clip when it
    /// starts, which runs that need no sound (most tests) skip.
    /// </summary>
    public static DiContainer Start(EngineRuntime runtime, bool sounds = true) => Start(runtime, GameRooms.All, sounds);

    public static DiContainer Start(EngineRuntime runtime, IReadOnlyList<GameRoom> rooms, bool sounds = true)
    {
        DiContainer? container = null;
        FrameSlices.RunToEnd(StartInSteps(runtime, rooms, sounds, budget: null, c => container = c));
        return container!;
    }

    /// <summary>
    /// Starts the game in a window: the loading screen is up from the first frame on, and the start-up runs
    /// in slices of <paramref name="budget"/> a frame behind it, the stage build as well, so the window keeps
    /// drawing (and its spinner turning) while the game is assembled.
    /// </summary>
    public static Task Launch(EngineRuntime runtime, TimeSpan budget) => Launch(runtime, GameRooms.All, budget);

    public static Task Launch(EngineRuntime runtime, IReadOnlyList<GameRoom> rooms, TimeSpan budget, bool sounds = true)
    {
        runtime.MakeCurrent();
        BootScreen.Show(runtime);
        runtime.Scenes.BuildBudget = budget;
        return FrameSlices.Run(runtime, StartInSteps(runtime, rooms, sounds, budget, container: null), budget);
    }

    private static IEnumerable<object?> StartInSteps(EngineRuntime runtime, IReadOnlyList<GameRoom> rooms, bool sounds, TimeSpan? budget, Action<DiContainer>? container)
    {
        // The first frame shows the loading screen and nothing else.
        yield return FrameSlices.NextFrame;
        var engine = EngineInstaller.FromRuntime(runtime);
        var layout = engine.Content.Load<StageSceneData>(StageSceneData.Path) ?? new StageSceneData();
        // In a window, what needs no object of the runtime (generated pictures and meshes) is made on other cores
        // meanwhile; the builds wait for it (without holding the frames) where they need it.
        Task? treeReady = null, stageReady = null;
        if (budget is not null)
        {
            treeReady = Ahead(runtime, rooms, room => room.PreparePersistentTree(engine.Content));
            stageReady = Ahead(runtime, rooms, room => room.PrepareStage(engine.Content, layout));
            yield return treeReady;
        }
        GameObject root = null!;
        Installer[] installers = [];
        foreach (var step in BuildPersistentTree(runtime, engine, rooms, (r, i) => (root, installers) = (r, i))) yield return step;
        DiContainer? built = null;
        foreach (var step in ProjectContext.BuildInSteps(runtime, root, [engine, .. installers], c => built = c)) yield return step;
        var application = built!;
        container?.Invoke(application);
        if (sounds) SoundController.InitializeAfterFirstScene(runtime, engine.Content, engine.Preferences);
        AnalyticsHelper.Preferences = engine.Preferences;
        AnalyticsManagment.AnalyticsManager.Preferences = engine.Preferences;

        runtime.Scenes.Register(StartSceneIndex, "Start", scene =>
        {
            var boot = new GameObject("Boot");
            boot.SetActive(false);
            SceneContext.Attach(scene, application, boot, boot.AddComponent<BootInstaller>());
        });
        var stages = EconomyRoom.StageCount(engine.Content);
        // Index 1 is the stage scene every stage is played in; one more per stage of the balance follows it (2, 3, 4...).
        runtime.Scenes.Register(StageSceneIndex, "Stage", BuildStage);
        for (int stage = 1; stage <= stages; stage++)
            runtime.Scenes.Register(StageSceneIndex + stage, "Stage" + stage.ToString(CultureInfo.InvariantCulture), BuildStage);

        IEnumerable<object?> BuildStage(Scene scene) => StageScene.BuildInSteps(scene, application, engine.Content, layout, rooms, stageReady);

        IDisposable? opening = null;
        opening = runtime.AddFrameHook(FramePhase.Update, () =>
        {
            opening!.Dispose();
            // The safe-area anchors are computed once before the first scene, so its layouts find them.
            SafeArea.Refresh();
            runtime.Scenes.LoadSceneAsync(StartSceneIndex);
        });
    }

    /// <summary>
    /// Runs every room's work ahead on other cores. It never fails: what it did not make, the build makes itself,
    /// so a failure is only logged.
    /// </summary>
    private static Task Ahead(EngineRuntime runtime, IReadOnlyList<GameRoom> rooms, Action<GameRoom> work) => Task.Run(() =>
    {
        try
        {
            Parallel.ForEach(rooms, work);
        }
        catch (Exception e)
        {
            runtime.Log.Warning($"GameApplication: work ahead of the build failed ({e.GetBaseException().Message}); the build does it itself.");
        }
    });

    /// <summary>
    /// The objects that live for the whole run, under one inactive root that survives every scene load: a step per
    /// room, then <paramref name="built"/> gets the root and the installers.
    /// </summary>
    private static IEnumerable<object?> BuildPersistentTree(EngineRuntime runtime, EngineInstaller engine, IReadOnlyList<GameRoom> rooms,
        Action<GameObject, Installer[]> built)
    {
        var root = new GameObject(runtime, "[Application]");
        root.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        var application = root.AddComponent<ApplicationInstaller>();
        var tree = new PersistentTreeBuilder(runtime, root, engine.Content, engine.Paths);
        foreach (var room in rooms)
        {
            room.BuildPersistentTree(tree);
            yield return null;
        }
        application.TakeSceneInstances(tree);
        built(root, [application, .. tree.Installers]);
    }
}
