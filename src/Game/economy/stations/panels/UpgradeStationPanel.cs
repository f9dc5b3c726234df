using System.Globalization;
using System.Numerics;
using AdsManagment;
using BoostersSystem;
using Engine.Async;
using Engine.Core;
using Engine.DI;
using Engine.Rendering.Effects;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using NumberConverterSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI;
using UINotifierSystem;

namespace Stations;

/// <summary>
/// The upgrade panel of a built station: its level, name, upgrade price, profit per service and service time,
/// the progress toward its next star and the stars earned. It raises the station one level per press of the
/// upgrade button (repeatedly while held, see <see cref="UpgradeButton"/>) or five levels for free after the
/// rewarded quick-progression ad. The upgrade that brings a star step within one level of its end grants that
/// step's reward: an extra service slot and a resource amount that flies into its counter.
///
/// Order of calls: created (the offer button wired); enabled: listens to the upgrade button's refusals;
/// <see cref="StationPanel.Show"/> runs <see cref="OnShow"/> (follows balance and booster changes, bars set at
/// once) and <see cref="FillWindow"/>; every upgrade runs <see cref="Upgrade"/> on the station it is for;
/// <see cref="StationPanel.Hide"/> runs <see cref="OnHide"/> (stops following).
/// </summary>
public sealed class UpgradeStationPanel : StationPanel
{
    public const string RewardedPlacement = "rew_quick_progression";
    public const string MaximumLevelText = "Maximum level!";
    public const string NotEnoughResourcesText = "Not enough resources!";
    public const int MultiUpgradeLevels = 5;
    public const float MultiUpgradeInterval = 0.15f;

    public RectTransform? progressionContainer;
    public Slider? progressionSlider;
    public Slider? progressionBackgroundSlider;
    public GlowAnimation? glowAnimation;
    public List<RectTransform> stars = new();
    public Text? levelText;
    public Text? stationNameText;
    public Text? priceText;
    public Text? durationText;
    public Text? profitText;
    public Color profitDefaultColor = new(1f, 1f, 1f, 1f);
    public Color profitGainColor = new(0f, 1f, 0f, 1f);
    private Tween? _profitColorTween;
    private Tween? _profitScaleTween;
    private double _lastProfitAnimTime;
    private const float _profitResetDelay = 0.4f;
    public float shakeDuration = 0.4f;
    public float fastCompleteDuration = 0.02f;
    public Vector3 squashed = new(1.05f, 0.95f, 0f);
    public Button? buttonUpgrade;
    public Button? buttonUpgradeRV;
    public UpgradeRVButton? upgradeRV;
    public ButtonAnimation? buttonAnimation;

    /// <summary>The sparkles let out over the station on each upgrade: an emitter in the town and how many particles.</summary>
    public Dictionary<ParticleEmitter, int> upgradeParticles = new();

    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private StationLevelController _stationLevels = null!;
    [Inject] private ProfitBoosterManager _profitBoosterManager = null!;
    [Inject] private BoosterDataController _boosterDataController = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private UINotifier _uiNotifier = null!;
    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private IHapticService _hapticService = null!;
    private StagesConfig? _stagesBalance;

    /// <summary>Raised at the start of every upgrade.</summary>
    public event Action? OnUpgrade;

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    public StationBalance GetStationBalance => BalanceOf(TargetStation);

    public int GetStationLevel => _buildingsController.GetLevel(TargetStation);

    public int GetStars => _buildingsController.GetStars(TargetStation);

    /// <summary>The price of the next upgrade, at the current level.</summary>
    public double GetPrice => StationsOfStage.CalculateBuildingUpgradeCost(TargetStation, GetStationLevel);

    public bool IsMaxLevel => GetStationLevel >= GetStationBalance.MaxLevel;

    public bool CanBuyUpgrade => !IsMaxLevel && _resourceController.GetCount(Resource.Money) >= GetPrice;

    private StationsConfig StationsOfStage =>
        (_stagesBalance ?? throw new InvalidOperationException("The stage balance is missing.")).GetStageBalance(_gameProgress.CurrentStage).StationsConfig;

    private StationBalance BalanceOf(StationType type) => StationsOfStage.GetStationBalance(type);

    protected override void OnCreated() => buttonUpgradeRV?.OnClick.AddListener(OnClickUpgradeRV);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable += OnClickNotInteractable;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable -= OnClickNotInteractable;
    }

    protected override void OnShow()
    {
        _resourceController.OnResourceChange += FillWindow;
        _profitBoosterManager.OnBeginBooster += FillWindow;
        _boosterDataController.OnChangeMultiplier += FillWindow;
        _profitBoosterManager.OnEndBooster += FillWindow;
        progressionSlider?.KillTweens();
        progressionBackgroundSlider?.KillTweens();
        float progress = CurrentProgress;
        progressionBackgroundSlider?.SetValueWithoutNotify(progress);
        progressionSlider?.SetValueWithoutNotify(progress);
        upgradeRV?.Config(TargetStation);
    }

    protected override void OnHide()
    {
        _resourceController.OnResourceChange -= FillWindow;
        _profitBoosterManager.OnBeginBooster -= FillWindow;
        _boosterDataController.OnChangeMultiplier -= FillWindow;
        _profitBoosterManager.OnEndBooster -= FillWindow;
    }

    protected override void FillWindow()
    {
        if (_currentStation is null || _stagesBalance is null) return;
        var type = TargetStation;
        var balance = GetStationBalance;
        int level = GetStationLevel;
        double profit = _upgradesController.GetUpgradedProfit(StationsOfStage.CalculateBuildingProfit(type, level, GetStars), type);
        float duration = _upgradesController.GetUpgradedDuration(balance.baseDuration, type);
        bool max = IsMaxLevel;
        if (levelText is not null) levelText.Content = string.Format(CultureInfo.CurrentCulture, "Level {0}", level);
        if (stationNameText is not null) stationNameText.Content = balance.Name ?? "";
        if (priceText is not null) priceText.Content = max ? "MAX" : NumberConverter.Format(GetPrice);
        if (profitText is not null) profitText.Content = NumberConverter.Format(profit * _profitBoosterManager.Multiplier);
        if (durationText is not null) durationText.Content = string.Format(CultureInfo.CurrentCulture, "{0:F1}", duration);
        progressionContainer?.GameObject.SetActive(!max);
        if (buttonUpgrade is not null) buttonUpgrade.Interactable = CanBuyUpgrade;
        upgradeRV?.Config(type);
        ShowStars();
    }

    private float CurrentProgress => _currentStation is null || _stagesBalance is null
        ? 0f
        : GetStationBalance.GetLevelProgression(GetStars, _buildingsController.GetStarLevel(TargetStation));

    private void ShowStars()
    {
        progressionSlider?.KillTweens();
        progressionBackgroundSlider?.KillTweens();
        float target = CurrentProgress;
        if (progressionSlider is not null && target < progressionSlider.Value) progressionSlider.SetValueWithoutNotify(target);
        if (progressionBackgroundSlider is not null)
        {
            progressionBackgroundSlider.TweenValue(target, 0.3f).OnComplete(() =>
            {
                if (progressionSlider is null) return;
                if (progressionBackgroundSlider.Value != progressionSlider.Value) glowAnimation?.Play();
                progressionSlider.TweenValue(CurrentProgress, 0.1f);
            });
        }
        int earned = GetStars;
        for (int i = 0; i < stars.Count; i++) stars[i].GameObject.SetActive(i < earned);
    }

    /// <summary>One level for <paramref name="station"/>, with its star-step reward, sparkles and the profit flash.</summary>
    private void Upgrade(Station station)
    {
        OnUpgrade?.Invoke();
        if (_stationLevels.Upgrade(station, BalanceOf(station.Type)) is { } reward) FlyStepReward(reward);
        upgradeRV?.Config(TargetStation);
        var at = station.UiPoint.Position;
        foreach (var (emitter, count) in upgradeParticles)
        {
            emitter.Transform.Position = at;
            emitter.Emit(count);
        }
        AnimateProfit();
    }

    /// <summary>The star step's reward flies from the panel into its counter and is credited as it lands.</summary>
    private void FlyStepReward(StationStar step)
    {
        var from = windowTransform is not null ? windowTransform.ScreenRect.Center : Vector2.Zero;
        _resourceAnimator.Animate(from, step.RewardResource, step.RewardCount, () => _stationLevels.CreditStepReward(step));
    }

    /// <summary>One paid upgrade: the price shown is charged after the level is raised.</summary>
    public void OnCLickUpgrade()
    {
        if (_currentStation is null) return;
        double price = GetPrice;
        Upgrade(_currentStation);
        _stationLevels.ChargeUpgrade(price);
        FillWindow();
        Squash();
    }

    private void AnimateProfit()
    {
        if (profitText is null) return;
        var text = profitText;
        _lastProfitAnimTime = Runtime.Clock.ElapsedTime;
        if (text.Color != profitGainColor)
        {
            _profitColorTween?.Kill();
            text.Color = profitGainColor;
        }
        _profitScaleTween?.Kill();
        text.Transform.LocalScale = Vector3.One;
        _profitScaleTween = TweenManager.For(Runtime).Sequence()
            .Append(text.Transform.TweenScale(1.2f, 0.1f))
            .AppendInterval(_profitResetDelay)
            .AppendCallback(() =>
            {
                if (Runtime.Clock.ElapsedTime - _lastProfitAnimTime < _profitResetDelay) return;
                _profitColorTween = text.TweenColor(profitDefaultColor, 0.15f);
                text.Transform.TweenScale(1f, 0.15f);
            });
    }

    private void Squash()
    {
        if (windowTransform is null) return;
        var t = windowTransform.Transform;
        if (t.IsTweening())
        {
            t.KillTweens();
            t.TweenScale(Vector3.One, fastCompleteDuration).SetEase(Ease.Linear).OnComplete(StartSquash);
        }
        else StartSquash();
    }

    private void StartSquash()
    {
        if (windowTransform is null) return;
        var t = windowTransform.Transform;
        t.KillTweens();
        TweenManager.For(Runtime).Sequence()
            .Append(t.TweenScale(squashed, shakeDuration * 0.5f).SetEase(Ease.OutQuad))
            .Append(t.TweenScale(Vector3.One, shakeDuration * 0.5f).SetEase(Ease.OutBack))
            .SetTarget(t);
    }

    /// <summary>A press on the upgrade button while it cannot act says why.</summary>
    public void OnClickNotInteractable()
    {
        if (buttonUpgrade is null || _currentStation is null) return;
        var at = new Vector2(buttonUpgrade.Transform.Position.X, buttonUpgrade.Transform.Position.Y);
        if (IsMaxLevel) _uiNotifier.Spawn(at, MaximumLevelText);
        else if (!CanBuyUpgrade) _uiNotifier.Spawn(at, NotEnoughResourcesText);
    }

    public void OnClickUpgradeRV()
    {
        _hapticService.Light();
        var station = _currentStation;
        if (station is null) return;
        _adsManager.ShowRewarded(RewardedPlacement, () => MultiUpgrade(station).Forget());
    }

    /// <summary>
    /// The rewarded levels: up to five, 0.15 s of game time apart, for the station the offer was taken on, up to
    /// that station's own maximum level, whichever station the panel shows meanwhile. No money is charged.
    /// </summary>
    private async Task MultiUpgrade(Station station)
    {
        for (int i = 0; i < MultiUpgradeLevels; i++)
        {
            if (IsDestroyed || station.IsDestroyed) return;
            if (_buildingsController.GetLevel(station.Type) >= BalanceOf(station.Type).MaxLevel) return;
            Upgrade(station);
            FillWindow();
            if (IsShowed && ReferenceEquals(_currentStation, station)) Squash();
            await Runtime.Async.Delay(MultiUpgradeInterval, realtime: false);
        }
    }
}
