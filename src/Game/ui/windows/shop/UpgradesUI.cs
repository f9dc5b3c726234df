using System.Numerics;
using Engine.DI;
using Engine.Tweening;
using Engine.UI;
using Ravnix.Modules.Haptic;
using Ravnix.SceneLoading;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>
/// The stage upgrades shop: a window over a dim layer holding the scrolling <see cref="UpgradesList"/> of the
/// stage's upgrades not bought yet. The list is rebuilt each time a stage has loaded; opening the window only
/// brings it up to date. It pops in and drops out; Escape or the close button closes it.
/// </summary>
public sealed class UpgradesUI : BaseUIBehaviour
{
    public const float ShowSeconds = 0.15f;
    public const float HideSeconds = 0.15f;
    public const string EmptyText = "Every upgrade of this stage is bought!";

    public Image? backgroundImage;
    public RectTransform? windowRect;
    public UpgradesList? upgradesList;

    /// <summary>The rewarded offer of the next upgrades at the top of the window.</summary>
    public RVUpgradeItem? rvUpgradeItem;
    public readonly List<Button> buttonsBack = new();

    [Inject] private SceneLoader _sceneLoader = null!;
    [Inject] private IHapticService _hapticService = null!;

    private bool _listening;

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        foreach (var button in buttonsBack) button.OnClick.AddListener(OnClickBack);
        if (upgradesList is not null && !_listening)
        {
            _sceneLoader.OnLevelLoaded += upgradesList.Fill;
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var button in buttonsBack) button.OnClick.RemoveListener(OnClickBack);
        if (upgradesList is not null && _listening) _sceneLoader.OnLevelLoaded -= upgradesList.Fill;
        _listening = false;
    }

    public void OnClickBack()
    {
        _hapticService.Light();
        Hide();
    }

    public override void Show()
    {
        base.Show();
        if (backgroundImage is not null) backgroundImage.Enabled = true;
        if (windowRect is not null)
        {
            windowRect.KillTweens();
            windowRect.Transform.KillTweens();
            windowRect.AnchoredPosition = Vector2.Zero;
            windowRect.Transform.LocalScale = Vector3.Zero;
        }
        upgradesList?.Refresh();
        windowRect?.Transform.TweenScale(1f, ShowSeconds).SetEase(Ease.OutBack);
    }

    public override void Hide()
    {
        if (backgroundImage is not null) backgroundImage.Enabled = false;
        if (windowRect is null)
        {
            base.Hide();
            return;
        }
        windowRect.KillTweens();
        windowRect.Transform.KillTweens();
        windowRect.TweenAnchorPosY(-1000f, HideSeconds);
        windowRect.Transform.TweenScale(0f, HideSeconds).OnComplete(base.Hide);
    }

    /// <summary>Makes the window's parts once: the dim layer, the panel, and in it the list's scroll view with its empty note.</summary>
    public void Build()
    {
        if (content is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 10);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        var scrim = UiKit.Box("Scrim", root, UiTheme.Scrim, catchesHits: true);
        scrim.Rect.StretchToParent();
        backgroundImage = scrim;
        var panel = UiKit.Panel(root, "Upgrades", new Vector2(980, 1560), UiTheme.Go);
        windowRect = panel.Root;
        if (panel.CloseButton is not null) buttonsBack.Add(panel.CloseButton);

        var view = UiKit.Box("Upgrades view", panel.Body, UiTheme.Inset, UiTheme.RowRadius, catchesHits: true);
        view.Rect.Inset(30, 30, 30, 30);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.MovementType = ScrollMovement.Clamped;

        var list = UiKit.Element("Upgrades list", view.Rect).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18;
        layout.Padding = new Padding(16, 16, 16, 16);
        layout.ChildForceExpandWidth = true;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = list;

        var empty = UiKit.Label("Empty list", view.Rect, EmptyText, UiTheme.BodyText, UiTheme.SoftInk, bold: true);
        empty.Rect.Inset(40, 40, 40, 40);
        empty.Wrap = true;
        empty.GameObject.SetActive(false);

        var upgrades = GameObject.AddComponent<UpgradesList>();
        upgrades.upgradeItemPrefab = UpgradeItem.CreateTemplate();
        upgrades.listContainer = list;
        upgrades.scrollRect = scroll;
        upgrades.emptyListContainer = empty.GameObject;
        upgradesList = upgrades;
        // On the window's content, so it is enabled, and recomputes its offer, each time the window opens.
        rvUpgradeItem = RVUpgradeItem.Build(content, panel.Body, upgrades, view.Rect);

        UiKit.AnswerKeys(content, null, panel.CloseButton);
    }
}
