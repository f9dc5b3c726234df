using System.Numerics;
using AdsManagment;
using Engine.Core;
using Engine.DI;
using Engine.UI;
using GameResourcesSystem;
using NumberConverterSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;
using Rewards;
using Stations;

namespace Ravnix.UI;

/// <summary>One look of the money offer: its icon and its title.</summary>
public readonly record struct PopUpTitlePreset(Sprite? Icon, string Title);

/// <summary>
/// The timed money offer: a sum of Money sized on the player's most expensive built station (the larger of its
/// next upgrade's price and its profit, times the money multiplier), paid after a rewarded ad through the fly-in.
/// With no station built there is nothing to size the sum on: the offer then does not open, and a sum that is
/// not a positive number is never paid.
/// </summary>
public sealed class MoneyPopUp : RewardPopUp
{
    public const string Placement = "rew_money_popup_bonus";

    /// <summary>What the sum is multiplied by when the rewards config gives no multiplier.</summary>
    public const float DefaultEarnMultiplier = 3.5f;

    public Text? rewardCountText;
    public Text? titleText;
    public Image? iconImage;
    public WindowScalingElements? windowScalingElements;
    public ButtonAnimation? buttonGetAnimation;
    public Button? buttonGet;
    public Button? buttonClose;
    public Image? adsIconTransform;
    public PopUpTitlePreset[] presets = [];

    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private IHapticService _hapticService = null!;

    private StagesConfig? _stagesConfig;
    private float _earnMultiplier = DefaultEarnMultiplier;
    private double _rewardCount;
    private readonly Random _random = new();

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        _earnMultiplier = assetProvider.Load<PopUpRewardsConfig>(AssetPath.RewardsConfig)?.MoneyPopUpEarnMultiplier ?? DefaultEarnMultiplier;
    }

    /// <summary>The sum the last opening offered.</summary>
    public double RewardCount => _rewardCount;

    public float EarnMultiplier => _earnMultiplier;

    /// <summary>True while some station is built: the sum is sized on one, and without one it is not a positive number.</summary>
    public override bool CanShow => IsPayable(GetMaxUpgradePrice() * _earnMultiplier);

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        buttonGet?.OnClick.AddListener(OnClickGet);
        buttonClose?.OnClick.AddListener(OnClickClose);
    }

    public override void Show()
    {
        base.Show();
        if (buttonGet is not null) buttonGet.Interactable = _adsManager.AvialableRewarded(Placement);
        if (buttonClose is not null) buttonClose.Interactable = true;
        _rewardCount = GetMaxUpgradePrice() * _earnMultiplier;
        if (rewardCountText is not null) rewardCountText.Content = IsPayable(_rewardCount) ? NumberConverter.Format(_rewardCount) : "0";
        if (presets.Length > 0)
        {
            var preset = presets[_random.Next(presets.Length)];
            if (titleText is not null) titleText.Content = preset.Title;
            if (iconImage is not null) iconImage.Sprite = preset.Icon;
        }
        buttonGetAnimation?.ResetOffset();
        adsIconTransform?.GameObject.SetActive(_adsDataController.UsedFreePlacement(Placement));
    }

    /// <summary>
    /// The larger of the next upgrade's price and the profit of each built station, by the balance of the stage
    /// numbered as the player level, the largest over the built stations; the lowest double when none is built.
    /// </summary>
    public double GetMaxUpgradePrice()
    {
        double max = double.MinValue;
        if (_stagesConfig is null || _stagesConfig.stages.Count == 0) return max;
        var stations = _stagesConfig.GetStageBalance(_progressController.CurrentLevel).StationsConfig;
        foreach (var kind in Enum.GetValues<StationType>())
        {
            if (kind == StationType.None || !_buildingsController.IsBuilded(kind)) continue;
            int level = _buildingsController.GetLevel(kind);
            int starLevel = _buildingsController.GetStarLevel(kind);
            max = Math.Max(max, Math.Max(stations.CalculateBuildingUpgradeCost(kind, level), stations.CalculateBuildingProfit(kind, level, starLevel)));
        }
        return max;
    }

    public void OnClickGet()
    {
        _hapticService.Light();
        if (buttonGet is not null) buttonGet.Interactable = false;
        _adsManager.ShowRewarded(Placement, () =>
        {
            Claim();
            if (windowScalingElements is not null) windowScalingElements.HideAnimation(0.4f, Hide);
            else Hide();
        }, Hide);
    }

    public void OnClickClose()
    {
        _hapticService.Light();
        if (buttonClose is not null) buttonClose.Interactable = false;
        if (windowScalingElements is not null) windowScalingElements.HideAnimation(0f, Hide);
        else Hide();
    }

    /// <summary>Flies the offered sum from the get button and credits it when the icons arrive; a sum that is no positive number pays nothing.</summary>
    public void Claim()
    {
        double amount = _rewardCount;
        if (!IsPayable(amount)) return;
        int icons = (int)Math.Min(Math.Floor(amount), ResourceAnimatorBase.MaxIcons);
        var from = buttonGet is not null ? buttonGet.Rect.ScreenRect.Center : Runtime.Platform.ScreenSize / 2f;
        _resourceAnimator.Animate(from, Resource.Money, icons, () => _resourcesDataController.AddResource(Resource.Money, amount));
    }

    private static bool IsPayable(double amount) => double.IsFinite(amount) && amount > 0;

    /// <summary>Makes the window's canvas, panel, sum, title and buttons, once.</summary>
    public void Build()
    {
        if (content is not null) return;
        var root = UiKit.WindowContent(GameObject, sortOrder: 22);
        content = root.GameObject;

        var panel = UiKit.Panel(root, "Money offer", new Vector2(860, 900), UiTheme.Gold);
        titleText = panel.Title;
        buttonClose = panel.CloseButton;
        buttonClose!.GameObject.Name = "Money offer close button";
        var body = panel.Body;
        iconImage = UiKit.Icon("Offer icon", body, UiIcon.Money, 220);
        iconImage.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(220, 220));
        var counter = UiKit.Counter(body, Resource.Money, "0", 460);
        counter.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(460, UiTheme.CounterHeight));
        rewardCountText = counter.Amount;

        var get = UiKit.Button(body, "Get", ButtonStyle.Ad, name: "Money offer get button");
        get.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(460, UiTheme.ButtonHeight + 10));
        buttonGet = get.Button;
        adsIconTransform = get.VideoIcon;
        buttonGetAnimation = get.Button.GameObject.AddComponent<ButtonAnimation>();
        buttonGetAnimation.parentButton = get.Button;

        windowScalingElements = root.GameObject.AddComponent<WindowScalingElements>();
        windowScalingElements.scaleTransforms = [panel.Root.Transform];
        presets =
        [
            new(UiIcons.Get(UiIcon.Money), "A traveller's tip"),
            new(UiIcons.Get(UiIcon.Money), "Lucky find"),
            new(UiIcons.Get(UiIcon.Gift), "A gift from the town"),
        ];
        UiKit.AnswerKeys(content, buttonGet, buttonClose);
    }
}
