using System.Globalization;
using System.Numerics;
using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.Modules.AssetProvider;
using Stages;
using Stations;

namespace Ravnix.UI;

/// <summary>
/// The shop's scrolling list: one pooled <see cref="UpgradeItem"/> for every catalogue row of the stage not
/// bought yet. Rows are made once and reused across stages (named "upgrade_00", "upgrade_01", ... in pool
/// order); sorting moves them among the list's children. Of the first <see cref="firstGroupLimit"/> rows,
/// those whose station is not built yet stand behind the others; rows past them keep catalogue order.
/// </summary>
public sealed class UpgradesList : Component
{
    public Template? upgradeItemPrefab;
    public RectTransform? listContainer;
    public GameObject? emptyListContainer;
    public ScrollRect? scrollRect;
    public int firstGroupLimit = 10;

    /// <summary>Seconds a redirect waits before it scrolls (the window opens meanwhile), and its scroll's length.</summary>
    public const float RedirectDelay = 0.25f;
    public const float RedirectScroll = 0.3f;

    [Inject] private GameProgressController _progressController = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private DiContainer _container = null!;

    private StagesConfig? _stagesBalance;
    private StageBalance? _stageBalance;
    private readonly List<UpgradeItem> upgradeItems = new();
    private readonly List<UpgradeItem> _order = new();
    private EventTrigger? _eventTrigger;
    private Action<Vector2, string>? _notify;

    /// <summary>Raised at the end of every <see cref="Refresh"/>.</summary>
    public event Action? OnRefreshed;

    /// <summary>The pool of rows in creation order.</summary>
    public IReadOnlyList<UpgradeItem> Items => upgradeItems;

    /// <summary>The rows in use, in the order they stand in the list.</summary>
    public IEnumerable<UpgradeItem> ShownItems
    {
        get
        {
            if (listContainer is null) yield break;
            foreach (var child in listContainer.Transform.Children)
                if (child.GameObject.GetComponent<UpgradeItem>() is { IsBusy: true } item) yield return item;
        }
    }

    /// <summary>Where the rows' refusal toasts go: the stage's notifier while a stage is loaded, none between stages.</summary>
    public Action<Vector2, string>? Notify
    {
        get => _notify;
        set
        {
            _notify = value;
            foreach (var item in upgradeItems) item.notify = value;
        }
    }

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    protected override void Start()
    {
        if (scrollRect is null) return;
        // A drag of the list drops a refusal toast still waiting: the press that began it was a swipe.
        _eventTrigger = scrollRect.GetComponent<EventTrigger>() ?? scrollRect.GameObject.AddComponent<EventTrigger>();
        _eventTrigger.RemoveAll(EventTriggerType.BeginDrag);
        _eventTrigger.Add(EventTriggerType.BeginDrag, _ => CancelAllUpgradePopups());
    }

    protected override void OnDestroy() => _eventTrigger?.RemoveAll(EventTriggerType.BeginDrag);

    protected override void OnEnable()
    {
        _upgradesController.OnRedirect += OnRedirect;
        _upgradesController.OnUpgrade += OnUpgrade;
    }

    protected override void OnDisable()
    {
        _upgradesController.OnRedirect -= OnRedirect;
        _upgradesController.OnUpgrade -= OnUpgrade;
    }

    /// <summary>Rebuilds the rows for the current stage: every catalogue row not bought, in catalogue order, then sorted.</summary>
    public void Fill()
    {
        HideAll();
        _stageBalance = _stagesBalance?.GetStageBalance(_progressController.CurrentStage);
        var upgrades = _stageBalance?.Upgrades;
        int shown = 0;
        for (int index = 0; upgrades is not null && index < upgrades.GetUpgradeCount; index++)
        {
            if (_upgradesController.AvialableUpgrade(index)) continue;
            var upgrade = upgrades.GetStageUpgrade(index);
            var item = GetFreeItem();
            var title = upgrades.GetUpgradeTitle(upgrade.UpgradeType).GetTitle(upgrade.StationType);
            item.Show(index, upgrade, title, SortUpgradeItems);
            shown++;
        }
        emptyListContainer?.SetActive(shown == 0);
        SortUpgradeItems();
    }

    /// <summary>Brings every row in use up to date with the balance and the built stations, then re-sorts.</summary>
    public void Refresh()
    {
        foreach (var item in upgradeItems)
        {
            if (!item.IsBusy) continue;
            item.OnResourceChanged();
            item.CheckStationBlock();
        }
        SortUpgradeItems();
        OnRefreshed?.Invoke();
    }

    /// <summary>The first row in use that can be bought now, in pool order; none when there is none.</summary>
    public UpgradeItem? GetFirstAvialableItem()
    {
        foreach (var item in upgradeItems)
            if (item.IsBusy && item.CanBuy) return item;
        return null;
    }

    /// <summary>Scrolls <paramref name="upgradeItem"/> into view after a short wait, then lights it up when <paramref name="withGlow"/>.</summary>
    public void RedirectTo(UpgradeItem upgradeItem, bool withGlow) => RedirectToAsync(upgradeItem, withGlow).Forget();

    private async Task RedirectToAsync(UpgradeItem item, bool withGlow)
    {
        await GameTask.Delay(RedirectDelay);
        if (IsDestroyed || listContainer is null || scrollRect is null || item.IsDestroyed) return;
        listContainer.KillTweens();
        UiSystem.For(Runtime).UpdateLayout();
        float target = ScrollTargetFor(item);
        listContainer.TweenAnchorPosY(target, RedirectScroll).OnComplete(() =>
        {
            if (withGlow && !item.IsDestroyed) item.Glow();
        });
    }

    /// <summary>
    /// The list's scroll that puts half a row's gap and a margin above <paramref name="item"/> at the top of the
    /// view, held within the list's scroll range.
    /// </summary>
    public float ScrollTargetFor(UpgradeItem item)
    {
        var list = listContainer!;
        var view = RectTransform.Of(scrollRect!.GameObject);
        var viewScreen = view.ScreenRect;
        // Screen pixels per reference unit of the list.
        float scale = view.Rect.Height > 0 ? viewScreen.Height / view.Rect.Height : 1f;
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1f;
        float rowTop = item.Rect.ScreenRect.Y;
        float margin = 32f * scale;
        // Screen y grows downward; the list's anchored y grows as it moves up.
        float y = list.AnchoredPosition.Y + (rowTop - margin - viewScreen.Y) / scale;
        float range = MathF.Max(0f, list.Rect.Height - view.Rect.Height);
        return Math.Clamp(y, 0f, range);
    }

    /// <summary>Plays the way out of the pooled row of catalogue row <paramref name="index"/>, then frees it; nothing when no row has it.</summary>
    public void HideAnimationByIndex(int index)
    {
        foreach (var item in upgradeItems)
        {
            if (item.Index != index) continue;
            item.HideAnimation(item.Hide);
            return;
        }
    }

    /// <summary>
    /// Orders the rows in use: of the first <see cref="firstGroupLimit"/> in catalogue order, those that can be
    /// bought once built come first, then those whose station is not built; then the rest in catalogue order.
    /// The rows are moved to the front of the list's children; free rows stay behind them.
    /// </summary>
    public void SortUpgradeItems()
    {
        if (listContainer is null) return;
        _order.Clear();
        foreach (var item in upgradeItems)
            if (item.IsBusy) _order.Add(item);
        if (_order.Count == 0) return;
        int first = Math.Min(Math.Max(0, firstGroupLimit), _order.Count);
        var sorted = new List<UpgradeItem>(_order.Count);
        for (int i = 0; i < first; i++)
            if (!_order[i].IsBlockedStation) sorted.Add(_order[i]);
        for (int i = 0; i < first; i++)
            if (_order[i].IsBlockedStation) sorted.Add(_order[i]);
        for (int i = first; i < _order.Count; i++) sorted.Add(_order[i]);
        for (int k = 0; k < sorted.Count; k++) sorted[k].Transform.SetSiblingIndex(k);
    }

    /// <summary>Frees every pooled row.</summary>
    public void HideAll()
    {
        foreach (var item in upgradeItems.ToArray()) item.Hide();
    }

    /// <summary>The first free row of the pool, else a new one.</summary>
    public UpgradeItem GetFreeItem()
    {
        foreach (var item in upgradeItems)
            if (!item.IsBusy) return item;
        return CreateItem();
    }

    /// <summary>Makes a row through the container (so it gets its services), hidden, at the end of the pool, named by its place.</summary>
    public UpgradeItem CreateItem()
    {
        var template = upgradeItemPrefab ?? UpgradeItem.CreateTemplate();
        upgradeItemPrefab = template;
        var item = _container.InstantiateTemplate<UpgradeItem>(template, listContainer?.Transform ?? Transform);
        item.notify = _notify;
        item.Hide();
        upgradeItems.Add(item);
        item.GameObject.Name = "upgrade_" + (upgradeItems.Count - 1).ToString("00", CultureInfo.InvariantCulture);
        return item;
    }

    public void CancelAllUpgradePopups()
    {
        foreach (var item in upgradeItems)
            if (item.IsBusy) item.CancelPendingPopup();
    }

    /// <summary>A quest's way to an upgrade: the first row in use of that station and kind scrolls into view and lights up.</summary>
    public void OnRedirect(StationType stationType, UpgradeType upgrade)
    {
        foreach (var item in upgradeItems)
        {
            if (!item.IsBusy || item.StationType != stationType || item.UpgradeType != upgrade) continue;
            RedirectTo(item, withGlow: true);
            return;
        }
    }

    /// <summary>After a purchase: the empty note shows exactly when every catalogue row of the stage is bought.</summary>
    public void OnUpgrade(UpgradeType upgrade, StationType station, float value)
    {
        var upgrades = _stageBalance?.Upgrades;
        int left = 0;
        for (int i = 0; upgrades is not null && i < upgrades.GetUpgradeCount; i++)
            if (!_upgradesController.AvialableUpgrade(i)) left++;
        emptyListContainer?.SetActive(left == 0);
    }
}
