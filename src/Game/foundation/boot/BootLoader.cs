using AdsManagment;
using BoostersSystem;
using CSVLoaderSystem;
using DailyGiftSystem;
using Engine.Async;
using Engine.DI;
using Engine.Hosting;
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
/// states, the adaptive graphics quality, the booster, and the entry of the start-up state. A step that
/// takes over save records and throws on their values must not leave the player behind the fader on
/// every launch: its records are set aside like files that cannot be decoded, and the step runs again
/// on fresh ones; should it throw even then, the sequence goes on without it. Any other step that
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
            var runtime = EngineRuntime.Current;
            Step(runtime, "target frame rate 60");
            runtime.Clock.TargetFrameRate = TargetFrameRate;
            Step(runtime, "ISaveLoadSystem.Load");
            _saveLoadSystem.Load();
            RecordStep(runtime, "IAdsTracker.Initialize", _adsTracker.Initialize, SaveDataIds.ADS_TRACKER_DATA);
            RecordStep(runtime, "IDailyGiftManager.Initialize", _dailyGiftManager.Initialize, SaveDataIds.DAILY_GIFT_DATA);
            RecordStep(runtime, "SettingsManager.Initialize", _settingsManager.Initialize, SaveDataIds.SETTINGS);
            RecordStep(runtime, "AdsDataController.Initialize", _adsDataController.Initialize, SaveDataIds.ADS_DATA);
            RecordStep(runtime, "ResourcesDataController.Load", _resourcesDataController.Load, SaveDataIds.RESOURCES);
            RecordStep(runtime, "GameProgressController.Initialize", _gameProgressController.Initialize, SaveDataIds.PROGRESS);
            RecordStep(runtime, "GameBuildingsController.Initialize", _gameBuildingsController.Initialize, SaveDataIds.BUILDINGS);
            RecordStep(runtime, "StationUpgradesController.Initialize", _stationUpgradesController.Initialize, SaveDataIds.UPGRADES);
            RecordStep(runtime, "TasksDataController.Initialize", _tasksDataController.Initialize, SaveDataIds.TASKS);
            RecordStep(runtime, "TutorialDataController.Initialization", _tutorialDataController.Initialization, SaveDataIds.TUTORIAL);
            Step(runtime, "ApplicationStateMachine.Initialize");
            _applicationStateMachine.Initialize();
            RecordStep(runtime, "AdaptivePerformanceController.Initialize", _adaptivePerformanceController.Initialize, SaveDataIds.SETTINGS);
            RecordStep(runtime, "BoosterDataController.Initialize", _boosterDataController.Initialize, SaveDataIds.BOOSTERS);
            Step(runtime, "enter StartupApplicationState");
            _applicationStateMachine.Enter<StartupApplicationState>();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private static void Step(EngineRuntime runtime, string step) => runtime.Log.Info("BootLoader: " + step);

    /// <summary>A step that takes over the record <paramref name="id"/>: see the class comment.</summary>
    private void RecordStep(EngineRuntime runtime, string step, Action run, string id)
    {
        Step(runtime, step);
        try
        {
            run();
            return;
        }
        catch (Exception e) when (_saveLoadSystem is ISaveRecordRecovery recovery)
        {
            runtime.Log.Exception(e, "BootLoader: " + step + " failed on the saved data '" + id + "'");
            recovery.SetAside(id, "Its owner failed on it: " + e.Message);
        }
        try
        {
            run();
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e, "BootLoader: " + step + " failed on fresh data too; start-up goes on without it");
        }
    }
}
