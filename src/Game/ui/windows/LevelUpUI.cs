/*
 * Builds its widgets in code when it awakes, hooks up the two claim buttons in Init, and fills in
 * its content again at each Show from the player's current stage and level. Show stores the
 * level's config in _levelParam, and both claim paths pay from that config, so a claim needs a
 * Show before it. The buttons share the _claimed flag, which Show clears and the first accepted
 * press sets. Hide scales the panel away, after which Closed hides the window and tells the owner
 * through the callback. The stars are a component of their own, made by Build and played when the
 * opening tween completes.
 */
using System.Globalization;
using System.Numerics;
using AdsManagment;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;
using Stations;

namespace Ravnix.UI;

/// <summary>
/// The level-up window: the rewards of the level just completed and the station the new level unlocks.
/// "Claim" takes the rewards once; the ad button takes them times the bonus multiplier after a rewarded
/// ad. Either closes the window at once; the rewards fly into the counters and are credited as they arrive.
/// </summary>
public sealed class LevelUpUI : BaseUIBehaviour
{
    /// <summary>
    /// One id serves the availability check, the ad icon and the ad itself, so the three always
    /// speak of the same placement.
    /// </summary>
    public const string BonusPlacement = "rew_level_up_bonus";

    public StarAnimation? starAnimation;
    public RectTransform? window;
    public Text? rewardBonusMultiplierText;
    public ResourceListView? rewardResourcesReward;
    public ResourceListView? rewardResourcesRewardButtonX5;
    public GameObject? renovationContainer;
    public Image? renovationImage;
    public Text? renovationText;
    public Image? adsIconTransform;
    public Button? buttonClaim;
    public Button? buttonClaimBonus;

    [Inject] private GameProgressController _progressController = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private IHapticService _hapticService = null!;

    /// <summary>
    /// Starts as an empty config, and Construct falls back to one too, so the multiplier and the
    /// level table can be read without a null check.
    /// </summary>
    private PlayerLevelsConfigData _levelsConfig = new();
    /// <summary>
    /// May stay null when the asset doesn't load; Show then treats the level as unlocking no
    /// station.
    /// </summary>
    private StagesConfig? _stagesBalance;
    /// <summary>
    /// Null until the first Show, and a claim made that early pays nothing.
    /// </summary>
    private LevelConfig? _levelParam;
    private Action? _onHide;
    private bool _claimed;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _levelsConfig = assetProvider.Load<PlayerLevelsConfigData>(AssetPath.PlayerLevelsConfigData) ?? new PlayerLevelsConfigData();
        _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
    }

    /// <summary>The level whose rewards are shown.</summary>
    public LevelConfig? LevelParam => _levelParam;

    public int RewardBonusMultiplier => _levelsConfig.RewardBonusMultiplier;

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        buttonClaim?.OnClick.AddListener(OnClickClaim);
        buttonClaimBonus?.OnClick.AddListener(OnClickClaimBonus);
    }

    /// <summary>
    /// Holds a single callback: a second call replaces the first. It is kept after closing, so it
    /// runs at each later close as well.
    /// </summary>
    public void SetCloseCallback(Action onHide) => _onHide = onHide;

    /// <summary>True from a claim until the window is shown again: the rewards of one level-up are taken once.</summary>
    public bool IsClaimed => _claimed;

    public override void Show()
    {
        _claimed = false;
        base.Show();
        // Availability is read once per showing, at this point.
        if (buttonClaimBonus is not null) buttonClaimBonus.Interactable = _adsManager.AvialableRewarded(BonusPlacement);
        if (window is not null)
        {
            var t = window.Transform;
            // Drops a closing tween that Hide may have left running, as its completion would run
            // Closed on the window that is just reopening. Both tweens name this transform as
            // their target so that they can be found here.
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
            // Grows past full size to 1.1 in 0.2 s and settles at 1 in another 0.1 s, so the stars
            // start about 0.3 s after the window opens.
            Tweens.Sequence().Append(t.TweenScale(1.1f, 0.2f)).Append(t.TweenScale(1f, 0.1f)).OnComplete(() => starAnimation?.Play()).SetTarget(t);
        }
        int level = _progressController.CurrentLevel;
        // Null when there is no stage config or when no station belongs to this level; the unlock
        // box is then hidden.
        var unlocked = _stagesBalance?.GetStageBalance(_progressController.CurrentStage).StationsConfig.GetStationByLevel(level);
        renovationContainer?.SetActive(unlocked is not null);
        if (unlocked is not null && renovationText is not null) renovationText.Content = unlocked.Name;
        // The current level is the one already reached, so the rewards come from the step before
        // it: at level 5 the station is looked up with 5 and the rewards with 4. An empty table
        // gives a blank LevelConfig, which keeps the reward lists below from meeting a null.
        _levelParam = _levelsConfig.levelParams.Count == 0 ? new LevelConfig() : _levelsConfig.GetLevelParam(level - 1);
        if (rewardBonusMultiplierText is not null)
            rewardBonusMultiplierText.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", RewardBonusMultiplier);
        rewardResourcesReward?.Show(_levelParam.RewardResources, 1);
        // Same rewards as the plain row, shown times the factor that the bonus claim pays.
        rewardResourcesRewardButtonX5?.Show(_levelParam.RewardResources, RewardBonusMultiplier);
        if (adsIconTransform is not null) adsIconTransform.GameObject.SetActive(_adsDataController.UsedFreePlacement(BonusPlacement));
    }

    /// <summary>
    /// The tap is felt even when TakeClaim refuses the press. The payout is started before Hide and
    /// doesn't depend on the window staying open, since the animator's callbacks do the crediting.
    /// </summary>
    public void OnClickClaim()
    {
        _hapticService.Light();
        if (!TakeClaim()) return;
        Claim(1);
        Hide();
    }

    /// <summary>
    /// The claim is taken before the ad starts, so neither button can pay in the meantime. Hide
    /// doesn't wait for the ad either: the payout comes from the callback, possibly with the window
    /// long closed, which is why the multiplier and the level are copied to locals first.
    /// </summary>
    public void OnClickClaimBonus()
    {
        _hapticService.Light();
        if (!TakeClaim()) return;
        int multiplier = RewardBonusMultiplier;
        // The rewards of this level, whenever the ad ends: the window may show the next level by then.
        var level = _levelParam;
        _adsManager.ShowRewarded(BonusPlacement, () => Claim(level, multiplier));
        Hide();
    }

    // A second press while the window scales out (either button) would pay the level again.
    private bool TakeClaim()
    {
        if (_claimed) return false;
        _claimed = true;
        return true;
    }

    /// <summary>Flies every reward of the level from the screen centre and credits it, times <paramref name="multiplier"/>, when its icons arrive.</summary>
    public void Claim(int multiplier) => Claim(_levelParam, multiplier);

    /// <summary>
    /// Takes the level as an argument instead of reading _levelParam, so a late ad callback still
    /// pays the level it was earned on.
    /// </summary>
    private void Claim(LevelConfig? level, int multiplier)
    {
        if (level is null) return;
        var centre = Runtime.Platform.ScreenSize / 2f;
        foreach (var unit in level.RewardResources)
        {
            var reward = unit;
            // The icon count is the whole part of the unmultiplied count, held between 0 and
            // MaxIcons: 3.7 flies 3 icons, a negative count none. The limit is applied before the
            // cast to int, so a huge count can't overflow it. The credit ignores this rounding:
            // 3.7 with a multiplier of 5 adds 18.5.
            int icons = (int)Math.Min(Math.Floor(Math.Max(reward.Count, 0)), ResourceAnimatorBase.MaxIcons);
            _resourceAnimator.Animate(centre, reward.Resource, icons, () => _resourcesDataController.AddResource(reward.Resource, reward.Count * multiplier));
        }
    }

    /// <summary>
    /// A window that was never built has nothing to scale, so it closes at once. Otherwise the
    /// close is only complete 0.3 s later, when the tween ends; killing the running tweens first
    /// stops the opening sequence from working against it on the same scale.
    /// </summary>
    public override void Hide()
    {
        if (window is null)
        {
            Closed();
            return;
        }
        var t = window.Transform;
        t.KillTweens();
        t.TweenScale(0f, 0.3f).SetTarget(t).OnComplete(Closed);
    }

    /// <summary>
    /// Hides before it calls back, so an owner that reopens this window from the callback doesn't
    /// have it hidden again straight after.
    /// </summary>
    private void Closed()
    {
        HideInstant();
        _onHide?.Invoke();
    }

    /// <summary>Makes the window's canvas, panel, reward lists and buttons, once.</summary>
    public void Build()
    {
        // The window field doubles as the mark that the widgets exist, so a repeated call adds no
        // second set.
        if (window is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 20);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        // A dim layer over the town that also takes the presses meant for it.
        UiKit.Box("Scrim", root, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();

        var panel = UiKit.Panel(root, "Level up!", new Vector2(900, 1180), UiTheme.Go, closable: false);
        window = panel.Root;
        starAnimation = UiKit.Element("Stars", panel.Root).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(420, 150))
            .GameObject.AddComponent<StarAnimation>();
        // Must follow the Place call above, which gives the stars their area; they are laid out
        // around its centre.
        starAnimation.Build();

        var body = panel.Body;
        UiKit.Label("Rewards caption", body, "Rewards", UiTheme.BodyText, UiTheme.SoftInk, bold: true)
            .Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(0, 60));
        rewardResourcesReward = RewardRow(body, "Rewards", new Vector2(0, -130));

        var renovation = UiKit.Box("Renovation", body, UiTheme.Inset, UiTheme.RowRadius);
        renovation.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(-100, 150));
        renovationContainer = renovation.GameObject;
        renovationImage = UiKit.Icon("Icon", renovation.Rect, UiIcon.Building, 110);
        renovationImage.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(110, 110));
        UiKit.Label("Unlocked", renovation.Rect, "New station unlocked", UiTheme.SmallText, UiTheme.SoftInk, alignment: Alignment.LowerLeft)
            .Rect.Place(new Vector2(0, 0.5f), Vector2.One, Vector2.Zero, new Vector2(160, 4), new Vector2(-180, -16));
        renovationText = UiKit.Label("Station", renovation.Rect, "", UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.UpperLeft);
        renovationText.Rect.Place(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(160, -4), new Vector2(-180, -16));

        // Has no caption of its own because its label is taken over below as the multiplier text
        // that Show writes.
        var bonus = UiKit.Button(body, "", ButtonStyle.Ad, name: "Bonus button");
        bonus.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(700, 190));
        buttonClaimBonus = bonus.Button;
        adsIconTransform = bonus.VideoIcon;
        rewardBonusMultiplierText = bonus.Label;
        bonus.Label.FontSize = UiTheme.TitleText;
        // Starts 100 from the left and is 130 wide, so it ends at 230, which is where the inset of
        // the bonus rewards begins.
        bonus.Label.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(130, 0));
        rewardResourcesRewardButtonX5 = RewardRow(bonus.Face.Rect, "Bonus rewards", Vector2.Zero, small: true);
        // Replaces the placement RewardRow gave, fitting the row into the button face. The
        // container can't be null, since RewardRow has just set it.
        rewardResourcesRewardButtonX5.container!.Inset(230, 20, 10, 10);

        var claim = UiKit.Button(body, "Claim", ButtonStyle.Go, name: "Claim button");
        claim.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, UiTheme.ButtonHeight));
        buttonClaim = claim.Button;
        // Null stands where the offline window passes its Escape button, so Escape presses nothing
        // here.
        UiKit.AnswerKeys(content, buttonClaim, null);
    }

    /// <summary>
    /// The small variant is for the inside of a button: tighter spacing, children that share the
    /// row's width, and SmallRow in place of the list's own template. The large one leaves the
    /// children their own width.
    /// </summary>
    private static ResourceListView RewardRow(RectTransform parent, string name, Vector2 position, bool small = false)
    {
        var row = UiKit.Element(name, parent).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), position, new Vector2(-100, 200));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = small ? 10 : 40;
        layout.ChildAlignment = Alignment.MiddleCenter;
        layout.ControlChildWidth = small;
        layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = small;
        var list = row.GameObject.AddComponent<ResourceListView>();
        list.container = row;
        if (small) list.rewardResourceViewPrefab = SmallRow;
        return list;
    }

    /// <summary>A reward on the bonus button: a small icon beside its count.</summary>
    private static readonly Template SmallRow = new("Bonus row", parent =>
    {
        var rt = RectTransform.Create("Bonus row", parent);
        rt.SizeDelta = new Vector2(180, 100);
        var icon = UiKit.Box("Icon", rt, Color.White);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var count = UiKit.Label("Count", rt, "", UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        // The icon takes the first 64 units, so an inset of 70 leaves a gap of 6 before the count.
        count.Rect.Inset(70, 0, 0, 0);
        var view = rt.GameObject.AddComponent<ResourceView>();
        view.reosurceImage = icon;
        view.resourceCountText = count;
        return rt.GameObject;
    });
}

/// <summary>The three stars over the level-up window: "ShowStars" pops them in one after another, "Hide" drops them.</summary>
public sealed class StarAnimation : Component
{
    public const string ShowStarsTrigger = "ShowStars";
    public const string HideTrigger = "Hide";

    /// <summary>
    /// Filled once by Build, left to right, which is also the order in which Play shows them.
    /// </summary>
    private readonly List<Transform> _stars = new();

    /// <summary>The last trigger set.</summary>
    public string LastTrigger { get; private set; } = "";

    public void Build()
    {
        if (_stars.Count > 0) return;
        var rt = RectTransform.Of(GameObject);
        // The three arrays run in parallel, one entry per star: the middle star is larger than its
        // neighbours and sits 24 units higher.
        float[] sizes = [110, 150, 110];
        float[] xs = [-140, 0, 140];
        float[] ys = [-14, 10, -14];
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Icon("Star", rt, UiIcon.Star, sizes[i]);
            star.Rect.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(xs[i], ys[i]), new Vector2(sizes[i], sizes[i]));
            // Kept at zero scale so that nothing shows before Play.
            star.Transform.LocalScale = Vector3.Zero;
            _stars.Add(star.Transform);
        }
    }

    /// <summary>
    /// The loop sets each star to zero scale at once, while the appended tweens run one after
    /// another: 0.25 s each, 0.75 s for the row. Replaying therefore starts again from an empty
    /// row.
    /// </summary>
    public void Play()
    {
        LastTrigger = ShowStarsTrigger;
        var sequence = Tweens.Sequence().SetTarget(this);
        foreach (var star in _stars)
        {
            star.KillTweens();
            star.LocalScale = Vector3.Zero;
            sequence.Append(star.TweenScale(1f, 0.25f).SetEase(Ease.OutBack));
        }
    }

    /// <summary>
    /// These tweens belong to no sequence, so the stars shrink together in 0.15 s.
    /// </summary>
    public void Hide()
    {
        LastTrigger = HideTrigger;
        foreach (var star in _stars)
        {
            star.KillTweens();
            star.TweenScale(0f, 0.15f);
        }
    }
}
