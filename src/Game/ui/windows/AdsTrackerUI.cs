/*
 * Shows how many rewarded ads were watched against a table of milestones and pays out those
 * reached. Awake builds the widgets; Init wires the buttons and lays one mark per table row, with
 * dividers between; Show reads the tracker again to set both bars, the marks and the claim button.
 * Pressing claim starts an async loop that moves the claimed bar to the first claimable mark, lets
 * that mark pay and record itself, and looks again until none is left. Marks, dividers and bars
 * measure from the track's left end, so their geometry must change together.
 */
using System.Globalization;
using System.Numerics;
using AdsManagment;
using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>
/// The watched-ads milestones: a track with one mark per milestone of the table, a divider for every single
/// ad between two marks, one bar filled up to the ads watched and one up to the last milestone claimed. The
/// claim button claims every reached milestone in turn, each with its gems flying to the counter.
/// </summary>
public sealed class AdsTrackerUI : BaseUIBehaviour
{
    public const string WatchMoreText = "Watch more ads!";
    public const string DescriptionText = "Every bonus you watch counts. Reach a mark to earn its gems!";
    public const string EmptyText = "No ad rewards to earn right now.";

    /// <summary>Seconds the claimed bar takes to reach a mark, and the pause before the next claim.</summary>
    public const float ClaimStep = 0.3f;

    /// <summary>
    /// If left null, the first CreateMark call fills this with the built-in template, and later
    /// calls reuse it.
    /// </summary>
    public Template? rewardMarkPrefab;
    /// <summary>
    /// Parent of the marks; its width is the track length from which mark positions and bar values
    /// are computed.
    /// </summary>
    public RectTransform? container;
    public DividerSpawner? dividerSpawner;
    public Button? buttonClaim;
    public List<Button> buttonsClose = new();
    public ButtonAnimation? buttonClaimAnimation;
    public Slider? showedAdsSlider;
    public Slider? claimedAdsSlider;
    public GameObject? emptyLabel;

    /// <summary>The track's length before the first mark.</summary>
    public float offset = 64f;

    /// <summary>Shows a toast at a screen point; the stage's notifier, set while a stage is loaded.</summary>
    public Action<Vector2, string>? notify;

    [Inject] private IAdsTracker _adsTracker = null!;
    [Inject] private DiContainer _container = null!;
    [Inject] private IHapticService _hapticService = null!;

    /// <summary>
    /// Holds a default config until Construct runs, and also when the asset does not load, so the
    /// code can read Rewards without a null check.
    /// </summary>
    private AdsRewardsConfig _rewardsConfig = new();
    /// <summary>
    /// Source for the claim loop; OnClickClaim replaces it and OnDestroy cancels it.
    /// </summary>
    private CancellationTokenSource? _cancellationTokenSource;
    /// <summary>
    /// BuildTrack fills this in table order, so entry k is the mark with index k; Show looks up the
    /// last claimed mark that way.
    /// </summary>
    private readonly List<RewardMark> _rewardsMarkList = new();

    [Inject]
    public void Construct(IAssetProvider assetProvider) =>
        _rewardsConfig = assetProvider.Load<AdsRewardsConfig>(AssetPath.AdsRewardsConfig) ?? new AdsRewardsConfig();

    public IReadOnlyList<RewardMark> Marks => _rewardsMarkList;

    /// <summary>
    /// Zero without a container, so code that divides by it has to test for that first.
    /// </summary>
    private float TrackWidth => container?.Size.X ?? 0f;

    protected override void Awake() => Build();

    /// <summary>
    /// Needs the widgets that Awake makes through Build: a button still null here would get no
    /// listener, and without the container BuildTrack lays no marks.
    /// </summary>
    public override void Init()
    {
        base.Init();
        buttonClaim?.OnClick.AddListener(OnClickClaim);
        foreach (var button in buttonsClose) button.OnClick.AddListener(OnClickClose);
        BuildTrack();
    }

    protected override void OnEnable()
    {
        if (buttonClaimAnimation is not null) buttonClaimAnimation.OnClickNotInteractable += OnClickNotInteractable;
    }

    protected override void OnDisable()
    {
        if (buttonClaimAnimation is not null) buttonClaimAnimation.OnClickNotInteractable -= OnClickNotInteractable;
    }

    protected override void OnDestroy()
    {
        // Cancel comes before Dispose, so a claim loop that is still waiting is told to stop.
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
    }

    private void BuildTrack()
    {
        // Existing marks mean the track is already laid, so a second Init adds no duplicates.
        if (container is null || _rewardsMarkList.Count > 0) return;
        var rows = _rewardsConfig.Rewards;
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            var mark = CreateMark();
            // Spreads the marks evenly by row, not by ad count: five rows give 0, 0.25, 0.5, 0.75
            // and 1. A single row gets 0, which also avoids dividing by zero.
            float t = n == 1 ? 0f : Math.Clamp(i / (float)(n - 1), 0f, 1f);
            // t = 0 lands on the offset and t = 1 on the track's right end. With offset 64 and
            // width 800, the middle one of five marks stands at 64 + 736 * 0.5 = 432.
            mark.Rect.AnchoredPosition = new Vector2(offset + (TrackWidth - offset) * t, 0);
            mark.Config(i, rows[i].RewardCount, rows[i].NeedWatchVideos);
        }
        emptyLabel?.SetActive(n == 0);
        if (n == 0 || dividerSpawner is null) return;
        // The stretch before the first mark is worth that mark's whole target: a target of 3 over
        // 64 units gives dividers at about 21.3 and 42.7.
        dividerSpawner.Create(Vector2.Zero, _rewardsMarkList[0].Rect.AnchoredPosition, _rewardsMarkList[0].GetTargetWatchAds);
        // Targets are running totals, so a stretch is worth the difference: marks at 3 and 8 ads
        // have 5 ads, and so 4 dividers, between them.
        for (int k = 0; k + 1 < n; k++)
            dividerSpawner.Create(_rewardsMarkList[k].Rect.AnchoredPosition, _rewardsMarkList[k + 1].Rect.AnchoredPosition,
                _rewardsMarkList[k + 1].GetTargetWatchAds - _rewardsMarkList[k].GetTargetWatchAds);
    }

    /// <summary>
    /// Goes through the container because RewardMark has injected fields, and Config reads the
    /// tracker right after creation.
    /// </summary>
    public RewardMark CreateMark()
    {
        var template = rewardMarkPrefab ??= RewardMark.CreateTemplate();
        var mark = _container.InstantiateTemplate<RewardMark>(template, container?.Transform);
        _rewardsMarkList.Add(mark);
        return mark;
    }

    /// <summary>
    /// Everything is read from the tracker anew, since ads may have been watched while the window
    /// was closed. The bars are set directly, without a tween.
    /// </summary>
    public override void Show()
    {
        base.Show();
        if (showedAdsSlider is not null) showedAdsSlider.Value = GetShowedAdsPosition();
        if (claimedAdsSlider is not null)
        {
            float claimed = 0f;
            // The index is capped at the last mark, so a claimed index of 6 with only five marks
            // uses mark 4 instead of running past the list.
            if (_adsTracker.AvailableClaimedRewards && _rewardsMarkList.Count > 0)
                claimed = SliderValueAt(_rewardsMarkList[Math.Min(_adsTracker.GetLastClaimedIndex, _rewardsMarkList.Count - 1)]);
            claimedAdsSlider.Value = claimed;
        }
        foreach (var mark in _rewardsMarkList) mark.CheckClaimed();
        // Within this class only this line can turn the button back on after OnClickClaim has
        // turned it off.
        if (buttonClaim is not null) buttonClaim.Interactable = GetFirstCanClaimMark is not null;
    }

    /// <summary>
    /// Searches in table order, so the leftmost claimable mark comes first. Null means nothing is
    /// claimable, which ends the claim loop and disables the button.
    /// </summary>
    public RewardMark? GetFirstCanClaimMark => _rewardsMarkList.FirstOrDefault(m => m.CanClaim);

    public float GetShowedAdsPosition() =>
        GetNormalizedValue(_rewardsConfig.Rewards.Select(r => r.NeedWatchVideos).ToList(), _adsTracker.GetWatchedRewardVideos);

    /// <summary>
    /// Where the watched bar stands for <paramref name="currentValue"/> ads: it reaches each mark exactly when its
    /// milestone is reached and moves linearly between marks; 0 with fewer than two milestones.
    /// </summary>
    public float GetNormalizedValue(List<int> milestones, int currentValue)
    {
        float width = TrackWidth;
        int n = milestones.Count;
        // A single milestone leaves no segment to interpolate over, and a zero width cannot be
        // divided by.
        if (n < 2 || width <= 0f) return 0f;
        // Ads beyond the last milestone count as the last one, so the bar stops at 1. The inner
        // Max keeps the upper bound from falling below 0, where Math.Clamp would throw.
        float d = Math.Clamp(currentValue, 0, Math.Max(0, milestones[n - 1]));
        // Before the first mark the bar covers only the offset: with a first target of 3, offset
        // 64 and width 800, one ad gives 64 / 800 / 3, about 0.027.
        if (d < milestones[0]) return offset / width * Math.Clamp(milestones[0] == 0 ? 1f : d / milestones[0], 0f, 1f);
        for (int k = 0; k < n - 1; k++)
        {
            // Passes over the segments already completed. The milestones must be in ascending
            // order for the first one left to be the segment that holds d.
            if (d >= milestones[k + 1]) continue;
            float span = milestones[k + 1] - milestones[k];
            float within = span <= 0f ? 0f : (d - milestones[k]) / span;
            // Each segment takes an equal share of width - offset, matching the spacing in
            // BuildTrack. For milestones 3 and 8 and 5 ads watched, within is 2 / 5 = 0.4 and the
            // result is (64 + 736 * 0.4) / 800 = 0.448.
            return (offset + (width - offset) * ((within + k) / (n - 1))) / width;
        }
        // Reached when d equals the last milestone, whose mark stands at the right end.
        return 1f;
    }

    /// <summary>
    /// Turns a mark's distance from the left end into a slider value: a mark at 432 on a track of
    /// 800 gives 0.54.
    /// </summary>
    private float SliderValueAt(RewardMark mark)
    {
        float width = TrackWidth;
        return width <= 0f ? 0f : Math.Clamp(mark.Rect.AnchoredPosition.X / width, 0f, 1f);
    }

    public void OnClickClaim()
    {
        _hapticService.Light();
        // A loop left from an earlier press is cancelled before the new one starts, so only one
        // goes on claiming.
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = new CancellationTokenSource();
        // Runs up to its first await within this call, so the first claim is under way before the
        // button is disabled.
        ClaimRoutine(_cancellationTokenSource.Token).Forget();
        if (buttonClaim is not null) buttonClaim.Interactable = false;
    }

    /// <summary>
    /// Claims every reached milestone in turn: the claimed bar moves to the mark in <see cref="ClaimStep"/>, the
    /// mark claims when the bar arrives, and only then does the next lookup run, so each milestone is claimed once.
    /// </summary>
    public async Task ClaimRoutine(CancellationToken token)
    {
        // The lookup depends on Claim recording the mark in the tracker: that makes its CanClaim
        // false and moves the loop on to the next mark.
        while (!token.IsCancellationRequested && GetFirstCanClaimMark is { } mark)
        {
            // With no bar to wait for, the mark pays at once and the delay keeps the same rhythm.
            if (claimedAdsSlider is null)
            {
                mark.Claim();
                await GameTask.Delay(ClaimStep, token);
                continue;
            }
            // Resumed through the main thread's queue, never inside the tween's own callback.
            var arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Lets cancellation end the await without waiting for the tween. Cancellation and the
            // kill callback can both reach this source, so both use the Try forms and the later
            // one is ignored.
            using var cancel = token.Register(() => arrived.TrySetCanceled(token));
            // Ends a tween that a cancelled loop may have left on this bar, which would otherwise
            // go on changing the same value.
            claimedAdsSlider.KillTweens();
            // Only OnKill releases the loop, so it relies on the tween raising OnKill after
            // completing as well as when killed early. A tween killed early pays nothing, and the
            // next lookup returns the same mark.
            claimedAdsSlider.TweenValue(SliderValueAt(mark), ClaimStep).OnComplete(mark.Claim).OnKill(() => arrived.TrySetResult());
            await arrived.Task;
        }
    }

    public void OnClickNotInteractable()
    {
        // The toast is only for a press on the disabled button; while there is something to claim,
        // nothing is shown.
        if (buttonClaim is null || buttonClaim.Interactable) return;
        var p = buttonClaim.Transform.Position;
        notify?.Invoke(new Vector2(p.X, p.Y), WatchMoreText);
    }

    public void OnClickClose()
    {
        _hapticService.Light();
        Hide();
    }

    /// <summary>Makes the window's canvas, panel, track, bars and buttons, once.</summary>
    public void Build()
    {
        // The content object doubles as the mark that the widgets exist already.
        if (content is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 20);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        UiKit.Box("Scrim", root, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();

        var panel = UiKit.Panel(root, "Ad rewards", new Vector2(960, 860), UiTheme.Ad);
        if (panel.CloseButton is not null) buttonsClose.Add(panel.CloseButton);
        var body = panel.Body;
        UiKit.Icon("Video", body, UiIcon.Video, 100).Rect
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(100, 100));
        UiKit.Label("Description", body, DescriptionText, UiTheme.SmallText, UiTheme.Ink).Rect
            .Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(-100, 80));

        // The track: both bars fill along it, the marks stand on it at their place from its left end.
        var track = UiKit.Element("Track", body).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(800, 36));
        showedAdsSlider = UiKit.ProgressBar(track, UiTheme.Ad, name: "Watched bar", radius: 18f);
        showedAdsSlider.Rect.StretchToParent();
        // Lies over the watched bar with a clear background, so the part watched but not yet
        // claimed stays visible.
        claimedAdsSlider = UiKit.ProgressBar(track, UiTheme.Go, track: Engine.Core.Color.Clear, name: "Claimed bar", radius: 18f);
        claimedAdsSlider.Rect.StretchToParent();
        // A zero-width strip at the track's left edge, so a divider's x counts from the same point
        // as a mark's and BuildTrack can pass mark positions on unchanged.
        var dividers = UiKit.Element("Dividers", track).Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0));
        dividerSpawner = dividers.GameObject.AddComponent<DividerSpawner>();
        dividerSpawner.container = dividers;
        // As wide as the track and centred on it. The bars fill the track while the marks are
        // placed by this width, so changing one 800 without the other would part the bars from the
        // marks.
        container = UiKit.Element("Marks", track).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 36));
        var empty = UiKit.Label("Empty", body, EmptyText, UiTheme.SmallText, UiTheme.SoftInk);
        empty.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(800, 60));
        emptyLabel = empty.GameObject;
        emptyLabel.SetActive(false);

        var claim = UiKit.Button(body, "Claim", ButtonStyle.Go, name: "Claim button");
        claim.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, UiTheme.ButtonHeight));
        buttonClaim = claim.Button;
        buttonClaimAnimation = claim.Button.GameObject.AddComponent<ButtonAnimation>();
        buttonClaimAnimation.parentButton = claim.Button;
        UiKit.AnswerKeys(content, buttonClaim, panel.CloseButton);
    }
}

/// <summary>One milestone on the track: its gems above, the ads it needs below, a star once claimed.</summary>
public sealed class RewardMark : Component
{
    public Text? rewardCountText;
    public Text? targetAdsCountText;
    public RectTransform? topContainer;
    public GameObject? activeContainer;
    public GameObject? claimedContainer;

    [Inject] private IAdsTracker _adsTracker = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;

    private double _rewardCount;
    /// <summary>
    /// Row number in the rewards table, and the key under which the tracker keeps the claim.
    /// </summary>
    private int _index;
    private int _targetWatchAds;

    public RectTransform Rect => RectTransform.Of(GameObject);

    public int Index => _index;
    public int GetTargetWatchAds => _targetWatchAds;

    /// <summary>
    /// The index has to be stored before CheckClaimed runs, because that asks the tracker about it.
    /// </summary>
    public void Config(int index, double rewardCount, int targetAdsCount)
    {
        _index = index;
        _rewardCount = rewardCount;
        _targetWatchAds = targetAdsCount;
        if (rewardCountText is not null) rewardCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", rewardCount);
        if (targetAdsCountText is not null) targetAdsCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", targetAdsCount);
        CheckClaimed();
    }

    public bool CanClaim => !_adsTracker.IsClaimedReward(_index) && _adsTracker.GetWatchedRewardVideos >= _targetWatchAds;

    public bool IsClaimed => _adsTracker.IsClaimedReward(_index);

    /// <summary>
    /// Goes one way: it can switch a mark to the claimed look but does not switch it back. A
    /// claimed mark also shakes again at each call, and so at each Show.
    /// </summary>
    public void CheckClaimed()
    {
        if (IsClaimed) SetAsClaimed();
    }

    public void SetAsClaimed()
    {
        activeContainer?.SetActive(false);
        claimedContainer?.SetActive(true);
        Shake();
    }

    public void Shake()
    {
        if (topContainer is null) return;
        topContainer.Transform.KillTweens();
        // A shake cut short may leave the scale off, so it is reset before the next one starts.
        topContainer.Transform.LocalScale = Vector3.One;
        topContainer.Transform.ShakeScale(0.3f, 0.1f, 10, 90f, fadeOut: true);
    }

    /// <summary>Flies the mark's gems to the counter and credits them on arrival; a milestone already claimed pays nothing.</summary>
    public void Claim()
    {
        if (_adsTracker.IsClaimedReward(_index)) return;
        var p = Rect.Transform.Position;
        double reward = _rewardCount;
        // One icon per whole gem, between 0 and MaxIcons; the cap also keeps the cast to int in
        // range. A reward of 2.5 asks for at most 2 icons, yet the full 2.5 is credited.
        int icons = (int)Math.Min(Math.Floor(Math.Max(reward, 0)), ResourceAnimatorBase.MaxIcons);
        _resourceAnimator.Animate(new Vector2(p.X, p.Y), Resource.Gems, icons, () => _resourcesDataController.AddResource(Resource.Gems, reward));
        // Recorded without waiting for the icons to land, so a second Claim during the flight
        // stops at the check at the top.
        _adsTracker.ClaimReward(_index);
        SetAsClaimed();
    }

    public static Template CreateTemplate() => new("RewardMark", parent =>
    {
        var rect = RectTransform.Create("RewardMark", parent);
        // Anchored at the parent's left middle with a centred pivot, so AnchoredPosition.X is the
        // distance from the track's left end to the mark's centre, as BuildTrack and SliderValueAt
        // expect.
        rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var mark = rect.GameObject.AddComponent<RewardMark>();

        // Above the track: the gems; on it: a round stone, gold until claimed, green with a star after.
        var top = UiKit.Element("Top", rect).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(150, 110));
        mark.topContainer = top;
        UiKit.Icon("Gem", top, Resource.Gems, 64).Rect.PlaceAt(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(64, 64));
        mark.rewardCountText = UiKit.Label("Reward", top, "", UiTheme.SmallText, UiTheme.Ink, bold: true);
        mark.rewardCountText.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 40));

        var active = UiKit.Box("Active", rect, UiTheme.Gold, 30);
        active.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        mark.activeContainer = active.GameObject;
        var claimed = UiKit.Box("Claimed", rect, UiTheme.Go, 30);
        claimed.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        UiKit.Icon("Star", claimed.Rect, UiIcon.Star, 44).Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        mark.claimedContainer = claimed.GameObject;
        // Starts hidden, because Config only switches the claimed look on.
        claimed.GameObject.SetActive(false);

        mark.targetAdsCountText = UiKit.Label("Target", rect, "", UiTheme.SmallText, UiTheme.SoftInk, bold: true);
        mark.targetAdsCountText.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(150, 44));
        return rect.GameObject;
    });
}

/// <summary>Puts a small divider on the track for every single ad between two marks.</summary>
public sealed class DividerSpawner : Component
{
    public RectTransform? container;
    public Template? dividerPrefab;

    /// <summary>
    /// Grows with each Create call and is not cleared here; it is BuildTrack's check for existing
    /// marks that prevents doubles.
    /// </summary>
    private readonly List<GameObject> _dividers = new();

    public IReadOnlyList<GameObject> Dividers => _dividers;

    /// <summary>A segment worth <paramref name="count"/> ads gets <paramref name="count"/> - 1 dividers, evenly spaced; none below 2.</summary>
    public void Create(Vector2 fromPosition, Vector2 toPosition, int count)
    {
        if (count < 2) return;
        var template = dividerPrefab ??= DividerTemplate();
        // Expects the second point to lie to the right of the first. Five ads between x = 64 and x
        // = 800 give a step of 736 / 5 = 147.2.
        float step = MathF.Abs(toPosition.X - fromPosition.X) / count;
        // Starts at 1 and stops before count, leaving both ends to the marks.
        for (int j = 1; j < count; j++)
        {
            var divider = template.Instantiate(container?.Transform ?? Transform);
            RectTransform.Of(divider).AnchoredPosition = new Vector2(fromPosition.X + j * step, 0);
            _dividers.Add(divider);
        }
    }

    /// <summary>
    /// The parent must not be null; Create passes the container's transform, or its own when there
    /// is no container.
    /// </summary>
    private static Template DividerTemplate() => new("Divider", parent =>
    {
        var image = UiKit.Box("Divider", RectTransform.Of(parent!.GameObject), UiTheme.PlainLip, 2);
        image.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 24));
        return image.GameObject;
    });
}
