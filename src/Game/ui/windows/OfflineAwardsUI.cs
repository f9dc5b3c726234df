using System.Globalization;
using System.Numerics;
using AdsManagment;
using Engine.Core;
using Engine.DI;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using NumberConverterSystem;
using OfflineAwardsSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;
using RightTimeSystem;
using Stations;

namespace Ravnix.UI;

/// <summary>
/// The offline-earnings window, opened by the offline check with the time away and the longest time that
/// counts. It shows the time away on a bar and an amount of Money: a fixed number of seconds' worth of the
/// built stations' income (<see cref="OfflineIncome"/>), whatever the time away. "Claim" pays it times the
/// base multiplier; the ad button pays it times the bonus multiplier after a rewarded ad, and a failed ad
/// closes the window without pay. Every pay flies into the Money counter and is credited as it arrives.
/// </summary>
public sealed class OfflineAwardsUI : BaseUIBehaviour, IOfflineAwardView
{
    public const string BonusPlacement = "rew_offline_awards_bonus";

    public Slider? sliderProgress;
    public RectTransform? windowRectTransform;
    public Image? backgroundImage;
    public float showDurationWindow = 0.3f;
    public Ease showWindowEase = Ease.OutBack;
    public Text? timeFromExitText;
    public Text? rewardCountText;
    public Text? rewardBaseMultiplierText;
    public Text? rewardBonusMultiplierText;
    public Button? claimMoreButton;
    public Button? claimButton;
    public Image? adsIconTransform;

    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;
    [Inject] private GameBuildingsController _gameBuildingsController = null!;
    [Inject] private GameProgressController _gameProgressController = null!;
    [Inject] private StationUpgradesController _stationUpgradesController = null!;
    [Inject] private IHapticService _hapticService = null!;

    private RightTime _rightTime = new();
    private StagesConfig? _stagesConfig;
    private OfflineAwardsConfig _offlineAwardsConfig = new();
    private double _rewardCount;
    private Sequence? _sequenceAnimation;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _rightTime = assetProvider.Load<RightTime>(AssetPath.RightTime) ?? new RightTime();
        _stagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        _offlineAwardsConfig = assetProvider.Load<OfflineAwardsConfig>(AssetPath.OfflineAwardsConfig) ?? new OfflineAwardsConfig();
    }

    /// <summary>The amount shown, before the claim's multiplier.</summary>
    public double RewardCount => _rewardCount;

    public OfflineAwardsConfig Config => _offlineAwardsConfig;

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        claimMoreButton?.OnClick.AddListener(OnClickClaimMore);
        claimButton?.OnClick.AddListener(OnClickClaim);
    }

    protected override void OnEnable()
    {
        if (_adsManager is not null) _adsManager.OnLoadedAds += CheckAds;
    }

    protected override void OnDisable()
    {
        if (_adsManager is not null) _adsManager.OnLoadedAds -= CheckAds;
    }

    protected override void OnDestroy() => KillSequence();

    public void Show(double secondsFromExit, double maximumSecondsFromExit)
    {
        Show();
        PlayShowAnimation();
        CheckAds();
        // A cap below 0 (a broken table) counts no time at all; the time away itself can be anything.
        double cap = Math.Max(0d, maximumSecondsFromExit);
        double seconds = double.IsNaN(secondsFromExit) ? 0d : Math.Clamp(secondsFromExit, 0d, cap);
        if (sliderProgress is not null)
        {
            sliderProgress.MinValue = 0f;
            sliderProgress.MaxValue = (float)Math.Truncate(cap);
            sliderProgress.Value = (float)Math.Truncate(seconds);
        }
        _rewardCount = CalculateRewardForSecond() * _offlineAwardsConfig.EarnMultiplier;
        if (timeFromExitText is not null)
            timeFromExitText.Content = _rightTime.ToReadableString(seconds, TimeFormat.HoursMinutesSeconds) + "/" + _rightTime.ToReadableString(cap, TimeFormat.HoursMinutesSeconds);
        if (rewardCountText is not null) rewardCountText.Content = NumberConverter.Format(_rewardCount);
        if (rewardBaseMultiplierText is not null) rewardBaseMultiplierText.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", _offlineAwardsConfig.RewardBaseMultiplier);
        if (rewardBonusMultiplierText is not null) rewardBonusMultiplierText.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", _offlineAwardsConfig.RewardBonusMultiplier);
        if (adsIconTransform is not null) adsIconTransform.GameObject.SetActive(_adsDataController.UsedFreePlacement(BonusPlacement));
    }

    /// <summary>The built stations' income in a second, at the current stage's balance.</summary>
    public double CalculateRewardForSecond()
    {
        if (_stagesConfig is null || _stagesConfig.stages.Count == 0) return 0d;
        var stations = _stagesConfig.GetStageBalance(_gameProgressController.CurrentStage).StationsConfig;
        return OfflineIncome.PerSecond(stations, _gameBuildingsController, _stationUpgradesController);
    }

    public void CheckAds()
    {
        if (claimMoreButton is not null) claimMoreButton.Interactable = _adsManager.AvialableRewarded(BonusPlacement);
    }

    public void OnClickClaim()
    {
        _hapticService.Light();
        if (!TakeButtons()) return;
        Claim(_offlineAwardsConfig.RewardBaseMultiplier);
        PlayHideAnimation(Hide);
    }

    public void OnClickClaimMore()
    {
        _hapticService.Light();
        if (!TakeButtons()) return;
        int multiplier = _offlineAwardsConfig.RewardBonusMultiplier;
        _adsManager.ShowRewarded(BonusPlacement, () =>
        {
            Claim(multiplier);
            PlayHideAnimation(Hide);
        }, Hide);
    }

    // One check pays once: the first press locks both buttons until the window is shown again.
    private bool TakeButtons()
    {
        if (claimButton is { Interactable: false } && claimMoreButton is { Interactable: false }) return false;
        SetButtons(false);
        return true;
    }

    /// <summary>Flies Money from the ad button (for either claim) and credits the amount times <paramref name="multiplier"/> when it arrives.</summary>
    public void Claim(int multiplier)
    {
        double amount = _rewardCount * multiplier;
        int icons = (int)Math.Min(Math.Floor(Math.Max(_rewardCount, 0d)), ResourceAnimatorBase.MaxIcons);
        var from = claimMoreButton is not null ? claimMoreButton.Rect.ScreenRect.Center : Runtime.Platform.ScreenSize / 2f;
        _resourceAnimator.Animate(from, Resource.Money, icons, () => _resourcesDataController.AddResource(Resource.Money, amount));
    }

    public void PlayShowAnimation()
    {
        KillSequence();
        SetButtons(true);
        var sequence = Tweens.Sequence().SetTarget(this);
        if (windowRectTransform is not null)
        {
            windowRectTransform.AnchoredPosition = new Vector2(0f, -ScreenHeight);
            sequence.Join(windowRectTransform.TweenAnchorPos(Vector2.Zero, showDurationWindow).SetEase(showWindowEase));
        }
        if (backgroundImage is not null)
        {
            backgroundImage.Color = Color.Black.WithAlpha(0f);
            sequence.Join(backgroundImage.TweenColor(Color.Black.WithAlpha(0.8f), 0.15f));
        }
        _sequenceAnimation = sequence;
    }

    public void PlayHideAnimation(Action onComplete)
    {
        KillSequence();
        SetButtons(false);
        var sequence = Tweens.Sequence().SetTarget(this).AppendInterval(0.4f);
        if (backgroundImage is not null) sequence.Append(backgroundImage.TweenColor(new Color(0f, 0f, 0f, 0f), 0.15f));
        if (windowRectTransform is not null) sequence.Join(windowRectTransform.TweenAnchorPos(new Vector2(0f, -ScreenHeight), showDurationWindow));
        sequence.OnComplete(onComplete);
        _sequenceAnimation = sequence;
    }

    private void KillSequence()
    {
        _sequenceAnimation?.Kill();
        _sequenceAnimation = null;
    }

    private void SetButtons(bool interactable)
    {
        if (claimButton is not null) claimButton.Interactable = interactable;
        if (claimMoreButton is not null) claimMoreButton.Interactable = interactable;
    }

    // The height of the canvas the window lies on, in its own units: the body starts one screen below its place.
    private float ScreenHeight => windowRectTransform?.Parent is RectTransform parent ? parent.Rect.Height : 1920f;

    /// <summary>Makes the window's dimmer, sliding body, bar, amount and buttons, once.</summary>
    public void Build()
    {
        if (windowRectTransform is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 22);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        backgroundImage = UiKit.Box("Dimmer", root, Color.Black.WithAlpha(0.8f), catchesHits: true);
        backgroundImage.Rect.StretchToParent();
        windowRectTransform = UiKit.Fill("Window", root);

        var panel = UiKit.Panel(windowRectTransform, "Welcome back!", new Vector2(900, 1120), UiTheme.Accent, closable: false);
        var body = panel.Body;
        UiKit.Label("Story", body, "The stations kept serving while you were away.", UiTheme.BodyText, UiTheme.SoftInk)
            .Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-120, 110));

        UiKit.Label("Time caption", body, "Time away", UiTheme.SmallText, UiTheme.SoftInk, bold: true)
            .Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(0, 44));
        sliderProgress = UiKit.ProgressBar(body, UiTheme.Go, name: "Time away bar");
        sliderProgress.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(720, 56));
        timeFromExitText = UiKit.Label("Time away", sliderProgress.Rect, "", UiTheme.SmallText, UiTheme.Ink, bold: true);
        timeFromExitText.Rect.StretchToParent();

        var reward = UiKit.Box("Reward", body, UiTheme.Inset, UiTheme.RowRadius);
        reward.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -340), new Vector2(720, 200));
        UiKit.Icon("Coin", reward.Rect, Resource.Money, 140).Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(140, 140));
        rewardCountText = UiKit.Label("Reward amount", reward.Rect, "0", UiTheme.BigText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        rewardCountText.Rect.Inset(210, 30, 0, 0);

        var more = UiKit.Button(body, "Claim", ButtonStyle.Ad, name: "Offline claim more button");
        more.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(640, 170));
        claimMoreButton = more.Button;
        adsIconTransform = more.VideoIcon;
        rewardBonusMultiplierText = Multiplier(more);

        var claim = UiKit.Button(body, "Claim", ButtonStyle.Go, name: "Offline claim button");
        claim.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(440, UiTheme.ButtonHeight));
        claimButton = claim.Button;
        rewardBaseMultiplierText = Multiplier(claim);
        // Escape takes the plain claim too: closing without a claim would throw the earnings away.
        UiKit.AnswerKeys(content, claimButton, claimButton);
    }

    /// <summary>The caption on the left of the button and its multiplier in a pill on the right.</summary>
    private static Text Multiplier(KitButton button)
    {
        button.Label.Alignment = Alignment.MiddleLeft;
        button.Label.Rect.Inset(button.VideoIcon is null ? 40 : 110, 150, 0, 0);
        var pill = UiKit.Box("Multiplier", button.Face.Rect, Color.Black.WithAlpha(0.16f), UiTheme.PillRadius);
        pill.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(130, 84));
        var text = UiKit.Label("Multiplier text", pill.Rect, "", UiTheme.AmountText, UiTheme.OnAccent, bold: true);
        text.Rect.StretchToParent();
        return text;
    }
}
