/*
 * Lets the player claim the waiting gift from cards joined by a road, plainly or multiplied after
 * a rewarded ad. Awake builds the widgets and Init wires the buttons; each Show numbers the cards,
 * starts the road layout, countdown and glow, and places the car at the last claimed day. Claim
 * records the day with the manager first, then holds the card's payment until the road has filled;
 * hiding, disabling or destroying the window pays it early. The manager's next day number decides
 * which card is current, and the cards themselves pay the rewards.
 */
using System.Globalization;
using System.Numerics;
using AdsManagment;
using DailyGiftSystem;
using Engine.Async;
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
using RightTimeSystem;

namespace Ravnix.UI;

/// <summary>
/// The daily gift window: the gift days as cards along a winding road, with a little car standing at the last
/// claimed day. While a gift waits the player claims it plainly or, after a rewarded ad, times
/// <see cref="multiplier"/>; the road fills up to the card, the car drives there and the day's rewards fly into
/// the counters. While none waits a countdown to the next local midnight after the last claim shows instead.
/// Escape closes the window, Enter presses Claim.
/// </summary>
public sealed class DailyGiftUI : BaseUIBehaviour
{
    public const string RewardedPlacement = "rew_daily_reward_multiplier";
    public const string FailedToast = "Failed!";
    public const string LaterToast = "Available later";
    public const float ClaimTravelSeconds = 1.5f;

    /// <summary>
    /// In day order. The cards have Day 0 until Show numbers them from 1, so the lookups by day
    /// further down need a Show first.
    /// </summary>
    public List<GiftDay> giftDays = new();
    public Text? lastDurationText;
    public RoadGenerator? roadGenerator;
    /// <summary>
    /// Factor for the claim after an ad. It applies to each reward of the day, although the button
    /// shows only the first.
    /// </summary>
    public int multiplier = 2;
    public float glowSpeed = 2.5f;
    public Image? adButtonIconTransform;
    public CarMover? carMover;
    public Text? buttonRewardCountText;
    public Text? buttonRewardCountMultiplayedText;
    public Text? buttonRewardMultiplierText;
    public GameObject? buttonRVContainer;
    public GameObject? buttonTimerContainer;
    public GameObject? buttonClaimContainer;
    public Button? buttonRVClaim;
    public Button? buttonClaim;
    public Button? buttonClose;
    public ButtonAnimation? timerButtonAnimation;

    /// <summary>Shows a toast at a world point of the canvas; the stage's notifier, set while a stage is loaded.</summary>
    public Action<Vector2, string>? notify;

    [Inject] private IDailyGiftManager _dailyGiftManager = null!;
    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private AdsDataController _adsController = null!;
    [Inject] private IHapticService _hapticService = null!;

    /// <summary>
    /// Belongs to the countdown, while _roadBuild belongs to the road layout. They are separate so
    /// that restarting the countdown after a claim leaves the layout running.
    /// </summary>
    private CancellationTokenSource? _cancellationTokenSource;
    private CancellationTokenSource? _roadBuild;
    private RightTime _rightTime = new();
    /// <summary>
    /// Number of cards the glow has passed in its run; Show sets it back to 0.
    /// </summary>
    private int _dayIndex;
    /// <summary>
    /// A gift already recorded as claimed but not yet paid; null when nothing is owed.
    /// </summary>
    private (GiftDay Card, int Times)? _pendingPayment;

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _rightTime = assetProvider.Load<RightTime>(AssetPath.RightTime) ?? new RightTime();

    /// <summary>The last claimed day; 0 before the first claim.</summary>
    public int CurrentDay => _dailyGiftManager.NextDay - 1;

    /// <summary>The card of the last claimed day, none before the first claim or past the last card.</summary>
    public GiftDay? CurrentDayCard => giftDays.FirstOrDefault(d => d.Day == _dailyGiftManager.NextDay - 1);

    /// <summary>The card of the next day to claim, none past the last card.</summary>
    public GiftDay? NextDayCard => giftDays.FirstOrDefault(d => d.Day == _dailyGiftManager.NextDay);

    /// <summary>True while some card's day is not claimed yet.</summary>
    public bool AvialableGifts => giftDays.Any(d => !_dailyGiftManager.IsClaimed(d.Day));

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        buttonClaim?.OnClick.AddListener(OnClickClaim);
        buttonRVClaim?.OnClick.AddListener(OnClickRVClaim);
        buttonClose?.OnClick.AddListener(OnClickClose);
    }

    protected override void OnEnable()
    {
        if (timerButtonAnimation is not null) timerButtonAnimation.OnClickNotInteractable += OnClickTimer;
    }

    protected override void OnDisable()
    {
        if (timerButtonAnimation is not null) timerButtonAnimation.OnClickNotInteractable -= OnClickTimer;
        // The road's fill may not finish once the window is disabled, so the payment is settled
        // here. OnDestroy does the same, and whichever comes second finds nothing to pay.
        PayPending();
    }

    protected override void OnDestroy()
    {
        PayPending();
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);
        CancellationSourceExtensions.CancelAndDispose(ref _roadBuild);
    }

    public override void Show()
    {
        base.Show();
        // Runs only to its first await here, so the loop below has numbered the cards before the
        // road looks up the last claimed one.
        BuildRoad(CancellationSourceExtensions.Renew(ref _roadBuild).Token).Forget();
        for (int i = 0; i < giftDays.Count; i++) giftDays[i].Initialize(i + 1);
        // Only the case without a gift needs handling here, because StartCountdown shows the claim
        // buttons by itself when one waits.
        if (!_dailyGiftManager.IsAvialableAwards) HideButtons();
        StartCountdown();
        // Has to follow the card loop, since it reads the rewards of the next day's card.
        FillRVButton();
        _dayIndex = 0;
        // Sets the glow ahead of the road's start, at -0.2, and begins the run from card to card
        // once that is done.
        roadGenerator?.SetGlowPosition(-0.2f, 0f, () => PlayGlowAnimation(0));
        // CurrentDay serves as an index into the car's stops, where 0 is the road's start and 3
        // the third card. BuildRoad repeats the call after rebuilding the curve.
        carMover?.SetToDayIndex(CurrentDay);
    }

    public override void Hide()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _cancellationTokenSource);
        CancellationSourceExtensions.CancelAndDispose(ref _roadBuild);
        // Pays while the card is still shown, since its place on screen is where the reward icons
        // start.
        PayPending();
        HideInstant();
    }

    // The cards' places are known once the canvas has laid them out.
    private async Task BuildRoad(CancellationToken token)
    {
        await GameTask.EndOfFrame(token);
        await GameTask.EndOfFrame(token);
        if (roadGenerator is null) return;
        // Rebuilt before the fill is set, because Project below measures the card's place on this
        // curve.
        roadGenerator.RegenarateCurve();
        // The road shows the days claimed so far: up to the last claimed card, all of it once none is left.
        roadGenerator.fillMaterial.FillAmount = !AvialableGifts ? 1f : CurrentDayCard is { } card ? roadGenerator.Project(card.Rect) : 0f;
        carMover?.SetToDayIndex(CurrentDay);
    }

    /// <summary>
    /// Each step's callback starts the next, so the glow visits the cards one at a time. index and
    /// _dayIndex advance together, and the run ends after the last card.
    /// </summary>
    private void PlayGlowAnimation(int index)
    {
        if (roadGenerator is null) return;
        if (_dayIndex >= giftDays.Count)
        {
            // No callback is passed here, which ends the chain with the glow at the road's end.
            roadGenerator.SetGlowPosition(1f, glowSpeed);
            return;
        }
        var card = giftDays[index];
        // The target is 0.1 short of the card's place on the road: a card projected at 0.5 shakes
        // when the glow reaches 0.4.
        roadGenerator.SetGlowPosition(roadGenerator.Project(card.Rect) - 0.1f, glowSpeed, () =>
        {
            card.Shake();
            _dayIndex++;
            PlayGlowAnimation(index + 1);
        });
    }

    private void HideButtons()
    {
        buttonClaimContainer?.SetActive(false);
        buttonRVContainer?.SetActive(false);
        // The countdown shows only while some day is left to claim; after the last one all three
        // containers are off.
        buttonTimerContainer?.SetActive(AvialableGifts);
    }

    /// <summary>
    /// Renew puts the countdown's source into the field, where Hide and OnDestroy can cancel it.
    /// </summary>
    private void StartCountdown() => Countdown(CancellationSourceExtensions.Renew(ref _cancellationTokenSource).Token).Forget();

    /// <summary>
    /// With a gift already waiting the loop is skipped and the buttons appear within the caller's
    /// own call. Otherwise the manager is asked once a second, and cancelling the token ends the
    /// wait.
    /// </summary>
    private async Task Countdown(CancellationToken token)
    {
        while (!_dailyGiftManager.IsAvialableAwards)
        {
            // Max shows a remainder below zero as zero.
            if (lastDurationText is not null) lastDurationText.Content = _rightTime.ToReadableStringFor(TimeSpan.FromSeconds(Math.Max(0, _dailyGiftManager.GetLeftDuration)), TimeFormat.Short, CultureInfo.InvariantCulture);
            await GameTask.Delay(1f, token);
        }
        // Even if the manager reports a gift, the claim buttons stay hidden once no card is left
        // unclaimed.
        if (AvialableGifts)
        {
            buttonClaimContainer?.SetActive(true);
            buttonRVContainer?.SetActive(true);
        }
        buttonTimerContainer?.SetActive(false);
        FillRVButton();
    }

    private void FillRVButton()
    {
        // A day without rewards shows no counts on the button: the multiplier is all there is to read.
        if (NextDayCard is { } next)
        {
            // Only the first reward is shown: a count of 1.5 with a multiplier of 2 reads 1.5 and
            // 3. Without a next card the texts keep what they had.
            var reward = next.GetReward;
            string count = reward is { } r ? Amount(r.Count) : "";
            string multiplied = reward is { } m ? Amount(m.Count * multiplier) : "";
            if (buttonRewardCountText is not null) buttonRewardCountText.Content = count;
            if (buttonRewardCountMultiplayedText is not null) buttonRewardCountMultiplayedText.Content = multiplied;
            if (buttonRewardMultiplierText is not null) buttonRewardMultiplierText.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", multiplier);
        }
        // Kept outside the block above, so the ad icon is brought up to date even when no next
        // card exists.
        adButtonIconTransform?.GameObject.SetActive(_adsController.UsedFreePlacement(RewardedPlacement));
    }

    /// <summary>
    /// At most two decimals, none for whole numbers, and a point as separator whatever the device's
    /// language: 2.5 stays 2.5 and 40 stays 40.
    /// </summary>
    private static string Amount(double count) => count.ToString("0.##", CultureInfo.InvariantCulture);

    public void OnClickClaim()
    {
        _hapticService.Light();
        Claim(1);
    }

    public void OnClickRVClaim()
    {
        _hapticService.Light();
        // Read at the press, so a change of multiplier while the ad runs does not alter this
        // claim.
        int times = multiplier;
        // The gift is claimed only in the first callback. The second just shows the toast, and the
        // gift keeps waiting.
        _adsManager.ShowRewarded(RewardedPlacement, () => Claim(times), () =>
        {
            if (buttonRVClaim is not null) Notify(buttonRVClaim.Rect, FailedToast);
        });
    }

    public void OnClickTimer()
    {
        _hapticService.Light();
        // The timer button is not interactable, so its press arrives through the animation's event
        // and is answered with a toast at the button.
        if (timerButtonAnimation is not null) Notify(RectTransform.Of(timerButtonAnimation.GameObject), LaterToast);
    }

    public void OnClickClose()
    {
        _hapticService.Light();
        Hide();
    }

    private void Notify(RectTransform at, string text)
    {
        var p = at.Transform.Position;
        notify?.Invoke(new Vector2(p.X, p.Y), text);
    }

    /// <summary>
    /// Claims the waiting gift, its rewards times <paramref name="times"/>. Nothing happens while no gift waits:
    /// an ad that pays after the plain claim was pressed (or a second press) cannot take a second day.
    /// </summary>
    public void Claim(int times)
    {
        if (!_dailyGiftManager.IsAvialableAwards) return;
        // Has to come before the card lookup, because CurrentDayCard is the card of NextDay - 1.
        // With day 4 waiting, that is day 3's card before this call and day 4's after it.
        _dailyGiftManager.Claim();
        var card = CurrentDayCard;
        if (roadGenerator is not null)
        {
            if (card is not null)
            {
                // Stored before the fill starts, so the callback finds the payment however soon it
                // runs.
                _pendingPayment = (card, times);
                roadGenerator.SetFill(roadGenerator.Project(card.Rect), ClaimTravelSeconds, () =>
                {
                    // Does nothing if closing the window has already paid.
                    PayPending();
                    // After the last gift the rest of the road fills as well, which is the state
                    // BuildRoad sets when no gift is left.
                    if (!AvialableGifts) roadGenerator.SetFill(1f, ClaimTravelSeconds);
                });
            }
            else
            {
                // No card matches the claimed day, so there is nothing to pay and nowhere to
                // drive; the road is set straight to empty or full.
                roadGenerator.SetFill(AvialableGifts ? 0f : 1f, 0f);
            }
        }
        else
        {
            // Without a road there is no fill to wait for, so the card pays at once.
            card?.Claim(times);
        }
        // Has to come before StartCountdown, which can switch the claim buttons on again within
        // its own call if the manager already has another gift.
        HideButtons();
        FillRVButton();
        StartCountdown();
        // Given the same duration as the road's fill, so the car keeps to the time after which the
        // card pays.
        if (card is not null) carMover?.MoveToDay(card.Rect, ClaimTravelSeconds);
    }

    // The day is recorded as claimed before the road has filled up to its card; a window closed meanwhile
    // pays the card at once, so a claimed day is never left unpaid.
    private void PayPending()
    {
        if (_pendingPayment is not { } pending) return;
        // Cleared before paying, so a later call from the fill's callback, Hide, OnDisable or
        // OnDestroy cannot pay the same gift again.
        _pendingPayment = null;
        pending.Card.Claim(pending.Times);
    }

    /// <summary>Makes the window's canvas, road, cards, car and buttons, once.</summary>
    public void Build()
    {
        // The content object doubles as the mark that the window is built; a second run would add
        // every card to giftDays again.
        if (content is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 20);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        UiKit.Box("Scrim", root, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();

        var panel = UiKit.Panel(root, "Daily gift", new Vector2(1000, 1620), UiTheme.Accent);
        buttonClose = panel.CloseButton;
        var body = panel.Body;

        UiKit.Label("Hint", body, "A gift waits for you every day. Miss a day and it keeps!", UiTheme.SmallText, UiTheme.SoftInk)
            .Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-60, 60));

        var road = UiKit.Element("Road", body).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -640), new Vector2(920, 1080));
        var strip = UiKit.Element("Strip", road);
        strip.StretchToParent();
        var curve = strip.GameObject.AddComponent<UICurveRenderer>();
        curve.width = 64f;
        roadGenerator = road.GameObject.AddComponent<RoadGenerator>();
        roadGenerator.distancePerPoint = 12f;
        roadGenerator.curveRenderer = curve;
        curve._generator = roadGenerator;

        var start = Marker(road, "Road start", new Vector2(-445, 330));
        roadGenerator.points.Add(start);
        // The car's stops are the start and the cards, without the turns, so stop n is day n. The
        // road's points hold the turns too.
        var stops = new List<RectTransform> { start };
        for (int i = 0; i < CardPlaces.Length; i++)
        {
            // The keys are card indexes counted from 0, so the turn under 3 goes in just ahead of
            // day 4. Points are joined in the order they are added, so the turn must precede its
            // card.
            if (TurnBefore.TryGetValue(i, out var turn)) roadGenerator.points.Add(Marker(road, "Turn " + i.ToString(CultureInfo.InvariantCulture), turn));
            var card = GiftDay.Create(road, i + 1, CardPlaces[i], i == CardPlaces.Length - 1);
            giftDays.Add(card);
            roadGenerator.points.Add(card.Rect);
            stops.Add(card.Rect);
        }

        var car = UiKit.Element("Car", road).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 76));
        car.Pivot = new Vector2(0.5f, 0.3f);
        car.GameObject.AddComponent<GiftCarGraphic>();
        carMover = road.GameObject.AddComponent<CarMover>();
        carMover.roadGenerator = roadGenerator;
        carMover.carIcon = car;
        carMover.giftDays = stops;

        var buttons = UiKit.Element("Buttons", body).Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-60, 190));

        var claimBox = UiKit.Element("Claim", buttons).Place(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, 0));
        buttonClaimContainer = claimBox.GameObject;
        var claim = UiKit.Button(claimBox, "Claim", ButtonStyle.Go, name: "Claim button");
        claim.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 170));
        buttonClaim = claim.Button;

        var rvBox = UiKit.Element("Claim bonus", buttons).Place(new Vector2(0.5f, 0), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, 0));
        buttonRVContainer = rvBox.GameObject;
        var rv = UiKit.Button(rvBox, "", ButtonStyle.Ad, name: "Claim bonus button");
        rv.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 170));
        buttonRVClaim = rv.Button;
        adButtonIconTransform = rv.VideoIcon;
        buttonRewardMultiplierText = rv.Label;
        rv.Label.FontSize = UiTheme.TitleText;
        rv.Label.Rect.Place(new Vector2(0, 0), new Vector2(0.45f, 1), new Vector2(0.5f, 0.5f), new Vector2(48, 0), new Vector2(-96, 0));
        buttonRewardCountText = UiKit.Label("Count", rv.Face.Rect, "", UiTheme.SmallText, UiTheme.OnAccent.WithAlpha(0.8f), bold: true);
        buttonRewardCountText.Rect.Place(new Vector2(0.45f, 0.55f), new Vector2(1, 0.95f), new Vector2(0.5f, 0.5f), new Vector2(-10, 0), Vector2.Zero);
        buttonRewardCountMultiplayedText = UiKit.Label("Count bonus", rv.Face.Rect, "", UiTheme.ButtonText, UiTheme.OnAccent, bold: true);
        buttonRewardCountMultiplayedText.Rect.Place(new Vector2(0.45f, 0.1f), new Vector2(1, 0.6f), new Vector2(0.5f, 0.5f), new Vector2(-10, 0), Vector2.Zero);

        var timerBox = UiKit.Element("Next gift", buttons).Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        buttonTimerContainer = timerBox.GameObject;
        var timer = UiKit.Button(timerBox, "", ButtonStyle.Locked, name: "Next gift button");
        timer.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 170));
        // Left not interactable on purpose: a press then raises OnClickNotInteractable, which
        // leads to OnClickTimer.
        timer.Button.Interactable = false;
        // Uses an animation already on the button and adds one only if there is none, so the
        // button does not end up with two.
        timerButtonAnimation = timer.Button.GameObject.GetComponent<ButtonAnimation>() ?? timer.Button.GameObject.AddComponent<ButtonAnimation>();
        timerButtonAnimation.parentButton = timer.Button;
        timer.Label.FontSize = UiTheme.SmallText;
        timer.Label.Content = "Next gift in";
        timer.Label.Rect.Place(new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -6), Vector2.Zero);
        lastDurationText = UiKit.Label("Time left", timer.Face.Rect, "", UiTheme.ButtonText, UiTheme.OnAccent, bold: true);
        lastDurationText.Rect.Place(Vector2.Zero, new Vector2(1, 0.55f), new Vector2(0.5f, 0.5f), new Vector2(0, 8), Vector2.Zero);
        // Hidden from the start; HideButtons turns it on when no gift waits and days are left.
        buttonTimerContainer.SetActive(false);

        UiKit.AnswerKeys(content, buttonClaim, buttonClose);
    }

    // The cards snake down the window: three to the right, three back to the left, the big last day below.
    private static readonly Vector2[] CardPlaces =
    [
        new(-290, 330), new(0, 330), new(290, 330),
        new(290, -30), new(0, -30), new(-290, -30),
        new(0, -380),
    ];

    // Where the road swings round between the rows.
    private static readonly Dictionary<int, Vector2> TurnBefore = new()
    {
        [3] = new Vector2(420, 150),
        [6] = new Vector2(-420, -210),
    };

    /// <summary>
    /// Positions count from the parent's middle, as the cards' do in GiftDay.Create, so markers and
    /// cards can share one list of road points.
    /// </summary>
    private static RectTransform Marker(RectTransform parent, string name, Vector2 at) =>
        UiKit.Element(name, parent).PlaceAt(new Vector2(0.5f, 0.5f), at, new Vector2(10, 10));
}

/// <summary>
/// One gift day of the calendar window: its number, its rewards, a look while it waits and a tick once it
/// is claimed. A claim flies each reward from the card to its counter and credits it when the icons arrive.
/// </summary>
public sealed class GiftDay : Engine.Scenes.Component
{
    public Text? dayText;
    public string dayFormat = "Day {0}";
    public ResourceListView? resourceListView;
    /// <summary>
    /// Holds what is drawn on the card and is the part that shakes, so the card's own Rect, which
    /// the road and the car use, keeps its scale.
    /// </summary>
    public RectTransform? contentTransform;
    public GameObject? activeTransform;
    public GameObject? claimedTransfrom;

    [Inject] private IDailyGiftManager _dailyGiftManager = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;

    private DailyGiftConfig _dailyGiftConfig = new();
    /// <summary>
    /// Rewards of the day last passed to Initialize; empty before that, so GetReward gives null.
    /// </summary>
    private List<ResourceUnit> _resourceUnits = new();

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _dailyGiftConfig = assetProvider.Load<DailyGiftConfig>(AssetPath.DailyGiftConfig) ?? new DailyGiftConfig();

    /// <summary>
    /// 0 until Initialize runs; real days count from 1.
    /// </summary>
    public int Day { get; private set; }

    public RectTransform Rect => RectTransform.Of(GameObject);

    /// <summary>The day's first reward; none on a day without rewards.</summary>
    public ResourceUnit? GetReward => _resourceUnits.Count > 0 ? _resourceUnits[0] : null;

    public IReadOnlyList<ResourceUnit> Rewards => _resourceUnits;

    /// <summary>
    /// Runs again at each Show, so the rewards and the look follow the config and the manager as
    /// they are then.
    /// </summary>
    public void Initialize(int day)
    {
        Day = day;
        if (dayText is not null) dayText.Content = string.Format(CultureInfo.InvariantCulture, dayFormat, day);
        _resourceUnits = _dailyGiftConfig.GetDayInfo(day).RewardResources;
        resourceListView?.Show(_resourceUnits, 1);
        // Comes last because it asks the manager about the Day set above.
        SelectState();
    }

    /// <summary>
    /// Takes the look from the manager. After a claim the card therefore keeps its waiting look
    /// until Claim or the next Show calls this.
    /// </summary>
    public void SelectState()
    {
        bool claimed = _dailyGiftManager.IsClaimed(Day);
        activeTransform?.SetActive(!claimed);
        claimedTransfrom?.SetActive(claimed);
        Shake();
    }

    public void Shake()
    {
        if (contentTransform is null) return;
        var t = contentTransform.Transform;
        // Show, the glow and a claim can each start a shake, so a running one is ended and the
        // scale reset before the next begins.
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.ShakeScale(0.3f, 0.15f, 10, 90f, true).SetTarget(t);
    }

    /// <summary>
    /// Does not check whether the day was paid before: the caller must call it once per claim, as
    /// PayPending does by emptying its slot first.
    /// </summary>
    public void Claim(int multiplier)
    {
        // One start point for all the day's rewards, the middle of the card on screen.
        var from = Rect.ScreenRect.Center;
        foreach (var unit in _resourceUnits)
        {
            var reward = unit;
            // Icons follow the count before multiplying, rounded down and kept between 0 and
            // MaxIcons, while the credited amount is neither rounded nor capped. A count of 2.5
            // with multiplier 2 asks for at most 2 icons and credits 5.
            int icons = (int)Math.Min(Math.Floor(Math.Max(reward.Count, 0)), ResourceAnimatorBase.MaxIcons);
            _resourceAnimator.Animate(from, reward.Resource, icons, () => _resourcesDataController.AddResource(reward.Resource, reward.Count * multiplier));
        }
        // The manager already counts the day as claimed, so the tick appears at the moment of
        // payment, not at the press.
        SelectState();
    }

    /// <summary>A card at <paramref name="at"/> of the road; the last day's card is larger.</summary>
    public static GiftDay Create(RectTransform road, int day, Vector2 at, bool big)
    {
        var size = big ? new Vector2(360, 250) : new Vector2(220, 250);
        var rt = UiKit.Element("Day " + day.ToString(CultureInfo.InvariantCulture), road).PlaceAt(new Vector2(0.5f, 0.5f), at, size);
        var card = rt.GameObject.AddComponent<GiftDay>();
        var shaking = UiKit.Element("Content", rt);
        shaking.StretchToParent();
        card.contentTransform = shaking;

        var waiting = UiKit.Box("Waiting", shaking, UiTheme.PanelWhite, UiTheme.RowRadius);
        waiting.Rect.StretchToParent();
        card.activeTransform = waiting.GameObject;
        // Takes the same place as the waiting box; SelectState turns one of the two on and the
        // other off.
        var done = UiKit.Box("Claimed", shaking, UiTheme.Inset, UiTheme.RowRadius);
        done.Rect.StretchToParent();
        card.claimedTransfrom = done.GameObject;
        var tick = UiKit.Box("Tick", done.Rect, UiTheme.Go, 34);
        tick.Rect.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-24, 24), new Vector2(68, 68));
        UiKit.Label("Tick mark", tick.Rect, "OK", UiTheme.SmallText, UiTheme.OnAccent, bold: true).Rect.StretchToParent();

        // Stands outside both state boxes, so the day number stays visible whichever of them is
        // on.
        var header = UiKit.Box("Header", shaking, big ? UiTheme.Accent : UiTheme.GoldDark, UiTheme.RowRadius);
        header.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 64));
        card.dayText = UiKit.Label("Day", header.Rect, "", UiTheme.SmallText, UiTheme.OnAccent, bold: true);
        card.dayText.Rect.StretchToParent();

        // The kit's reward rows, drawn smaller to fit a card.
        var rewards = UiKit.Element("Rewards", shaking).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0, -32), new Vector2(460, 200));
        // Scales the 460 by 200 box to about 331 by 144 on the card, rows included.
        rewards.Transform.LocalScale = new Vector3(0.72f, 0.72f, 1f);
        var layout = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = Alignment.MiddleCenter;
        // With both size controls off, the group places the reward rows but leaves them their own
        // size.
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        var list = rewards.GameObject.AddComponent<ResourceListView>();
        list.container = rewards;
        card.resourceListView = list;
        return card;
    }
}
