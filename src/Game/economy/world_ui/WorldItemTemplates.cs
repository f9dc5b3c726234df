/*
 * Describes each world UI item as a build step that runs when its template is instantiated, not
 * when it is registered. Register walks All, where Make pairs an item type's name with a template;
 * that template creates the root, adds the item component, sets its layer and passes both to the
 * type's build method. The build methods draw with the WorldUiLook helpers and store in the item
 * the widgets that its Show methods write to later. Later siblings are drawn over earlier ones, so
 * the order of calls inside a build method decides what covers what. Offsets count from the
 * parent's centre, with y pointing up.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.Modules.AssetProvider;
using Ravnix.UI.Kit;

namespace WorldUISystem;

/// <summary>
/// The item templates of the "WorldUIItems" folder, one per item type, built in code and registered with the
/// content. Each root holds its <see cref="WorldItem"/> with its layer and widgets set, as the pool expects.
/// </summary>
public static class WorldItemTemplates
{
    /// <summary>Registers every item template under the world-UI folder (a second call replaces them).</summary>
    public static void Register(IContentLoader content)
    {
        // The pool loads this folder once, when it wakes, so registration has to come first; a
        // template added later is not picked up by a pool that is already awake.
        foreach (var (name, template) in All()) content.RegisterTemplate(AssetPath.WorldUIItems + "/" + name, template);
    }

    /// <summary>
    /// Lazy sequence: an item type without an entry here has no template, and asking the pool to
    /// create one throws. The layer given here picks the layer object the pool parents the item to.
    /// </summary>
    public static IEnumerable<(string Name, Template Template)> All()
    {
        yield return Make<Bubble>(ItemLayer.Layer_01, BuildBubble);
        yield return Make<DialogBubble>(ItemLayer.Layer_01, BuildDialogBubble);
        yield return Make<InfoHint>(ItemLayer.Layer_02, BuildInfoHint);
        yield return Make<InvestorView>(ItemLayer.Layer_01, BuildInvestorView);
        yield return Make<LevelBlock>(ItemLayer.Layer_00, BuildLevelBlock);
        yield return Make<NewPurchase>(ItemLayer.Layer_01, BuildNewPurchase);
        yield return Make<ProgressBubble>(ItemLayer.Layer_00, BuildProgressBubble);
        yield return Make<RaidMoveMark>(ItemLayer.Layer_00, BuildRaidMoveMark);
        yield return Make<SelectionHand>(ItemLayer.Layer_02, BuildSelectionHand);
        yield return Make<TakeItem>(ItemLayer.Layer_00, BuildTakeItem);
        yield return Make<BuildStation>(ItemLayer.Layer_00, BuildStation.BuildLook);
    }

    /// <summary>
    /// The type name serves as both the content name and the root object's name. The closure keeps
    /// only the layer and the build method, so each instantiation gets its own root, item and
    /// widgets.
    /// </summary>
    private static (string, Template) Make<T>(ItemLayer layer, Action<T, RectTransform> build) where T : WorldItem, new()
    {
        var name = typeof(T).Name;
        return (name, new Template(name, parent =>
        {
            // The 160 x 160 size is only a starting value; the build methods in this class set
            // their own at once.
            var root = WorldUiLook.Root(name, parent, new Vector2(160f, 160f));
            var item = root.GameObject.AddComponent<T>();
            item.Layer = layer;
            item.rect = root;
            build(item, root);
            return root.GameObject;
        }));
    }

    private static void BuildBubble(Bubble item, RectTransform root)
    {
        // A radius of 65 on a 130 unit square makes a circle.
        root.SizeDelta = new Vector2(130f, 130f);
        WorldUiLook.Card("Bubble", root, Color.White, Vector2.Zero, new Vector2(130f, 130f), 65f);
        // A 34 unit square turned by 45 degrees reaches about 24 units from its centre, so at y
        // -58 its tip is at -82, some 17 units below the card's edge at -65.
        WorldUiLook.Tail(root, Color.White, -58f);
        item.iconImage = WorldUiLook.Box("Icon", root, Color.White, Vector2.Zero, new Vector2(92f, 92f));
    }

    private static void BuildDialogBubble(DialogBubble item, RectTransform root)
    {
        root.SizeDelta = new Vector2(150f, 110f);
        WorldUiLook.Card("Bubble", root, Color.White, Vector2.Zero, new Vector2(150f, 110f), 40f, catchesHits: true);
        WorldUiLook.Tail(root, Color.White, -50f);
        WorldUiLook.Label("Dots", root, "...", 64f, WorldUiLook.Ink, new Vector2(0f, 12f), new Vector2(150f, 110f));
        item.eventTrigger = root.GameObject.AddComponent<EventTrigger>();
        // The bubble's own face catches the tap; the trigger on the root hears it.
        var face = root.GameObject.AddComponent<Image>();
        face.Color = Color.Clear;
    }

    private static void BuildInfoHint(InfoHint item, RectTransform root)
    {
        root.SizeDelta = new Vector2(320f, 100f);
        item.canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        // The hint floats over the town and must not swallow taps meant for what lies under it.
        item.canvasGroup.BlocksRaycasts = false;
        // The rise animates this inner element from 0 to 128, which leaves the root's own position
        // free for placing the item over its target.
        var content = WorldUiLook.Element("Content", root, Vector2.Zero, new Vector2(320f, 100f));
        item.content = content;
        // Outlining makes two texts. Show writes only to the one returned here, and its
        // ShadeFollower copies the wording to the dark one.
        item.labelText = WorldUiLook.Label("Label", content, "+0", 64f, Color.FromHex("#FFE07A"), Vector2.Zero, new Vector2(320f, 100f), outlined: true);
    }

    private static void BuildInvestorView(InvestorView item, RectTransform root)
    {
        root.SizeDelta = new Vector2(300f, 100f);
        WorldUiLook.Card("Pill", root, Color.White.WithAlpha(0.96f), Vector2.Zero, new Vector2(300f, 100f), 50f);
        // The coin covers x -137 to -63 and the reward's box starts at -60, so a long number stays
        // clear of the coin as long as it fits its 200 units.
        WorldUiLook.Coin("Coin", root, new Vector2(-100f, 0f), 74f);
        item.rewardCountText = WorldUiLook.Label("Reward", root, "0", 52f, WorldUiLook.Ink, new Vector2(40f, 0f), new Vector2(200f, 90f));
    }

    private static void BuildLevelBlock(LevelBlock item, RectTransform root)
    {
        root.SizeDelta = new Vector2(230f, 190f);
        WorldUiLook.Card("Plate", root, WorldUiLook.Cream, Vector2.Zero, new Vector2(230f, 190f), 36f);
        WorldUiLook.Icon("Lock", root, UiIcon.Lock, new Vector2(-52f, 24f), 86f);
        item.levelText = WorldUiLook.Label("Level", root, "1", 76f, WorldUiLook.Ink, new Vector2(46f, 24f), new Vector2(120f, 100f));
        var band = WorldUiLook.Box("Band", root, Color.FromHex("#FF8A3D"), new Vector2(0f, -58f), new Vector2(230f, 56f), 0f);
        // Parented to the band, so zero means the band's centre. The text stays empty until Show
        // fills it through the format below: level 7 gives "Level 7".
        item.descriptionText = WorldUiLook.Label("Description", band.Rect, "", 34f, Color.White, Vector2.Zero, new Vector2(220f, 50f));
        item.descriptionFormat = "Level {0}";
    }

    private static void BuildNewPurchase(NewPurchase item, RectTransform root)
    {
        root.SizeDelta = new Vector2(150f, 150f);
        // The lip spans y -81 to 69 and the face -69 to 73, which leaves a 12 unit darker edge at
        // the bottom like a raised button. Only the lip catches hits; the shapes above it let the
        // tap through to the Button added to it below.
        var lip = WorldUiLook.Box("Lip", root, WorldUiLook.GoLip, new Vector2(0f, -6f), new Vector2(150f, 150f), 75f, catchesHits: true);
        WorldUiLook.Box("Face", root, WorldUiLook.Go, new Vector2(0f, 2f), new Vector2(142f, 142f), 71f);
        // A worker's head and shoulders.
        WorldUiLook.Box("Head", root, Color.White, new Vector2(-14f, 30f), new Vector2(46f, 46f), 23f);
        WorldUiLook.Box("Shoulders", root, Color.White, new Vector2(-14f, -22f), new Vector2(80f, 48f), 22f);
        var badge = WorldUiLook.Box("Badge", root, Color.FromHex("#FF8A3D"), new Vector2(44f, 44f), new Vector2(62f, 62f), 31f);
        item.countText = WorldUiLook.Label("Count", badge.Rect, "1", 40f, Color.White, Vector2.Zero, new Vector2(62f, 62f));
        item.buttonClaim = lip.GameObject.AddComponent<Button>();
        // Moved to the front of the sibling list so that it is drawn behind the lip, with only its
        // lower tip showing.
        WorldUiLook.Tail(root, WorldUiLook.GoLip, -78f, 30f).Transform.SetAsFirstSibling();
    }

    private static void BuildProgressBubble(ProgressBubble item, RectTransform root)
    {
        root.SizeDelta = new Vector2(104f, 104f);
        WorldUiLook.Card("Ring", root, Color.White, Vector2.Zero, new Vector2(104f, 104f), 52f);
        var fill = WorldUiLook.Box("Fill", root, WorldUiLook.Go, Vector2.Zero, new Vector2(84f, 84f), 42f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        // Starts empty; ProgressBubble.Show resets it to 0 and tweens it to 1.
        fill.FillAmount = 0f;
        item.fillImage = fill;
        // Added last to cover the middle of the radial fill: 84 across with a 40 unit hub leaves a
        // ring 22 units wide.
        WorldUiLook.Box("Hub", root, Color.White, Vector2.Zero, new Vector2(40f, 40f), 20f);
    }

    private static void BuildRaidMoveMark(RaidMoveMark item, RectTransform root)
    {
        // The label stands over the traveller it follows, pointing down at it, so the traveller stays in sight.
        root.SizeDelta = new Vector2(220f, 80f);
        // Added before the pill, which covers its upper part. The tip at about y 35 shows some 15
        // units below the pill's lower edge at 50.
        WorldUiLook.Tail(root, WorldUiLook.Dusk, 56f, 30f);
        WorldUiLook.Card("Pill", root, WorldUiLook.Dusk, new Vector2(0f, 90f), new Vector2(220f, 80f), 40f);
        item.timerText = WorldUiLook.Label("Timer", root, "00:00", 44f, Color.White, new Vector2(0f, 90f), new Vector2(220f, 80f));
    }

    private static void BuildSelectionHand(SelectionHand item, RectTransform root)
    {
        root.SizeDelta = new Vector2(120f, 160f);
        // HandBob moves this child and not the root, so the bobbing does not disturb the item's
        // placement. It must sit at zero, because HandBob resets it there whenever it is enabled.
        var hand = WorldUiLook.Element("Hand", root, Vector2.Zero, new Vector2(120f, 160f));
        WorldUiLook.Box("Finger shade", hand, WorldUiLook.Shadow, new Vector2(4f, -36f), new Vector2(38f, 90f), 19f);
        WorldUiLook.Box("Finger", hand, Color.White, new Vector2(0f, -30f), new Vector2(36f, 92f), 18f);
        WorldUiLook.Box("Palm", hand, Color.White, new Vector2(14f, 30f), new Vector2(96f, 96f), 34f);
        WorldUiLook.Box("Cuff", hand, Color.FromHex("#FF8A3D"), new Vector2(18f, 80f), new Vector2(84f, 26f), 10f);
        hand.GameObject.AddComponent<HandBob>();
    }

    private static void BuildTakeItem(TakeItem item, RectTransform root) => TakeItem.BuildLook(item, root);

}

/// <summary>Moves the tutorial hand up and down so the tap it asks for reads as a tap.</summary>
internal sealed class HandBob : Component
{
    /// <summary>
    /// Pooled items are switched off and on again, so the bob restarts on every show. Without the
    /// reset to zero, a hand stopped at -10 would bob between -10 and -26. One full cycle, down and
    /// back, takes 0.9 s.
    /// </summary>
    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalPosition = Vector3.Zero;
        Transform.TweenLocalMoveY(-26f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// The loop count of -1 never finishes by itself, so the tween has to be killed here.
    /// </summary>
    protected override void OnDisable() => Transform.KillTweens();
}
