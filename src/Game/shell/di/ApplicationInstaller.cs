using AdsManagment;
using BoostersSystem;
using Engine.DI;
using GlobalMapSystem;
using LevelSystems;
using Ravnix.Boot;
using Ravnix.DeveloperUtilities;
using Ravnix.Features.SettingsUI;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;
using Ravnix.StateMachine;
using Ravnix.Systems.Input;
using Ravnix.UI;

namespace Installers;

/// <summary>
/// Fills the application-wide container, which lives for the whole run: the application state machine,
/// the save system, the windows registry, input, the fader and the reward offers (scene instances of the
/// persistent tree), the settings store, the data controllers, the scene loader and the adaptive graphics
/// quality of the persistent tree, in that order.
/// </summary>
public sealed class ApplicationInstaller : Installer
{
    public MenuUI? menuUI;
    public InputSystem? inputSystem;
    public SwipeSystem? swipeSystem;
    public LevelSystem? levelSystem;
    public SceneFaderController? sceneFaderController;
    public RewardPopUpManager? rewardPopUpManager;
    public AdaptivePerformanceController? adaptivePerformanceController;
    public DeveloperPanel? developerPanel;
    public QAConsole? qaConsole;
    public PerfomanceTester? perfomanceTester;
    public DebugConsole? debugConsole;

    /// <summary>Sets the scene instances above from the objects the rooms handed over while they built the persistent tree.</summary>
    public void TakeSceneInstances(RoomBuilder tree)
    {
        menuUI = tree.SceneInstance<MenuUI>();
        inputSystem = tree.SceneInstance<InputSystem>();
        swipeSystem = tree.SceneInstance<SwipeSystem>();
        levelSystem = tree.SceneInstance<LevelSystem>();
        sceneFaderController = tree.SceneInstance<SceneFaderController>();
        rewardPopUpManager = tree.SceneInstance<RewardPopUpManager>();
        adaptivePerformanceController = tree.SceneInstance<AdaptivePerformanceController>();
        developerPanel = tree.SceneInstance<DeveloperPanel>();
        qaConsole = tree.SceneInstance<QAConsole>();
        perfomanceTester = tree.SceneInstance<PerfomanceTester>();
        debugConsole = tree.SceneInstance<DebugConsole>();
    }

    public override void InstallBindings()
    {
        Container.Bind<ApplicationStatesFactory>().AsSingle();
        Container.BindInterfacesAndSelfTo<ApplicationStateMachine>().AsSingle();
        InstallSaveSystem();
        Container.Bind<MenuUI>().FromInstance(SceneInstances.Required(menuUI, this)).NonLazy();
        Container.Bind<InputSystem>().FromInstance(SceneInstances.Required(inputSystem, this));
        Container.Bind<SwipeSystem>().FromInstance(SceneInstances.Required(swipeSystem, this));
        Container.Bind<LevelSystem>().FromInstance(SceneInstances.Required(levelSystem, this));
        Container.Bind<SceneFaderController>().FromInstance(SceneInstances.Required(sceneFaderController, this));
        Container.Bind<RewardPopUpManager>().FromInstance(SceneInstances.Required(rewardPopUpManager, this));
        Container.Bind<SettingsManager>().AsSingle().NonLazy();
        Container.Bind<GlobalMapService>().AsSingle().NonLazy();
        Container.Bind<ResourcesDataController>().AsSingle().NonLazy();
        Container.Bind<GameProgressController>().AsSingle().NonLazy();
        Container.Bind<AdsDataController>().AsSingle().NonLazy();
        Container.Bind<GameBuildingsController>().AsSingle().NonLazy();
        Container.Bind<StationUpgradesController>().AsSingle().NonLazy();
        Container.Bind<TasksDataController>().AsSingle().NonLazy();
        Container.Bind<TutorialDataController>().AsSingle().NonLazy();
        Container.Bind<BoosterDataController>().AsSingle().NonLazy();
        Container.Bind<SceneLoader>().AsSingle().NonLazy();
        Container.Bind<AdaptivePerformanceController>().FromInstance(SceneInstances.Required(adaptivePerformanceController, this)).NonLazy();
        if (developerPanel is not null) Container.Bind<DeveloperPanel>().FromInstance(developerPanel);
        if (qaConsole is not null) Container.Bind<QAConsole>().FromInstance(qaConsole);
        if (perfomanceTester is not null) Container.Bind<PerfomanceTester>().FromInstance(perfomanceTester);
        if (debugConsole is not null) Container.Bind<DebugConsole>().FromInstance(debugConsole);
    }

    public void InstallSaveSystem()
    {
        Container.Bind<IDataRegister>().To<DataRegister>().AsSingle();
        Container.Bind<IFilePathProvider>().To<FilePathProvider>().AsSingle();
        Container.Bind<ISaveDataProvider>().To<SaveDataProvider>().AsSingle();
        Container.Bind<IDataFormatter>().To<BinaryDataFormatter>().AsSingle();
        // Files are written on the writer's own thread; the files themselves through the disk streamer.
        Container.Bind<FileDataStreamer>().AsSingle();
        Container.Bind<IDataFileStreamer>().To<BackgroundDataFileStreamer>().AsSingle();
        Container.Bind<ISaveLoadSystem>().To<SaveLoadSystem>().AsSingle().NonLazy();
    }

    /// <summary>An empty hook; nothing calls it.</summary>
    public void InstallService()
    {
    }
}
