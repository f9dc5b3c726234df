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
            RecordStep("IAdsTracker.Initialize", _adsTracker.Initialize, SaveDataIds.ADS_TRACKER_DATA);
            RecordStep("IDailyGiftManager.Initialize", _dailyGiftManager.Initialize, SaveDataIds.DAILY_GIFT_DATA);
            RecordStep("SettingsManager.Initialize", _settingsManager.Initialize, SaveDataIds.SETTINGS);
            RecordStep("AdsDataController.Initialize", _adsDataController.Initialize, SaveDataIds.ADS_DATA);
            RecordStep("ResourcesDataController.Load", _resourcesDataController.Load, SaveDataIds.RESOURCES);
            RecordStep("GameProgressController.Initialize", _gameProgressController.Initialize, SaveDataIds.PROGRESS);
            RecordStep("GameBuildingsController.Initialize", _gameBuildingsController.Initialize, SaveDataIds.BUILDINGS);
            RecordStep("StationUpgradesController.Initialize", _stationUpgradesController.Initialize, SaveDataIds.UPGRADES);
            RecordStep("TasksDataController.Initialize", _tasksDataController.Initialize, SaveDataIds.TASKS);
            RecordStep("TutorialDataController.Initialization", _tutorialDataController.Initialization, SaveDataIds.TUTORIAL);
            Step("ApplicationStateMachine.Initialize");
            _applicationStateMachine.Initialize();
            RecordStep("AdaptivePerformanceController.Initialize", _adaptivePerformanceController.Initialize, SaveDataIds.SETTINGS);
            RecordStep("BoosterDataController.Initialize", _boosterDataController.Initialize, SaveDataIds.BOOSTERS);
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

    /// <summary>A step that takes over the record <paramref name="id"/>: see the class comment.</summary>
    private void RecordStep(string step, Action run, string id)
    {
        Step(step);
        try
        {
            run();
            return;
        }
        catch (Exception e) when (_saveLoadSystem is ISaveRecordRecovery recovery)
        {
            _log.Exception(e, "BootLoader: " + step + " failed on the saved data '" + id + "'");
            recovery.SetAside(id, "Its owner failed on it: " + e.Message);
        }
        try
        {
            run();
        }
        catch (Exception e)
        {
            _log.Exception(e, "BootLoader: " + step + " failed on fresh data too; start-up goes on without it");
        }
    }
}
