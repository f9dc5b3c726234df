using AdsManagment;
using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using TasksSystem;
using Task = System.Threading.Tasks.Task;

namespace Stations;

/// <summary>
/// Hold to repeat on the upgrade button: the press itself upgrades once, then one more upgrade follows every
/// 110 ms of game time while the button is held and can act. Release or leaving the button ends it, as does
/// disabling it. While money runs short the loop keeps waiting, so upgrading resumes if the button can act
/// again before release. A press on a button that cannot act starts nothing (its refusal feedback answers).
/// A press from the keyboard (Enter on the open panel) upgrades once; the click that ends a pointer press
/// adds nothing, its press has upgraded already.
/// </summary>
public sealed class UpgradeButton : Component
{
    public EventTrigger? eventTrigger;
    public Button? parentButton;
    public UpgradeStationPanel? upgradeStationPanel;
    private float _upgradeCooldown = 0.11f;
    private CancellationTokenSource? _cancellationTokenSource;
    private long _pointerUpFrame = -1;
    [Inject] private IHapticService _hapticService = null!;

    /// <summary>The wait between two upgrades of a hold, in seconds of game time.</summary>
    public float UpgradeCooldown => _upgradeCooldown;

    public bool IsHolding => _cancellationTokenSource is { IsCancellationRequested: false };

    protected override void Awake()
    {
        if (eventTrigger is null) return;
        eventTrigger.Add(EventTriggerType.PointerDown, _ => StartUpgrade());
        eventTrigger.Add(EventTriggerType.PointerExit, _ => StopUpgrade());
        eventTrigger.Add(EventTriggerType.PointerUp, _ =>
        {
            _pointerUpFrame = Runtime.Clock.FrameCount;
            StopUpgrade();
        });
        parentButton?.OnClick.AddListener(OnClicked);
    }

    private void OnClicked()
    {
        // A pointer's click comes in the frame of its release, after the press has upgraded.
        if (_pointerUpFrame == Runtime.Clock.FrameCount || parentButton is null || !parentButton.IsInteractable()) return;
        _hapticService.Light();
        upgradeStationPanel?.OnCLickUpgrade();
    }

    public void StartUpgrade()
    {
        if (parentButton is null || !parentButton.IsInteractable()) return;
        var source = CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
        Loop(source.Token).Forget();
    }

    public void StopUpgrade() => CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);

    private async Task Loop(CancellationToken token)
    {
        // Whole milliseconds, as the wait is counted.
        var wait = TimeSpan.FromMilliseconds((int)(_upgradeCooldown * 1000f));
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (parentButton is not null && parentButton.IsInteractable())
                {
                    _hapticService.Light();
                    upgradeStationPanel?.OnCLickUpgrade();
                }
                await Runtime.Async.Delay(wait, realtime: false, token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    protected override void OnDisable() => StopUpgrade();

    protected override void OnDestroy()
    {
        StopUpgrade();
        parentButton?.OnClick.RemoveListener(OnClicked);
    }
}

/// <summary>
/// The rewarded quick-progression offer of the upgrade panel: shown from player level 2, while a rewarded ad can
/// be offered, the station is below its maximum level, and either a station-upgrade quest for it is open or the
/// paid upgrade is not affordable. Its video icon shows while the placement needs a real ad.
/// </summary>
public sealed class UpgradeRVButton : Component
{
    public const float VisibleHeight = 108.5f;

    public int needLevel = 2;
    public LayoutElement? layoutElement;
    public RectTransform? buttonTransform;
    public RectTransform? adsIconTransform;
    [Inject] private ITaskAvailability _taskSystem = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private GameProgressController _gameProgress = null!;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private ResourcesDataController _resourceController = null!;
    [Inject] private IAdsManager _adsManager = null!;
    private StagesConfig? _stagesBalance;
    private StationType _stationType;

    /// <summary>Whether the offer was last found worth showing.</summary>
    public bool IsOffered { get; private set; }

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    private StationBalance Balance => _stagesBalance!.GetStageBalance(_gameProgress.CurrentStage).StationsConfig.GetStationBalance(_stationType);

    public double GetPrice => _stagesBalance!.GetStageBalance(_gameProgress.CurrentStage).StationsConfig
        .CalculateBuildingUpgradeCost(_stationType, _buildingsController.GetLevel(_stationType));

    public bool IsMaxLevel => _buildingsController.GetLevel(_stationType) >= Balance.MaxLevel;

    public bool CanBuyUpgrade => !IsMaxLevel && _resourceController.GetCount(Resource.Money) >= GetPrice;

    public void Config(StationType type)
    {
        _stationType = type;
        if (_stagesBalance is null) return;
        bool visible = _progressController.CurrentLevel >= needLevel
            && _adsManager.AvialableRewarded(UpgradeStationPanel.RewardedPlacement)
            && (_taskSystem.AvialableTask(type, TaskType.UpgradeStation) || !CanBuyUpgrade)
            && !IsMaxLevel;
        SetActiveVisual(visible);
        adsIconTransform?.GameObject.SetActive(_adsDataController.UsedFreePlacement(UpgradeStationPanel.RewardedPlacement));
    }

    public void SetActiveVisual(bool visible)
    {
        IsOffered = visible;
        if (layoutElement is not null) layoutElement.PreferredHeight = visible ? VisibleHeight : 0f;
        GameObject.SetActive(visible);
        buttonTransform?.GameObject.SetActive(visible);
    }
}
