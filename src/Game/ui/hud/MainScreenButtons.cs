using System.Globalization;
using AdsManagment;
using BoostersSystem;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Stations;

namespace Ravnix.UI;

/// <summary>
/// The main screen's way into the stage-upgrades shop, with a badge lit while some upgrade of the stage
/// is affordable (not bought, its station built, its price within the balance).
/// </summary>
public sealed class UpgradeButton : Component
{
    public Button? button;
    public GameObject? avialableUpgradeContainer;

    [Inject] private MenuUI _menuUI = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private IHapticService _hapticService = null!;

    private StagesConfig? _stagesBalance;

    public event Action? OnAvialableUpgrade;
    public event Action? OnOpenUpgrades;

    public bool AvialableUpgrades => avialableUpgradeContainer is { ActiveSelf: true };

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable() => _resourcesDataController.OnResourceChange += CheckNotify;

    protected override void OnDisable() => _resourcesDataController.OnResourceChange -= CheckNotify;

    public void OnClick()
    {
        _hapticService.Light();
        _menuUI.Show<UpgradesUI>();
        OnOpenUpgrades?.Invoke();
    }

    public void CheckNotify()
    {
        var upgrades = _stagesBalance?.GetStageBalance(_progressController.CurrentStage).Upgrades;
        if (upgrades is not null)
        {
            for (int i = 0; i < upgrades.GetUpgradeCount; i++)
            {
                var row = upgrades.GetStageUpgrade(i);
                // A stage-wide row (station None) needs no built station, as the shop never blocks it.
                bool built = row.StationType == StationType.None || _buildingsController.IsBuilded(row.StationType);
                if (_upgradesController.AvialableUpgrade(i) || !built) continue;
                if (row.Price > _resourcesDataController.GetCount(row.ResourceType)) continue;
                avialableUpgradeContainer?.SetActive(true);
                OnAvialableUpgrade?.Invoke();
                return;
            }
        }
        avialableUpgradeContainer?.SetActive(false);
    }
}

/// <summary>
/// The profit booster button: after a rewarded ad on "rew_profit_bonus" (free the first time) it starts the
/// booster, or extends a running one. It can be pressed only while the ads layer has that ad. While the
/// booster runs, a badge on the button shows its multiplier and the time left ("x2 4:59").
/// </summary>
public sealed class ProfitBoosterButton : Component
{
    public const string Placement = "rew_profit_bonus";

    public Button? button;
    public GameObject? adIconTransform;

    /// <summary>Shown while the booster runs.</summary>
    public GameObject? runningBadge;

    /// <summary>The multiplier and the time left, on the badge.</summary>
    public Text? runningText;

    /// <summary>The button's own caption, hidden while the badge stands over it.</summary>
    public GameObject? idleCaption;

    private ProfitBoosterManager? _boosterManager;
    private int _shownSeconds = -1;
    private float _shownMultiplier;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private IHapticService _hapticService = null!;

    private BoosterConfig _boosterConfig = new();

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _boosterConfig = assetProvider.Load<BoosterConfig>(AssetPath.BoosterConfig) ?? new BoosterConfig();
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        _adsManager.OnLoadedAds += Refresh;
        Refresh();
        ShowRunning();
    }

    protected override void OnDisable() => _adsManager.OnLoadedAds -= Refresh;

    protected override void Update() => ShowRunning();

    /// <summary>Whether the badge says the booster runs now.</summary>
    public bool ShowsRunning => runningBadge is { ActiveSelf: true };

    /// <summary>The badge's text: the multiplier, then the time left in minutes and seconds (hours too past one).</summary>
    public static string RunningText(float multiplier, int secondsLeft)
    {
        var left = TimeSpan.FromSeconds(Math.Max(0, secondsLeft));
        string time = left.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", left.Minutes, left.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "x{0:0.##} {1}", multiplier, time);
    }

    private void ShowRunning()
    {
        var booster = _boosterManager;
        bool running = booster is { IsPlaying: true };
        if (runningBadge is not null && runningBadge.ActiveSelf != running) runningBadge.SetActive(running);
        if (idleCaption is not null && idleCaption.ActiveSelf == running) idleCaption.SetActive(!running);
        if (!running)
        {
            _shownSeconds = -1;
            return;
        }
        // Whole seconds, rounded up: the badge reads 0:00 only as the booster ends.
        int seconds = (int)Math.Ceiling(booster!.GetSeconds);
        float multiplier = booster.Multiplier;
        if (seconds == _shownSeconds && multiplier == _shownMultiplier) return;
        _shownSeconds = seconds;
        _shownMultiplier = multiplier;
        if (runningText is not null) runningText.Content = RunningText(multiplier, seconds);
    }

    /// <summary>The booster of the stage now loaded (it lives with the stage, the button with the screen); none between stages.</summary>
    public void Attach(ProfitBoosterManager? boosterManager)
    {
        _boosterManager = boosterManager;
        Refresh();
        ShowRunning();
    }

    public void Refresh()
    {
        if (button is not null) button.Interactable = _boosterManager is not null && _adsManager.AvialableRewarded(Placement);
        adIconTransform?.SetActive(_adsDataController.UsedFreePlacement(Placement));
    }

    public void OnClick()
    {
        _hapticService.Light();
        float duration = _adsDataController.UsedFreePlacement(Placement) ? _boosterConfig.Duration : _boosterConfig.FreeDuration;
        var booster = _boosterManager;
        if (booster is null) return;
        _adsManager.ShowRewarded(Placement, () => booster.Play(duration));
        Refresh();
    }
}

/// <summary>
/// Hands the stage's own services to the main screen, which outlives the stage, while the stage is loaded:
/// the profit booster to its booster button and the toast notifier to its level gates, the shop's rows, the expansion
/// and the ad-rewards windows.
/// </summary>
public sealed class MainScreenStageLink : Component
{
    [Inject] private MenuUI _menuUI = null!;
    [Inject] private ProfitBoosterManager _boosterManager = null!;
    [Inject(Optional = true)] private UINotifierSystem.UINotifier? _notifier = null;

    protected override void Start() => Link(true);

    protected override void OnDestroy() => Link(false);

    private void Link(bool on)
    {
        var notifier = on ? _notifier : null;
        if (_menuUI?.GetPanel<UpgradesUI>()?.upgradesList is { } shop) shop.Notify = notifier is null ? null : notifier.Spawn;
        if (_menuUI?.GetPanel<LevelUI>() is not { } screen) return;
        screen.boosterButton?.Attach(on ? _boosterManager : null);
        foreach (var gate in screen.GetComponentsInChildren<ButtonLevelBlocker>(includeInactive: true))
            gate.notify = notifier is null ? null : notifier.Spawn;
        if (_menuUI.GetPanel<ExpansionUI>() is { } expansion) expansion.notify = notifier is null ? null : notifier.Spawn;
        if (_menuUI.GetPanel<AdsTrackerUI>() is { } milestones) milestones.notify = notifier is null ? null : notifier.Spawn;
        if (_menuUI.GetPanel<DailyGiftUI>() is { } gift) gift.notify = notifier is null ? null : notifier.Spawn;
    }
}
