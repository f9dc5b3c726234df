using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using GameResourcesSystem;
using GlobalMapSystem;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;
using TasksSystem;

namespace Ravnix.UI;

/// <summary>
/// The main screen, shown while the player is in the station world: the Money and Gems counters, the
/// player level with its star bar, and the buttons to the stage expansion, the global map, the settings,
/// the daily gift, the ad milestones, the profit booster and the stage-upgrades shop, and a sign while
/// saving fails. The windows those
/// buttons open come with their own screens; the buttons always go through the registry.
/// </summary>
public sealed class LevelUI : BaseUIBehaviour, Stations.IPanelKeepClear
{
    public Button? buttonNextStage;
    public Button? buttonGlobalMap;
    public Button? buttonSettings;
    public Button? buttonDailyGift;
    public Button? buttonMilestones;
    public AdsManagment.AdsTrackerButton? adsTrackerButton;
    public UpgradeButton? upgradeButton;
    public ProfitBoosterButton? boosterButton;
    public LevelView? levelView;
    public ResourceUI? moneyCounter;
    public ResourceUI? gemsCounter;
    public ButtonLevelBlocker? dailyGiftBlocker;
    public DailyGiftSystem.DailyGiftButton? dailyGiftButton;
    public SavingSign? savingSign;

    /// <summary>Where the quests panel goes.</summary>
    public RectTransform? questsContainer;
    public TasksPanel? tasksPanel;
    public TasksProgress? tasksProgress;

    [Inject] private MenuUI _menuUI = null!;
    [Inject] private GlobalMapService _globalMapService = null!;
    [Inject] private IHapticService _hapticService = null!;
    [Inject] private TaskSystem _taskSystem = null!;

    /// <summary>The chapter block and three quest cards.</summary>
    public const float QuestsHeight = QuestsView.ProgressHeight + 14 + 3 * QuestsView.CardHeight + 2 * 12;

    private readonly List<ResourceTarget> _targets = new();

    /// <summary>The Money and Gems counters while the screen shows: the station panels leave them in sight.</summary>
    public IEnumerable<Engine.Core.Rect> KeepClear
    {
        get
        {
            if (!IsShowed || content is not { ActiveInHierarchy: true }) yield break;
            foreach (var counter in new[] { moneyCounter, gemsCounter })
                if (counter is { IsActiveAndEnabled: true }) yield return RectTransform.Of(counter.GameObject).ScreenRect;
        }
    }

    /// <summary>The counters the fly-in flies to, one per resource shown.</summary>
    public IReadOnlyList<ResourceTarget> ResourceTargets => _targets;

    public override void Init()
    {
        base.Init();
        buttonNextStage?.OnClick.AddListener(OnClickNextStage);
        buttonGlobalMap?.OnClick.AddListener(OnClickGlobalMap);
        buttonSettings?.OnClick.AddListener(OnClickSettings);
        buttonDailyGift?.OnClick.AddListener(OnClickDailyGift);
    }

    public override void Show()
    {
        base.Show();
        _taskSystem.Load();
        upgradeButton?.CheckNotify();
    }

    public void OnClickNextStage()
    {
        _hapticService.Light();
        _menuUI.Show<ExpansionUI>();
    }

    public void OnClickGlobalMap()
    {
        _hapticService.Light();
        _globalMapService.ShowMap();
    }

    public void OnClickSettings()
    {
        _hapticService.Light();
        _menuUI.Show<SettingsPanelUI>();
    }

    public void OnClickDailyGift()
    {
        _hapticService.Light();
        _menuUI.Show<DailyGiftUI>();
        dailyGiftButton?.Opened();
    }

    /// <summary>
    /// Makes the screen: its canvas, counters, level bar and buttons with their components, once. Call it
    /// before the container injects the tree, so that the parts it makes are injected too.
    /// </summary>
    public void Build()
    {
        if (content is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 0);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        // The banner strip at the bottom of the window stays clear of the screen's buttons, counters and quest cards.
        root.GameObject.AddComponent<Ravnix.Helpers.BannerClearance>().target = root;

        var top = UiKit.Element("Top bar", root).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(-80, UiTheme.CounterHeight));
        moneyCounter = Counter(top, Resource.Money, 400, 0);
        gemsCounter = Counter(top, Resource.Gems, 250, 420);

        var settings = UiKit.IconButton(top, UiIcon.Settings, "", ButtonStyle.Plain, 110);
        settings.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, 110));
        buttonSettings = settings.Button;

        levelView = BuildLevelView(root);

        // Left column: daily gift, milestones, map. Right column: upgrades, booster, expansion.
        var left = Column(root, "Left buttons", 0f);
        var gift = UiKit.IconButton(left, UiIcon.Gift, "Gift", ButtonStyle.Plain);
        buttonDailyGift = gift.Button;
        dailyGiftBlocker = gift.Button.GameObject.AddComponent<ButtonLevelBlocker>();
        dailyGiftBlocker.parentButton = gift.Button;
        dailyGiftBlocker.buttonAnimation = gift.Button.GameObject.AddComponent<ButtonAnimation>();
        dailyGiftBlocker.canvasGroup = gift.Button.GameObject.AddComponent<CanvasGroup>();
        dailyGiftBlocker.showedLevel = 1;
        dailyGiftBlocker.needLevel = 2;
        dailyGiftButton = gift.Button.GameObject.AddComponent<DailyGiftSystem.DailyGiftButton>();
        dailyGiftButton.button = gift.Button;
        dailyGiftButton.notifyTransform = Badge(gift.Rect);
        adsTrackerButton = BuildAdsTrackerButton(left);
        buttonMilestones = adsTrackerButton.buttonOpen;
        buttonGlobalMap = UiKit.IconButton(left, UiIcon.Map, "Map", ButtonStyle.Plain).Button;

        var right = Column(root, "Right buttons", 1f);
        var upgrades = UiKit.IconButton(right, UiIcon.Upgrade, "Shop", ButtonStyle.Go);
        upgradeButton = upgrades.Button.GameObject.AddComponent<UpgradeButton>();
        upgradeButton.button = upgrades.Button;
        upgradeButton.avialableUpgradeContainer = Badge(upgrades.Rect);

        var booster = UiKit.IconButton(right, UiIcon.Booster, "x2", ButtonStyle.Ad);
        boosterButton = booster.Button.GameObject.AddComponent<ProfitBoosterButton>();
        boosterButton.button = booster.Button;
        var video = UiKit.Icon("Video icon", booster.Rect, UiIcon.Video, 56);
        video.Rect.PlaceAt(new Vector2(0, 1), new Vector2(-6, 6), new Vector2(56, 56));
        boosterButton.adIconTransform = video.GameObject;
        // While the booster runs: a green pill over the button's foot, in place of its caption, with the
        // multiplier and the time left.
        var running = UiKit.Box("Booster running", booster.Rect, UiTheme.Go, UiTheme.PillRadius);
        running.Rect.PlaceAt(new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(190, 58));
        var runningText = UiKit.Label("Time left", running.Rect, "", UiTheme.SmallText, UiTheme.OnAccent, bold: true);
        runningText.Rect.StretchToParent();
        boosterButton.runningBadge = running.GameObject;
        boosterButton.runningText = runningText;
        boosterButton.idleCaption = booster.Label.GameObject;
        running.GameObject.SetActive(false);

        buttonNextStage = UiKit.IconButton(right, UiIcon.Expand, "Expand", ButtonStyle.Plain).Button;

        // Between the button columns, under the level bar: up for as long as saving fails.
        var sign = UiKit.Box("Saving sign", root, UiTheme.Close, UiTheme.PillRadius);
        sign.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(440, 72));
        UiKit.Label("Text", sign.Rect, SavingSign.SignText, UiTheme.SmallText, UiTheme.OnAccent, bold: true).Rect.StretchToParent();
        sign.GameObject.SetActive(false);
        savingSign = root.GameObject.AddComponent<SavingSign>();
        savingSign.sign = sign.GameObject;

        questsContainer = UiKit.Element("Quests", root).Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-80, QuestsHeight));
        (tasksPanel, tasksProgress) = QuestsView.Build(questsContainer);

        // Where the screen lies over the town, for the camera and the world items to keep clear of.
        var cover = root.GameObject.AddComponent<MainScreenCover>();
        foreach (var part in new Component?[] { moneyCounter, gemsCounter, buttonSettings, levelView, buttonDailyGift, buttonMilestones, buttonGlobalMap, upgradeButton, boosterButton, buttonNextStage, sign.Rect })
            cover.AddPart(part is null ? null : RectTransform.Of(part.GameObject));
    }

    /// <summary>The milestones button: the ads watched on a pill at its foot, a badge while a milestone waits.</summary>
    private static AdsManagment.AdsTrackerButton BuildAdsTrackerButton(RectTransform column)
    {
        var kit = UiKit.IconButton(column, UiIcon.Milestones, "Ads", ButtonStyle.Plain);
        var button = kit.Button.GameObject.AddComponent<AdsManagment.AdsTrackerButton>();
        button.buttonOpen = kit.Button;
        var count = UiKit.Box("Watched", kit.Rect, UiTheme.Pill, UiTheme.PillRadius);
        count.Rect.PlaceAt(new Vector2(1, 1), new Vector2(4, 4), new Vector2(64, 44));
        button.watchedCountText = UiKit.Label("Count", count.Rect, "0", UiTheme.MinText, UiTheme.Ink, bold: true);
        button.watchedCountText.Rect.StretchToParent();
        button.notifyTrackTransform = count.GameObject;
        button.notifyTransform = Badge(kit.Rect);
        return button;
    }

    /// <summary>A red "!" at a button's top right corner, hidden until something waits there.</summary>
    private static GameObject Badge(RectTransform button)
    {
        var badge = UiKit.Box("Badge", button, UiTheme.Close, 22);
        badge.Rect.PlaceAt(Vector2.One, new Vector2(8, 8), new Vector2(44, 44));
        UiKit.Label("Mark", badge.Rect, "!", UiTheme.SmallText, UiTheme.OnAccent, bold: true).Rect.StretchToParent();
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    private ResourceUI Counter(RectTransform parent, Resource resource, float width, float x)
    {
        var counter = UiKit.Counter(parent, resource, "0", width);
        counter.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, UiTheme.CounterHeight));
        var view = counter.Pill.GameObject.AddComponent<ResourceUI>();
        view.resource = resource;
        view.countText = counter.Amount;

        // A light stripe sweeps across the pill, clipped to it.
        counter.Pill.GameObject.AddComponent<Mask>();
        var stripe = UiKit.Box("Glow", counter.Rect, Engine.Core.Color.White.WithAlpha(0.55f));
        // At rest it waits just clear of the pill's left edge.
        stripe.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(1.2f, 0.5f), Vector2.Zero, new Vector2(40, 0));
        var glow = counter.Pill.GameObject.AddComponent<GlowAnimation>();
        glow.glowRect = stripe.Rect;
        glow.mainContainerRect = counter.Rect;
        glow.useScale = false;

        var pulse = counter.Pill.GameObject.AddComponent<ResourcePulseUI>();
        pulse.resource = resource;
        pulse.pulseObjects = [counter.Icon.Transform, counter.Amount.Transform];
        pulse.pulseMinMax = new Vector2(1.3f, 1f);
        pulse.glowAnimation = glow;

        var flash = UiKit.Box("Flash", counter.Rect, Engine.Core.Color.Clear, UiTheme.PillRadius);
        flash.Rect.StretchToParent();
        var reaction = counter.Pill.GameObject.AddComponent<ResourceGlow>();
        reaction.whiteResource = flash;
        reaction.resourcePulseUI = pulse;
        _targets.Add(new ResourceTarget { Resource = resource, Transform = counter.Icon.Rect, StatsView = reaction });
        return view;
    }

    private static LevelView BuildLevelView(RectTransform root)
    {
        var row = UiKit.Element("Level", root).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(-80, 120));
        var view = row.GameObject.AddComponent<LevelView>();

        var back = UiKit.ProgressBar(row, UiTheme.BarBack, UiTheme.Pill, "Back bar", 30);
        back.Rect.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(-200, -50));
        var front = UiKit.ProgressBar(back.Rect, UiTheme.Gold, Engine.Core.Color.Clear, "Front bar", 30);
        front.Rect.StretchToParent();
        view.backgroundProgressSlider = back;
        view.progressSlider = front;
        var stars = UiKit.Label("Stars", back.Rect, "0/0", UiTheme.BodyText, UiTheme.Ink, bold: true);
        stars.Rect.StretchToParent();
        view.starsText = stars;

        var glow = row.GameObject.AddComponent<GlowAnimation>();
        glow.mainContainerRect = back.Rect;
        view.glowAnimation = glow;

        // The level in a gold badge on the left; the star the flights aim at on the right.
        var badge = UiKit.Icon("Level badge", row, UiIcon.Star, 130);
        badge.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(130, 130));
        var level = UiKit.Label("Level", badge.Rect, "1", UiTheme.BodyText, UiTheme.OnAccent, bold: true);
        level.Rect.Inset(0, 0, 20, 0);
        view.levelText = level;
        var star = UiKit.Icon("Star", row, UiIcon.Star, 96);
        star.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(96, 96));
        view.starImage = star;
        return view;
    }

    private static RectTransform Column(RectTransform root, string name, float side)
    {
        var column = UiKit.Element(name, root).Place(new Vector2(side, 1), new Vector2(side, 1), new Vector2(side, 1), new Vector2(side == 0 ? 40 : -40, -330), new Vector2(170, 640));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 26;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return column;
    }
}
