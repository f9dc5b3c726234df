using BoostersSystem;
using DailyGiftSystem;
using DialogSystem;
using OfflineAwardsSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.UI;
using Stations;
using TutorialSystem;

namespace Ravnix.StateMachine.Main;

/// <summary>
/// The station world. Entry shows the main screen, starts the reward offers and the tutorial, puts the
/// game camera on the snack bar at zoom 0.2, then either plays the intro (first time) or goes straight
/// to <see cref="OnCompleteDialogIntro"/>: the main screen again, the intro marked done (which writes
/// "Progress"), the offline-earnings check and the booster resumed. Exit stops the booster, hides the
/// main screen and stops the offers and the tutorial.
/// </summary>
public sealed class GameState : IState
{
    public const float SnackBarZoom = 0.2f;

    private readonly DialogManager _dialogManager;
    private readonly MenuUI _menuUI;
    private readonly GameProgressController _progressController;
    private readonly OfflineAwardsManagerBase _offlineAwardsManager;
    private readonly ProfitBoosterManager _profitBoosterManager;
    private readonly CameraController _cameraController;
    private readonly StationsController _stationsController;
    private readonly RewardPopUpManager _rewardPopUpManager;
    private readonly TutorialManagerBase _tutorialManager;
    private readonly IDailyGiftManager _dailyGiftManager;
    private readonly IntroConfig? _introConfig;

    public GameState(DialogManager dialogManager, MenuUI menuUI, GameProgressController progressController, IAssetProvider assetProvider,
        OfflineAwardsManagerBase offlineAwardsManager, ProfitBoosterManager profitBoosterManager, CameraController cameraController,
        StationsController stationsController, RewardPopUpManager rewardPopUpManager, TutorialManager tutorialManager, IDailyGiftManager dailyGiftManager)
    {
        _dialogManager = dialogManager;
        _menuUI = menuUI;
        _progressController = progressController;
        _offlineAwardsManager = offlineAwardsManager;
        _profitBoosterManager = profitBoosterManager;
        _cameraController = cameraController;
        _stationsController = stationsController;
        _rewardPopUpManager = rewardPopUpManager;
        _tutorialManager = tutorialManager;
        _dailyGiftManager = dailyGiftManager;
        _introConfig = assetProvider.Load<IntroConfig>(AssetPath.IntroConfig);
    }

    public void Enter()
    {
        _menuUI.Show<LevelUI>();
        _rewardPopUpManager.Play();
        _tutorialManager.StartTutorial();
        _cameraController.ChangeCamera(CameraType.Game);
        if (_stationsController.GetStation(StationType.SnackBar) is { } snackBar)
            _cameraController.Frame(snackBar.CameraPivot.Position, snackBar.GetFramedItems(), SnackBarZoom);
        if (_progressController.IsCompleteIntro)
        {
            OnCompleteDialogIntro();
            return;
        }
        var viewer = _menuUI.Show<DialogUI>();
        _dialogManager.Play<SheriffCharacter>(viewer!, _introConfig?.IntroReplics ?? new List<Replic>(), OnCompleteDialogIntro);
    }

    public void Exit()
    {
        _profitBoosterManager.Stop();
        _menuUI.Hide<LevelUI>();
        _rewardPopUpManager.Stop();
        _tutorialManager.StopTutorial();
    }

    private void OnCompleteDialogIntro()
    {
        _menuUI.Show<LevelUI>();
        _progressController.CompleteIntro();
        _offlineAwardsManager.CheckAwards(_menuUI.GetPanel<OfflineAwardsUI>());
        _profitBoosterManager.CheckAutoPlay();
    }
}
