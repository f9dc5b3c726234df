using System.Numerics;
using AdsManagment;
using Engine.DI;
using Engine.UI;
using GameResourcesSystem;
using LevelSystems;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;
using RewardInvestorSystem;

namespace Ravnix.UI;

/// <summary>
/// The investor's offer: the amounts he brings, paid unchanged after a rewarded ad ("Take it"), into the
/// counters through the fly-in. The close button, a failed ad or no ad pays nothing. Both buttons lock at the
/// first press, so one offer pays at most once; every close runs the caller's action, which sends him away.
/// </summary>
public sealed class InvestorUI : BaseUIBehaviour, IInvestorView
{
    public const string Placement = "rew_investor";

    public ResourceListView? resourcesReward;
    public WindowScalingElements? windowScalingElements;
    public Image? adsIconTransform;
    public Button? claimButton;
    public Button? closeButton;

    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;
    [Inject] private ResourcesDataController _resourcesDataController = null!;
    [Inject] private IAdsManager _adsManager = null!;
    [Inject] private AdsDataController _adsDataController = null!;
    [Inject] private IHapticService _hapticService = null!;

    private Dictionary<Resource, double> _rewards = new();
    private Action? _onHide;

    /// <summary>The amounts shown now.</summary>
    public IReadOnlyDictionary<Resource, double> Rewards => _rewards;

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        claimButton?.OnClick.AddListener(OnClickClaim);
        closeButton?.OnClick.AddListener(OnClickClose);
    }

    public void Show(Dictionary<Resource, double> rewards, Action onHide)
    {
        SetButtons(true);
        _rewards = rewards;
        _onHide = onHide;
        if (claimButton is not null) claimButton.Interactable = _adsManager.AvialableRewarded(Placement);
        var list = new List<ResourceUnit>(rewards.Count);
        foreach (var (resource, count) in rewards) list.Add(new ResourceUnit(resource, count));
        resourcesReward?.Show(list, 1);
        base.Show();
        if (adsIconTransform is not null) adsIconTransform.GameObject.SetActive(_adsDataController.UsedFreePlacement(Placement));
    }

    public void OnClickClaim()
    {
        _hapticService.Light();
        if (!TakeButtons()) return;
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
        if (!TakeButtons()) return;
        if (windowScalingElements is not null) windowScalingElements.HideAnimation(0f, Hide);
        else Hide();
    }

    /// <summary>Flies every offered amount from the claim button (at most ten icons) and credits it in full when it arrives.</summary>
    public void Claim()
    {
        var from = claimButton is not null ? claimButton.Rect.ScreenRect.Center : Runtime.Platform.ScreenSize / 2f;
        foreach (var (resource, count) in _rewards)
        {
            var kind = resource;
            double amount = count;
            int icons = (int)Math.Min(Math.Floor(Math.Max(amount, 0d)), ResourceAnimatorBase.MaxIcons);
            _resourceAnimator.Animate(from, kind, icons, () => _resourcesDataController.AddResource(kind, amount));
        }
    }

    public override void Hide()
    {
        HideInstant();
        // One close, one action: a later close of the same showing (a key after the button) sends nobody away twice.
        var onHide = _onHide;
        _onHide = null;
        onHide?.Invoke();
    }

    private bool TakeButtons()
    {
        if (claimButton is { Interactable: false } && closeButton is { Interactable: false }) return false;
        SetButtons(false);
        return true;
    }

    private void SetButtons(bool interactable)
    {
        if (claimButton is not null) claimButton.Interactable = interactable;
        if (closeButton is not null) closeButton.Interactable = interactable;
    }

    /// <summary>Makes the window's panel, offer row and buttons, once; the presenter behind it dims the town.</summary>
    public void Build()
    {
        if (claimButton is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 24);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        var frame = UiKit.Fill("Window", root);
        frame.AnchoredPosition = new Vector2(0, -200);
        var panel = UiKit.Panel(frame, "An investor drops by", new Vector2(880, 800), UiTheme.GoldDark);
        closeButton = panel.CloseButton;
        var body = panel.Body;
        UiKit.Label("Pitch", body, "Fine stations you run, partner! Hear my pitch and this money is yours, no strings.", UiTheme.BodyText, UiTheme.SoftInk)
            .Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-110, 150));

        var row = UiKit.Element("Offer", body).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(-100, 200));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = Alignment.MiddleCenter;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        resourcesReward = row.GameObject.AddComponent<ResourceListView>();
        resourcesReward.container = row;

        var claim = UiKit.Button(body, "Take it", ButtonStyle.Ad, name: "Investor claim button");
        claim.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(520, 150));
        claimButton = claim.Button;
        adsIconTransform = claim.VideoIcon;

        windowScalingElements = root.GameObject.AddComponent<WindowScalingElements>();
        windowScalingElements.scaleTransforms = [panel.Root.Transform];
        UiKit.AnswerKeys(content, claimButton, closeButton);
    }
}
