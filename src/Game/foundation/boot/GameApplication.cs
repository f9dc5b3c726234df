using System.Globalization;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Installers;
using Ravnix.Helpers;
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
/// (<see cref="GameRoom"/>); this class only calls the rooms in order.
/// </summary>
public static class GameApplication
{
    public const int StartSceneIndex = 0;
    public const int StageSceneIndex = 1;

    /// <summary>
    /// Builds the application in <paramref name="runtime"/>; the start scene opens at the first frame.
    /// <paramref name="sounds"/> off leaves the sound controller unstarted: it renders every clip when it
    /// starts, which runs that need no sound (most tests) skip.
    /// </summary>
    public static DiContainer Start(EngineRuntime runtime, bool sounds = true) => Start(runtime, GameRooms.All, sounds);

    public static DiContainer Start(EngineRuntime runtime, IReadOnlyList<GameRoom> rooms, bool sounds = true)
    {
        runtime.MakeCurrent();
        var engine = EngineInstaller.FromRuntime(runtime);
        var (root, installers) = BuildPersistentTree(runtime, engine, rooms);
        var container = ProjectContext.Build(runtime, root, [engine, .. installers]);
        if (sounds) SoundController.InitializeAfterFirstScene(runtime, engine.Content, engine.Preferences);
        AnalyticsHelper.Preferences = engine.Preferences;
        AnalyticsManagment.AnalyticsManager.Preferences = engine.Preferences;

        runtime.Scenes.Register(StartSceneIndex, "Start", scene =>
        {
            var boot = new GameObject("Boot");
            boot.SetActive(false);
            SceneContext.Attach(scene, container, boot, boot.AddComponent<BootInstaller>());
        });
        var layout = engine.Content.Load<StageSceneData>(StageSceneData.Path) ?? new StageSceneData();
        var stages = EconomyRoom.StageCount(engine.Content);
        // Index 1 is the stage scene every stage is played in; one more per stage of the balance follows it (2, 3, 4...).
        runtime.Scenes.Register(StageSceneIndex, "Stage", BuildStage);
        for (int stage = 1; stage <= stages; stage++)
            runtime.Scenes.Register(StageSceneIndex + stage, "Stage" + stage.ToString(CultureInfo.InvariantCulture), BuildStage);

        void BuildStage(Scene scene) => StageScene.Build(scene, container, engine.Content, layout, rooms);

        IDisposable? opening = null;
        opening = runtime.AddFrameHook(FramePhase.Update, () =>
        {
            opening!.Dispose();
            // The safe-area anchors are computed once before the first scene, so its layouts find them.
            SafeArea.Refresh();
            runtime.Scenes.LoadSceneAsync(StartSceneIndex);
        });
        return container;
    }

    /// <summary>The objects that live for the whole run, under one inactive root that survives every scene load.</summary>
    private static (GameObject Root, Installer[] Installers) BuildPersistentTree(EngineRuntime runtime, EngineInstaller engine, IReadOnlyList<GameRoom> rooms)
    {
        var root = new GameObject(runtime, "[Application]");
        root.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        var application = root.AddComponent<ApplicationInstaller>();
        var tree = new PersistentTreeBuilder(runtime, root, engine.Content, engine.Paths, application);
        foreach (var room in rooms) room.BuildPersistentTree(tree);
        return (root, [application, .. tree.Installers]);
    }
}
