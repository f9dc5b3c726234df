using AdsManagment;
using BoostersSystem;
using CSVLoaderSystem;
using DailyGiftSystem;
using Engine.Async;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Timing;
using Ravnix.Features.SettingsUI;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.StateMachine;

namespace Ravnix.Boot;

/// <summary>
/// The start-up sequence, run once per process when the start scene's container has been built.
/// It awaits nothing: its steps run in one go on the main thread, each logged as it starts:
/// the frame rate, the save records, the ads tracker, the daily gift, the settings, the ads data, the
/// resources, progress, station records, stage upgrades, quest and tutorial progress, the application
/// states, the adaptive graphics quality, the booster, and the entry of the start-up state. No step is guarded: one that
/// throws ends the sequence there, with the error in the log and the fader still covering the screen.
/// </summary>
public sealed class BootLoader : IInitializable
{
    public const int TargetFrameRate = 60;

    private readonly ApplicationStateMachine _applicationStateMachine;
    private readonly GameProgressController _gameProgressController;
    private readonly ISaveLoadSystem _saveLoadSystem;
    private readonly ResourcesDataController _resourcesDataController;
    private readonly MenuUI _menuUI;
    private readonly AdaptivePerformanceController _adaptivePerformanceController;
    private readonly GameBuildingsController _gameBuildingsController;
    private readonly StationUpgradesController _stationUpgradesController;
    private readonly TasksDataController _tasksDataController;
    private readonly TutorialDataController _tutorialDataController;
    private readonly BoosterDataController _boosterDataController;
    private readonly CSVLoader _csvLoader;
    private readonly AdsDataController _adsDataController;
    private readonly SettingsManager _settingsManager;
    private readonly IDailyGiftManager _dailyGiftManager;
    private readonly IAdsTracker _adsTracker;

    [Inject] private GameClock _clock = null!;
    [Inject] private Logger _log = null!;

    public BootLoader(ApplicationStateMachine applicationStateMachine, GameProgressController gameProgressController, ISaveLoadSystem saveLoadSystem,
        ResourcesDataController resourcesDataController, MenuUI menuUI, AdaptivePerformanceController adaptivePerformanceController,
        GameBuildingsController gameBuildingsController,
        StationUpgradesController stationUpgradesController, TasksDataController tasksDataController, TutorialDataController tutorialDataController,
        BoosterDataController boosterDataController, CSVLoader csvLoader, AdsDataController adsDataController, SettingsManager settingsManager,
        IDailyGiftManager dailyGiftManager, IAdsTracker adsTracker)
    {
        _applicationStateMachine = applicationStateMachine;
        _gameProgressController = gameProgressController;
        _saveLoadSystem = saveLoadSystem;
        _resourcesDataController = resourcesDataController;
        _menuUI = menuUI;
        _adaptivePerformanceController = adaptivePerformanceController;
        _gameBuildingsController = gameBuildingsController;
        _stationUpgradesController = stationUpgradesController;
        _tasksDataController = tasksDataController;
        _tutorialDataController = tutorialDataController;
        _boosterDataController = boosterDataController;
        _csvLoader = csvLoader;
        _adsDataController = adsDataController;
        _settingsManager = settingsManager;
        _dailyGiftManager = dailyGiftManager;
        _adsTracker = adsTracker;
    }

    public void Initialize() => Run().Forget();

    private Task Run()
    {
        try
        {
            Step("target frame rate 60");
            _clock.TargetFrameRate = TargetFrameRate;
            Step("ISaveLoadSystem.Load");
            _saveLoadSystem.Load();
            Step("IAdsTracker.Initialize");
            _adsTracker.Initialize();
            Step("IDailyGiftManager.Initialize");
            _dailyGiftManager.Initialize();
            Step("SettingsManager.Initialize");
            _settingsManager.Initialize();
            Step("AdsDataController.Initialize");
            _adsDataController.Initialize();
            Step("ResourcesDataController.Load");
            _resourcesDataController.Load();
            Step("GameProgressController.Initialize");
            _gameProgressController.Initialize();
            Step("GameBuildingsController.Initialize");
            _gameBuildingsController.Initialize();
            Step("StationUpgradesController.Initialize");
            _stationUpgradesController.Initialize();
            Step("TasksDataController.Initialize");
            _tasksDataController.Initialize();
            Step("TutorialDataController.Initialization");
            _tutorialDataController.Initialization();
            Step("ApplicationStateMachine.Initialize");
            _applicationStateMachine.Initialize();
            Step("AdaptivePerformanceController.Initialize");
            _adaptivePerformanceController.Initialize();
            Step("BoosterDataController.Initialize");
            _boosterDataController.Initialize();
            Step("enter StartupApplicationState");
            _applicationStateMachine.Enter<StartupApplicationState>();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private void Step(string step) => _log.Info("BootLoader: " + step);
}
