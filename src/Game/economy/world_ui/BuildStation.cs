/*
 * Shows a station's opening price in a bubble and keeps its colours in step with the balance. Show
 * fills the price rows, subscribes CheckBubble to balance changes, runs it once for the first
 * state, then lets WorldItem place and animate the item. CheckBubble compares each price with the
 * balance and recolours the rows, ring and paper, or starts hiding if the station is built. The
 * subscription ends when the hide animation completes or the item is destroyed. BuildLook supplies
 * the colours and child references these steps read.
 */
using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using LevelSystems;
using Ravnix.UI;

namespace WorldUISystem;

/// <summary>
/// The build-cost bubble over an unlocked station that is not built yet: its opening price, each row red while
/// the balance falls short of it, the bubble green and pulsing once every row is affordable. It follows every
/// balance change while shown and hides itself once the station is built.
/// </summary>
public sealed class BuildStation : WorldItem
{
    public Color colorNotEnough = new(1f, 0f, 0f, 1f);
    public Color colorEnough = new(1f, 1f, 1f, 1f);
    public ResourceListView? resourceListView;
    public Image? imageBackground;
    public Image? imagePaper;
    public Color backgroundNotEnough;
    public Color backgroundEnough;
    public Color paperNotEnough;
    public Color paperEnough;
    private StationType _stationType;
    private List<ResourceUnit> _resourcesUnits = new();
    [Inject] private ResourcesDataController _resourcesController = null!;
    [Inject] private GameBuildingsController _gameBuildingsController = null!;
    private bool _listening;

    public StationType StationType => _stationType;

    /// <summary>
    /// The box is 260 units wide (-130 to 130), the same as the root in BuildLook, so a wider
    /// bubble needs a wider extent or WorldItem will not move all of it clear of the main screen's
    /// bars.
    /// </summary>
    protected override (Vector2 Min, Vector2 Max)? ClearExtent => (StationItemExtents.OverUiPointMin, StationItemExtents.OverUiPointMax);

    /// <summary>Whether some price row is more than the balance of its resource.</summary>
    public bool IsShort { get; private set; }

    /// <summary>
    /// The list is kept by reference and read again on each balance change, so the caller must not
    /// alter it while the bubble is shown: the rows would keep the old prices.
    /// </summary>
    public void Show(StationType stationType, List<ResourceUnit> resourceUnits, Transform target, float yOffset)
    {
        _stationType = stationType;
        _resourcesUnits = resourceUnits;
        // A multiplier of 1 keeps the printed price equal to unit.Count, the amount CheckBubble
        // compares with the balance.
        resourceListView?.Show(resourceUnits, 1);
        // Show may run again on a bubble that is still subscribed; a second subscription would
        // outlive the single removal in StopListening.
        if (!_listening)
        {
            _resourcesController.OnResourceChange += CheckBubble;
            _listening = true;
        }
        CheckBubble();
        Show(target, yOffset);
    }

    /// <summary>
    /// The built state is looked up only when this runs, on a balance change or a direct call;
    /// nothing here subscribes to the building itself.
    /// </summary>
    public void CheckBubble()
    {
        if (_gameBuildingsController.IsBuilded(_stationType))
        {
            Hide();
            return;
        }
        // The comparison is strict, so an exact balance is enough: with a price of 50, a balance
        // of 50 passes and 49 is short. One short row makes the whole bubble short, and an empty
        // price is never short.
        bool isShort = false;
        foreach (var unit in _resourcesUnits)
            if (_resourcesController.GetCount(unit.Resource) < unit.Count) isShort = true;
        IsShort = isShort;
        foreach (var unit in _resourcesUnits)
            resourceListView?.SetCountColor(unit.Resource, _resourcesController.GetCount(unit.Resource) >= unit.Count ? colorEnough : colorNotEnough, 0.3f);
        if (imageBackground is not null)
        {
            // An earlier fade may still be running when the balance changes again, and two tweens
            // would fight over the colour.
            imageBackground.KillTweens();
            imageBackground.TweenColor(isShort ? backgroundNotEnough : backgroundEnough, 0.3f);
        }
        if (imagePaper is not null)
        {
            imagePaper.KillTweens();
            imagePaper.TweenColor(isShort ? paperNotEnough : paperEnough, 0.3f);
        }
        Transform.KillTweens();
        // The pulse swings between the current scale and 1.1, so it must start from exactly one; a
        // restart in mid-swing would otherwise shift its lower end.
        Transform.LocalScale = Vector3.One;
        if (!isShort) Transform.TweenScale(1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnShow()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnHide() => StopListening();

    /// <summary>
    /// A hide cut short by destruction never reaches OnHide, so the subscription is dropped here
    /// too; the flag makes a second call harmless.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _resourcesController.OnResourceChange -= CheckBubble;
        _listening = false;
    }

    /// <summary>The bubble's look: a coloured ring round a paper card with a hammer and the price rows.</summary>
    internal static void BuildLook(BuildStation item, RectTransform root)
    {
        root.SizeDelta = new Vector2(260f, 170f);
        // The colours come first because the shapes below are created with the not-enough ones,
        // the look held until CheckBubble first runs.
        item.backgroundEnough = WorldUiLook.Go;
        item.backgroundNotEnough = Color.FromHex("#B9B4AC");
        item.paperEnough = Color.White;
        item.paperNotEnough = Color.FromHex("#F1E6D2");
        item.colorEnough = WorldUiLook.Ink;
        item.colorNotEnough = Color.FromHex("#E84A4A");
        WorldUiLook.Tail(root, item.backgroundNotEnough, -80f, 40f);
        item.imageBackground = WorldUiLook.Card("Background", root, item.backgroundNotEnough, Vector2.Zero, new Vector2(260f, 150f), 40f);
        // The paper is 24 units smaller than the card both ways, which leaves a 12-unit ring
        // visible on each side.
        item.imagePaper = WorldUiLook.Box("Paper", root, item.paperNotEnough, Vector2.Zero, new Vector2(236f, 126f), 30f);
        var list = WorldUiLook.Element("Price", root, Vector2.Zero, new Vector2(236f, 110f));
        var row = list.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = Alignment.MiddleCenter;
        row.Spacing = 8f;
        var view = list.GameObject.AddComponent<ResourceListView>();
        // Rows are parented to the object that carries the layout group, which is what lines them
        // up.
        view.container = list;
        view.rewardResourceViewPrefab = PriceRow;
        item.resourceListView = view;
    }

    /// <summary>One price row of the bubble: the resource icon beside its count.</summary>
    private static readonly Template PriceRow = new("Price row", parent =>
    {
        var rt = RectTransform.Create("Price row", parent);
        rt.SizeDelta = new Vector2(220f, 90f);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 220f;
        element.PreferredHeight = 90f;
        // The icon spans -106 to -34 and the count -34 to 106 across the row, so they meet without
        // overlapping inside its 220 units.
        var icon = WorldUiLook.Box("Icon", rt, Color.White, new Vector2(-70f, 0f), new Vector2(72f, 72f));
        var count = WorldUiLook.Label("Count", rt, "", 48f, WorldUiLook.Ink, new Vector2(36f, 0f), new Vector2(140f, 80f), alignment: Alignment.MiddleLeft);
        var view = rt.GameObject.AddComponent<ResourceView>();
        view.reosurceImage = icon;
        view.resourceCountText = count;
        return rt.GameObject;
    });
}
