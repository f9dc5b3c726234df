/*
 * Raises the profit booster by one step for a watched rewarded ad and draws the progress as a row
 * of bubbles over a track. The popup builds its widgets first, Init then wires the buttons and
 * creates the bubbles, and Show reads the state again at every opening. A successful ad plays the
 * grid's claim animation, waits, stores the new multiplier and closes; a failed one only closes.
 * Popup and grid both read the multiplier from BoosterDataController, so storing it must wait
 * until the animation has picked its bubble. A bubble holds only its value and look; the grid
 * decides which is filled, empty or glowing.
 */
using System.Globalization;
using System.Numerics;
using AdsManagment;
using BoostersSystem;
using Engine.Async;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>
/// The timed profit offer: after a rewarded ad it raises the profit booster's saved multiplier by one step
/// (0.2), from 2 up to 3, shown as a row of multiplier bubbles. At the top it no longer agrees to open.
/// </summary>
public sealed class ProfitPopUp : RewardPopUp
{
    /// <summary>
    /// The one key for asking whether an ad is ready, for showing it and for looking up the free
    /// use, so the three agree.
    /// </summary>
    public const string Placement = "rew_multiplier_profit_bonus";

    /// <summary>
    /// Init hands both numbers to the grid once, while CanShow, Show and ClaimStep read them
    /// afresh: a change after Init moves the offer but not the bubbles.
    /// </summary>
    public float maxMultiplier = 3f;
    public float stepMultiplier = 0.2f;

    public Text? currentMultiplierText;
    public Text? nextMultiplierText;
    public MultiplierBubblesGrid? multiplierBubblesGrid;
    public Button? buttonGet;
    public Button? buttonClose;
    public WindowScalingElements? windowScalingElements;
    public Image? adsIconTransform;

    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private BoosterDataController _boosterDataController = null!;
    [Inject] private IHapticService _hapticService = null!;

    public override bool CanShow => _boosterDataController.Multiplier < maxMultiplier;

    protected override void Awake() => Build();

    /// <summary>
    /// Needs Build to have run: the null checks would otherwise skip the listeners and the grid
    /// without any error.
    /// </summary>
    public override void Init()
    {
        base.Init();
        buttonGet?.OnClick.AddListener(OnClickGet);
        buttonClose?.OnClick.AddListener(OnClickHide);
        multiplierBubblesGrid?.CreateGrid(2f, maxMultiplier, stepMultiplier);
    }

    /// <summary>
    /// Undoes what the last visit left behind: both buttons were switched off on the way out, and
    /// the multiplier may have grown since. At 2.4 the texts read "x2.4" and "x2.6".
    /// </summary>
    public override void Show()
    {
        base.Show();
        if (buttonGet is not null) buttonGet.Interactable = _adsManager.AvialableRewarded(Placement);
        if (buttonClose is not null) buttonClose.Interactable = true;
        multiplierBubblesGrid?.Refresh();
        float multiplier = _boosterDataController.Multiplier;
        if (currentMultiplierText is not null) currentMultiplierText.Content = MultiplierBubble.Format(multiplier);
        if (nextMultiplierText is not null) nextMultiplierText.Content = MultiplierBubble.Format(multiplier + stepMultiplier);
        // The video icon appears only once the placement's free use is spent.
        adsIconTransform?.GameObject.SetActive(_adsDataController.UsedFreePlacement(Placement));
    }

    /// <summary>
    /// Both buttons go off while the ad runs, and neither ad callback turns them on again; the next
    /// Show does.
    /// </summary>
    public void OnClickGet()
    {
        _hapticService.Light();
        _adsManager.ShowRewarded(Placement, OnSuccessfullyReward, OnFailedReward);
        SetButtons(false);
    }

    public void OnClickHide()
    {
        _hapticService.Light();
        HideScaled();
        SetButtons(false);
    }

    /// <summary>
    /// The ad callback returns at once, and the claim goes on by itself over the following second.
    /// </summary>
    public void OnSuccessfullyReward() => ClaimStep().Forget();

    public void OnFailedReward() => HideScaled();

    private async Task ClaimStep()
    {
        multiplierBubblesGrid?.PlayClaimAnimation();
        // The fill takes 0.3 s and the bubble's colour and shake 0.3 s more, so one second lets
        // both end. Storing the multiplier earlier would make the animation's GetNextMultiplier
        // pick the bubble after the one being earned.
        await Runtime.Async.Delay(1f);
        // The multiplier is read after the wait, so the step is added to the value held at that
        // moment.
        _boosterDataController.SetMultiplier(_boosterDataController.Multiplier + stepMultiplier);
        HideScaled();
    }

    /// <summary>
    /// Hide runs as the animation's callback, or directly when there is nothing to animate.
    /// </summary>
    private void HideScaled()
    {
        if (windowScalingElements is not null) windowScalingElements.HideAnimation(0f, Hide);
        else Hide();
    }

    private void SetButtons(bool interactable)
    {
        if (buttonGet is not null) buttonGet.Interactable = interactable;
        if (buttonClose is not null) buttonClose.Interactable = interactable;
    }

    /// <summary>Makes the window's canvas, panel, multiplier texts, bubble row and buttons, once.</summary>
    public void Build()
    {
        if (content is not null) return;
        var root = UiKit.WindowContent(GameObject, sortOrder: 22);
        content = root.GameObject;

        var panel = UiKit.Panel(root, "Profit boost", new Vector2(900, 900), UiTheme.Go);
        buttonClose = panel.CloseButton;
        buttonClose!.GameObject.Name = "Profit offer close button";
        var body = panel.Body;
        var badge = UiKit.Box("Booster badge", body, UiTheme.Go, 90);
        badge.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(180, 180));
        UiKit.Icon("Booster icon", badge.Rect, UiIcon.Booster, 130).Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        currentMultiplierText = UiKit.Label("Current multiplier", body, "", UiTheme.TitleText, UiTheme.SoftInk, bold: true);
        currentMultiplierText.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-170, -230), new Vector2(240, 90));
        UiKit.Label("Arrow", body, ">", UiTheme.TitleText, UiTheme.SoftInk, bold: true).Rect
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(80, 90));
        nextMultiplierText = UiKit.Label("Next multiplier", body, "", UiTheme.BigText, UiTheme.GoLip, bold: true);
        nextMultiplierText.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(170, -220), new Vector2(260, 110));

        var grid = UiKit.Element("Multiplier bubbles", body).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -370), new Vector2(820, 170));
        multiplierBubblesGrid = grid.GameObject.AddComponent<MultiplierBubblesGrid>();
        // The grid has no Awake that builds it, so it is built here; CreateGrid in Init needs its
        // container and template.
        multiplierBubblesGrid.Build();

        var get = UiKit.Button(body, "Boost", ButtonStyle.Ad, name: "Profit offer get button");
        get.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(460, UiTheme.ButtonHeight + 10));
        buttonGet = get.Button;
        adsIconTransform = get.VideoIcon;

        windowScalingElements = root.GameObject.AddComponent<WindowScalingElements>();
        windowScalingElements.scaleTransforms = [panel.Root.Transform];
        UiKit.AnswerKeys(content, buttonGet, buttonClose);
    }
}

/// <summary>
/// The row of multiplier bubbles of the profit offer over a two-layer track: the track filled to the booster's
/// multiplier now, and under it the track filled to where the next step would take it.
/// </summary>
public sealed class MultiplierBubblesGrid : Component
{
    public Image? fillCurrentImage;
    public Image? fillNextImage;
    public Template? multiplierBubblePrefab;
    public RectTransform? container;
    /// <summary>
    /// In ascending order of multiplier, as CreateGrid adds them; GetNextMultiplier relies on that
    /// order.
    /// </summary>
    public List<MultiplierBubble> bubbles = new();

    [Inject] private BoosterDataController _boosterDataController = null!;

    // The first bubble stands at the start of the track: the track keeps half a bubble clear at each end.
    private const float BubbleInset = MultiplierBubble.Size / 2f;

    /// <summary>
    /// All zero until CreateGrid sets them, which FillProgression treats as an empty range.
    /// </summary>
    private float _beginMultiplier, _endMultiplier, _step;

    private float Multiplier => _boosterDataController.Multiplier;

    /// <summary>Stores the range and makes a bubble for every step from <paramref name="beginMultiplier"/> while below <paramref name="endMultiplier"/>.</summary>
    public void CreateGrid(float beginMultiplier, float endMultiplier, float step)
    {
        _beginMultiplier = beginMultiplier;
        _endMultiplier = endMultiplier;
        _step = step;
        FillProgression();
        // A step of zero or less would never bring the loop to its end.
        if (step <= 0f) return;
        // The end value gets no bubble: from 2 to 3 by 0.2 gives five, at 2, 2.2, 2.4, 2.6 and
        // 2.8. The list is not cleared first, so a second call would add a second row.
        for (float m = beginMultiplier; m < endMultiplier; m += step)
        {
            var bubble = CreateBubble();
            if (bubble is null) break;
            bubble.Initialize(m);
            CheckBubble(bubble);
        }
        LayOut();
        // The glow comes after the loop because CheckBubble switches it off and recolours the
        // bubble. With 2.8 reached no bubble is left above, hence the null check.
        GetNextMultiplier()?.EnableGlow();
    }

    public void Refresh()
    {
        foreach (var bubble in bubbles) CheckBubble(bubble);
        FillProgression();
        GetNextMultiplier()?.EnableGlow();
    }

    /// <summary>The current track fills to the next one's fill; then the bubble being earned fills and shakes.</summary>
    public void PlayClaimAnimation()
    {
        if (fillCurrentImage is null || fillNextImage is null) return;
        // The next track's fill is the target, so it must be up to date from Refresh or
        // CreateGrid. The bubble is looked up only when the fill ends, while the booster still
        // holds the old multiplier.
        fillCurrentImage.TweenFill(fillNextImage.FillAmount, 0.3f).OnComplete(() =>
        {
            if (GetNextMultiplier() is not { } bubble) return;
            bubble.SetAsFilled(0.3f);
            bubble.DisableGlow();
            bubble.Shake();
        });
    }

    public void FillProgression()
    {
        // An empty range gives 0 instead of dividing by zero. At 2.4 in the range 2 to 3 the
        // current track fills to 0.4 and the next one to 0.6; the clamp keeps values outside the
        // range on the track.
        float span = _endMultiplier - _beginMultiplier;
        float m = Multiplier;
        if (fillCurrentImage is not null) fillCurrentImage.FillAmount = span == 0f ? 0f : Math.Clamp((m - _beginMultiplier) / span, 0f, 1f);
        if (fillNextImage is not null) fillNextImage.FillAmount = span == 0f ? 0f : Math.Clamp((m + _step - _beginMultiplier) / span, 0f, 1f);
    }

    /// <summary>
    /// Sets the colour at once, without a tween, and leaves the glow off; the caller lights the
    /// next bubble afterwards.
    /// </summary>
    public void CheckBubble(MultiplierBubble bubble)
    {
        if (Multiplier >= bubble.Multiplier) bubble.SetAsFilled(0f);
        else bubble.SetAsEmpty();
        bubble.DisableGlow();
    }

    /// <summary>The first bubble above the booster's multiplier, or none.</summary>
    public MultiplierBubble? GetNextMultiplier()
    {
        foreach (var bubble in bubbles)
            if (bubble.Multiplier > Multiplier) return bubble;
        return null;
    }

    public MultiplierBubble? CreateBubble()
    {
        if (multiplierBubblePrefab is null || container is null) return null;
        var bubble = multiplierBubblePrefab.Instantiate(container.Transform).GetComponent<MultiplierBubble>();
        if (bubble is null) return null;
        bubbles.Add(bubble);
        return bubble;
    }

    // The bubbles stand evenly over the track, the first at its start.
    private void LayOut()
    {
        if (container is null || bubbles.Count == 0) return;
        for (int i = 0; i < bubbles.Count; i++)
        {
            // Divides by the count, not the count less one, because the end value has no bubble.
            // Five bubbles stand at 0, 0.2, 0.4, 0.6 and 0.8, just where the track's fill reaches
            // their multipliers. A lone bubble stands in the middle.
            float x = bubbles.Count == 1 ? 0.5f : i / (float)bubbles.Count;
            RectTransform.Of(bubbles[i].GameObject).PlaceAt(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(MultiplierBubble.Size, MultiplierBubble.Size));
        }
    }

    /// <summary>Makes the two tracks, the bubbles' container and the bubble template, once.</summary>
    public void Build()
    {
        if (container is not null) return;
        var rect = RectTransform.Of(GameObject);
        var track = UiKit.Box("Track", rect, UiTheme.BarTrack, 18);
        // Takes 52 off each end, the same as the container's inset below, so fill fractions and
        // bubble positions share one width.
        track.Rect.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * BubbleInset, 36));
        // Made before the current fill so that it lies under it; what shows past the current fill
        // is the step on offer.
        fillNextImage = Filled("Next fill", track.Rect, UiTheme.GoldLight);
        fillCurrentImage = Filled("Current fill", track.Rect, UiTheme.Go);
        container = UiKit.Element("Bubbles", rect).Inset(BubbleInset, BubbleInset, 0, 0);
        multiplierBubblePrefab = MultiplierBubble.Template;
    }

    private static Image Filled(string name, RectTransform parent, Color color)
    {
        var image = UiKit.Box(name, parent, color, 18);
        image.Rect.StretchToParent();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }
}

/// <summary>One multiplier of the profit offer's row: filled once reached, glowing while it is the next one.</summary>
public sealed class MultiplierBubble : Component
{
    public const float Size = 104f;

    public Text? multiplierText;
    public Image? fillImage;
    public Transform? glowTransform;
    public Transform? bubbleTransform;
    /// <summary>
    /// The fill colours for a reached bubble, one not yet reached, and the next one to earn.
    /// </summary>
    public Color filledColor = UiTheme.Go;
    public Color emptyColor = UiTheme.StarEmpty;
    public Color targetColor = UiTheme.Gold;

    public float Multiplier { get; private set; }

    public bool IsBusy => GameObject.ActiveSelf;

    /// <summary>"x" and the multiplier with at most one decimal: 2 is "x2", 2.2 is "x2.2".</summary>
    public static string Format(float multiplier) => "x" + multiplier.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets the value and label only; CheckBubble compares that value to choose the look, so this
    /// must run first.
    /// </summary>
    public void Initialize(float multiplier)
    {
        Multiplier = multiplier;
        if (multiplierText is not null) multiplierText.Content = Format(multiplier);
    }

    public void SetAsFilled(float duration)
    {
        if (fillImage is null) return;
        // A colour tween still running would go on writing over the new colour.
        fillImage.KillTweens();
        if (duration <= 0f) fillImage.Color = filledColor;
        else fillImage.TweenColor(filledColor, duration);
    }

    public void SetAsEmpty()
    {
        if (fillImage is null) return;
        fillImage.KillTweens();
        fillImage.Color = emptyColor;
    }

    /// <summary>
    /// Recolours the fill as well as showing the ring, so it must follow SetAsFilled or SetAsEmpty,
    /// not precede them.
    /// </summary>
    public void EnableGlow()
    {
        glowTransform?.GameObject.SetActive(true);
        if (fillImage is null) return;
        fillImage.KillTweens();
        fillImage.Color = targetColor;
    }

    /// <summary>
    /// Hides the ring only; the fill keeps the glow's colour until SetAsFilled or SetAsEmpty
    /// changes it.
    /// </summary>
    public void DisableGlow() => glowTransform?.GameObject.SetActive(false);

    /// <summary>
    /// Shakes the inner element with the fill and label, so the ring and the root placed by the
    /// grid keep their scale.
    /// </summary>
    public void Shake() => bubbleTransform?.ShakeScale(0.3f, new Vector3(0.2f), 10, 90f, fadeOut: true);

    protected override void OnDestroy() => fillImage?.KillTweens();

    /// <summary>A round bubble with its multiplier, a glow ring behind it.</summary>
    public static readonly Template Template = new("Multiplier bubble", parent =>
    {
        var rt = RectTransform.Create("Multiplier bubble", parent);
        rt.SizeDelta = new Vector2(Size, Size);
        // Made first to lie behind the bubble. It reaches 12 past each side, 128 across, and its
        // radius of 64 keeps it round.
        var glow = UiKit.Box("Glow", rt, UiTheme.GoldLight.WithAlpha(0.8f), Size / 2f + 12f);
        glow.Rect.Inset(-12, -12, -12, -12);
        var bubble = UiKit.Element("Bubble", rt);
        bubble.StretchToParent();
        var fill = UiKit.Box("Fill", bubble, UiTheme.StarEmpty, Size / 2f);
        fill.Rect.StretchToParent();
        var text = UiKit.Label("Multiplier", bubble, "", UiTheme.SmallText, UiTheme.Ink, bold: true);
        text.Rect.StretchToParent();
        var view = rt.GameObject.AddComponent<MultiplierBubble>();
        view.multiplierText = text;
        view.fillImage = fill;
        view.glowTransform = glow.Transform;
        view.bubbleTransform = bubble.Transform;
        return rt.GameObject;
    });
}
