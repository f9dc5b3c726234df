using AdsManagment;
using CSVLoaderSystem;
using DailyGiftSystem;
using Engine.Content;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Installers;
using LevelSystems;
using Ravnix.Modules.Haptic;
using Ravnix.Perfomance;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;
using Ravnix.Systems.Input;
using Ravnix.Systems.Sounds;
using Ravnix.UI;

namespace Ravnix.Boot;

/// <summary>
/// Assembles the game in a runtime, the way the engine opens a build: the persistent tree and its
/// application-wide container first, then the scenes of the build (the start scene, build index 0, and
/// the stage scene, build index 1), and, once the persistent tree has started (so the fader already
/// covers the screen), the start scene, whose container runs the start-up sequence. The sound controller
/// is no part of the containers: it sets itself up once the first scene has loaded.
/// </summary>
public static class GameApplication
{
    public const int StartSceneIndex = 0;
    public const int StageSceneIndex = 1;

    /// <summary>The tracks the background music cycles through, in order.</summary>
    public static readonly IReadOnlyList<MusicName> MusicTracks = [MusicName.Ambient1, MusicName.Ambient2, MusicName.Ambient3];

    /// <summary>
    /// Builds the application in <paramref name="runtime"/>; the start scene opens at the first frame.
    /// <paramref name="sounds"/> off leaves the sound controller unstarted: it is one player for the whole
    /// process and renders every clip when it starts, which runs that need no sound (most tests) skip.
    /// </summary>
    public static DiContainer Start(EngineRuntime runtime, bool sounds = true)
    {
        runtime.MakeCurrent();
        var paths = runtime.Services.Find<AppPaths>() ?? throw new InvalidOperationException("The runtime has no data folders (AppPaths).");
        var content = runtime.Services.Find<IContentLoader>() ?? throw new InvalidOperationException("The runtime has no content loader.");
        if (runtime.Services.Find<PreferencesStore>() is { } preferences) AnalyticsHelper.Preferences = preferences;

        if (sounds) SoundController.InitializeAfterFirstScene(runtime);
        var (root, installers) = BuildPersistentTree(runtime, paths);
        var container = ProjectContext.Build(runtime, root, [new EngineInstaller(runtime, paths, content), .. installers]);

        runtime.Scenes.Register(StartSceneIndex, "Start", scene =>
        {
            var boot = new GameObject("Boot");
            boot.SetActive(false);
            SceneContext.Attach(scene, container, boot, boot.AddComponent<BootInstaller>());
        });
        runtime.Scenes.Register(StageSceneIndex, "Stage", scene =>
            StageScene.Build(scene, container, content.Load<StageSceneData>(StageSceneData.Path) ?? new StageSceneData(),
                content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout()));

        IDisposable? opening = null;
        opening = runtime.AddFrameHook(FramePhase.Update, () =>
        {
            opening!.Dispose();
            runtime.Scenes.LoadSceneAsync(StartSceneIndex);
        });
        return container;
    }

    /// <summary>The objects that live for the whole run, under one inactive root that survives every scene load.</summary>
    private static (GameObject Root, Installer[] Installers) BuildPersistentTree(EngineRuntime runtime, AppPaths paths)
    {
        var root = new GameObject(runtime, "[Application]");
        root.SetActive(false);
        GameObject.DontDestroyOnLoad(root);

        var faderObject = new GameObject("SceneFader", root.Transform);
        SceneFaderController.AddTouchBlocking(faderObject);
        var fader = faderObject.AddComponent<SceneFaderController>();
        fader.androidFader = new GameObject("BlackScreen", faderObject.Transform).AddComponent<FaderBlackScreenAnimation>();

        var ui = new GameObject("UI", root.Transform);
        var menu = ui.AddComponent<MenuUI>();
        menu.uiPanels.Add(Window<LevelUI>(ui));
        menu.uiPanels.Add(Window<DialogUI>(ui));
        menu.uiPanels.Add(Window<OfflineAwardsUI>(ui));
        menu.uiPanels.Add(Window<GlobalMapUI>(ui));
        var rewardPopUps = new GameObject("RewardPopUpManager", ui.Transform).AddComponent<RewardPopUpManager>();

        var input = new GameObject("Input", root.Transform);
        var inputSystem = input.AddComponent<InputSystem>();
        var swipeSystem = input.AddComponent<SwipeSystem>();
        swipeSystem.Construct(inputSystem);

        var ads = new GameObject("[Ads]", root.Transform).AddComponent<AdsManager>();
        var dailyGift = new GameObject("DailyGift", root.Transform).AddComponent<DailyGiftManager>();
        var csvLoader = new GameObject("CSVLoader", root.Transform).AddComponent<CSVLoader>();
        csvLoader.PersistentDataPath = paths.PersistentDataPath;
        var levelSystem = new GameObject("LevelSystem", root.Transform).AddComponent<LevelSystem>();
        var adaptivePerformance = new GameObject("AdaptivePerformance", root.Transform).AddComponent<AdaptivePerformanceController>();
        var music = new GameObject("BackgroundMusic", root.Transform).AddComponent<BackgroundMusicHelper>();
        music.RaceNames = [.. MusicTracks];

        var application = root.AddComponent<ApplicationInstaller>();
        application.menuUI = menu;
        application.inputSystem = inputSystem;
        application.swipeSystem = swipeSystem;
        application.levelSystem = levelSystem;
        application.sceneFaderController = fader;
        application.rewardPopUpManager = rewardPopUps;
        application.adaptivePerformanceController = adaptivePerformance;
        var adsInstaller = root.AddComponent<AdsInstaller>();
        adsInstaller.adsManager = ads;
        var dailyGiftInstaller = root.AddComponent<DailyGiftInstaller>();
        dailyGiftInstaller.dailyGiftManager = dailyGift;
        var csvLoaderInstaller = root.AddComponent<CSVLoaderInstaller>();
        csvLoaderInstaller.csvLoader = csvLoader;
        var hapticInstaller = root.AddComponent<HapticInstaller>();
        hapticInstaller.vibrationDevice = new DesktopVibration(runtime.Platform);
        var assetProviderInstaller = root.AddComponent<AssetProviderInstaller>();

        return (root, [application, adsInstaller, dailyGiftInstaller, csvLoaderInstaller, hapticInstaller, assetProviderInstaller]);
    }

    private static T Window<T>(GameObject parent) where T : BaseUIBehaviour, new()
    {
        var window = new GameObject(typeof(T).Name, parent.Transform).AddComponent<T>();
        window.hideOnInit = true;
        // After the window itself, so the buttons it makes when it wakes get the click sound too.
        window.GameObject.AddComponent<PanelButtonsClickSoundFx>();
        return window;
    }
}
