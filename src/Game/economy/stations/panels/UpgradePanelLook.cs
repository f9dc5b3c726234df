/*
 * Builds the upgrade panel's object tree and hands its parts to an UpgradeStationPanel through the
 * panel's fields. Build makes the close area and the window, then private helpers add the rows,
 * each at a fixed offset from the body's top, so moving one row means checking the rows below it.
 * The helpers depend on order: BuildOffer reads panel.windowTransform, and the answer keys need
 * panel.buttonUpgrade. Later, UpgradeRVButton sets the offer's preferred height as it shows or
 * hides, and OfferRowFitter turns that height into the window's height.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI;
using Ravnix.UI.Kit;

namespace Stations;

/// <summary>
/// The upgrade panel's look, in the window kit's style: a cream panel headed by the station's name, its level
/// and five star slots, the star progress bar with its glow, the profit per service and the service time, the
/// green upgrade button with its price (hold it to keep upgrading) and the yellow "+5 levels" ad button. A
/// transparent close area under it catches taps beside the panel. The upgrade sparkles are an emitter in the town.
/// </summary>
public static class UpgradePanelLook
{
    /// <summary>
    /// The height applies while the offer's row is showing; OfferRowFitter shortens the window from
    /// this value.
    /// </summary>
    public static readonly Vector2 WindowSize = new(780f, 740f);
    /// <summary>
    /// Sets both the number of slots and how far from the right edge the first one lies.
    /// </summary>
    public const int StarSlots = 5;

    /// <summary>
    /// Has to run before the panel's SetUp. SetUp closes openRect, switches off the keys and
    /// subscribes to buttonClose only if those fields are already filled; with empty fields it
    /// skips them without an error, and a press beside the window would not close it.
    /// </summary>
    public static void Build(UpgradeStationPanel panel, Engine.UI.Canvas canvas, Transform worldParent)
    {
        var open = UiKit.Fill("Upgrade panel", canvas.Rect);
        panel.canvasRect = canvas.Rect;
        panel.openRect = open;

        var closeArea = UiKit.Box("Close area", open, Color.Clear, catchesHits: true);
        closeArea.Rect.StretchToParent();
        panel.buttonClose = closeArea.GameObject.AddComponent<EventTrigger>();

        var kit = UiKit.Panel(open, "", WindowSize, UiTheme.Accent);
        var window = kit.Root;
        // A pivot below the bottom edge lifts the window above the station point it is placed on:
        // 0.08 of 740 is a gap of about 59 units, or about 48 when the window is shortened to
        // 601.5.
        window.Pivot = new Vector2(0.5f, -0.08f);
        panel.windowTransform = window;
        panel.stationNameText = kit.Title;
        kit.CloseButton?.OnClick.AddListener(panel.Hide);
        var body = kit.Body;

        panel.levelText = UiKit.Label("Level", body, "Level 1", UiTheme.AmountText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        panel.levelText.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(44, -26), new Vector2(320, 70));
        // Slots are measured from the right edge in steps of 70, which leaves 8 units between
        // icons 62 wide: slot 0 ends 324 units from the edge, slot 4 ends 44 from it. Stars join
        // panel.stars from left to right, so an index there is also the slot's number.
        for (int i = 0; i < StarSlots; i++)
        {
            var slot = UiKit.Icon("Star slot " + i, body, UiIcon.StarEmpty, 62);
            slot.Rect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44 - (StarSlots - 1 - i) * 70, -30), new Vector2(62, 62));
            // The full star is a child that covers its slot, so hiding it leaves the empty star in
            // view.
            var star = UiKit.Icon("Star", slot.Rect, UiIcon.Star, 62);
            star.Rect.StretchToParent();
            panel.stars.Add(star.Rect);
        }

        BuildProgressBar(panel, body);
        BuildStats(panel, body);
        BuildUpgradeButton(panel, body);
        BuildOffer(panel, body);
        BuildSparkles(panel, worldParent);
        // Comes after BuildUpgradeButton, which sets the button passed here.
        panel.keys = UiKit.AnswerKeys(open.GameObject, panel.buttonUpgrade, kit.CloseButton);
    }

    private static void BuildProgressBar(UpgradeStationPanel panel, RectTransform body)
    {
        var bar = UiKit.Box("Star progress", body, UiTheme.BarTrack, 22);
        bar.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(-88, 44));
        // Clips the fills and the slanted glow to the bar.
        bar.GameObject.AddComponent<Mask>();
        panel.progressionContainer = bar.Rect;
        // Back is made before Front so that the gold fill lies over it where both are filled.
        panel.progressionBackgroundSlider = Bar("Back", bar.Rect, UiTheme.BarBack);
        panel.progressionSlider = Bar("Front", bar.Rect, UiTheme.Gold);

        var glow = UiKit.Box("Glow", bar.Rect, Color.White.WithAlpha(0.55f));
        // Anchored to the bar's left end and pivoted on its own right edge, the strip rests almost
        // wholly outside the bar, where the mask hides it until it is moved across.
        glow.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(60, 0));
        glow.Transform.LocalRotation = Rotation.Euler(0f, 0f, -18f);
        var animation = bar.GameObject.AddComponent<GlowAnimation>();
        animation.glowRect = glow.Rect;
        animation.mainContainerRect = bar.Rect;
        animation.useScale = false;
        panel.glowAnimation = animation;
    }

    /// <summary>
    /// Makes a slider for display only: it takes no input, and its value is a share from 0 to 1 of
    /// the parent's width.
    /// </summary>
    private static Slider Bar(string name, RectTransform parent, Color color)
    {
        var area = UiKit.Fill(name, parent);
        var fill = UiKit.Box("Fill", area, color, 22);
        fill.Rect.StretchToParent();
        var slider = area.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    private static void BuildStats(UpgradeStationPanel panel, RectTransform body)
    {
        var profit = UiKit.Box("Profit", body, UiTheme.PanelWhite, UiTheme.RowRadius);
        // Each stat box is half the body's width less 56: this one runs from 44 to 12 short of the
        // middle, and the time box mirrors it, leaving 24 between them.
        profit.Rect.Place(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(44, -190), new Vector2(-56, 110));
        UiKit.Icon("Coin", profit.Rect, UiIcon.Money, 70).Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(70, 70));
        // The left offset of 100 clears the icon, which ends at 18 + 70 = 88, by 12 units.
        UiKit.Label("Caption", profit.Rect, "per visitor", UiTheme.MinText, UiTheme.SoftInk, alignment: Alignment.LowerLeft)
            .Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(100, 8), new Vector2(-110, 36));
        panel.profitText = UiKit.Label("Amount", profit.Rect, "0", UiTheme.AmountText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        panel.profitText.Rect.Place(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(100, 4), new Vector2(-110, 0));
        // The same ink the amount label is created with, so change the two together.
        panel.profitDefaultColor = UiTheme.Ink;
        panel.profitGainColor = UiTheme.GoLip;

        var time = UiKit.Box("Time", body, UiTheme.PanelWhite, UiTheme.RowRadius);
        time.Rect.Place(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -190), new Vector2(-56, 110));
        Clock(time.Rect);
        UiKit.Label("Caption", time.Rect, "seconds", UiTheme.MinText, UiTheme.SoftInk, alignment: Alignment.LowerLeft)
            .Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(100, 8), new Vector2(-110, 36));
        panel.durationText = UiKit.Label("Duration", time.Rect, "0.0", UiTheme.AmountText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        panel.durationText.Rect.Place(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(100, 4), new Vector2(-110, 0));
    }

    /// <summary>A small clock face: a ring with two hands.</summary>
    private static void Clock(RectTransform parent)
    {
        // A corner radius of half the side makes a circle. The 54-unit dial inside the 70-unit
        // face leaves a ring 8 wide.
        var face = UiKit.Box("Clock", parent, UiTheme.Accent, 35);
        face.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(70, 70));
        var dial = UiKit.Box("Dial", face.Rect, Color.White, 27);
        dial.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54));
        // Both hands have their pivot at the lower end and sit on the dial's centre, so a rotation
        // swings them round it like real hands.
        UiKit.Box("Hour", dial.Rect, UiTheme.Ink, 3).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(6, 18));
        var minute = UiKit.Box("Minute", dial.Rect, UiTheme.Ink, 3);
        minute.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(5, 22));
        minute.Transform.LocalRotation = Rotation.Euler(0f, 0f, -100f);
    }

    private static void BuildUpgradeButton(UpgradeStationPanel panel, RectTransform body)
    {
        var button = UiKit.Button(body, "Upgrade", ButtonStyle.Go, UiTheme.ButtonText, name: "Upgrade button");
        button.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(-88, 140));
        button.Label.Alignment = Alignment.MiddleLeft;
        button.Label.Rect.Inset(44, 260, 0, 0);
        var price = UiKit.Element("Price", button.Face.Rect).Place(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(280, 0));
        UiKit.Icon("Coin", price, UiIcon.Money, 64).Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(64, 64));
        panel.priceText = UiKit.Label("Amount", price, "0", UiTheme.AmountText, UiTheme.OnAccent, bold: true, Alignment.MiddleLeft);
        // Leaves room for the 64-unit coin and a gap of 8.
        panel.priceText.Rect.Inset(72, 0, 0, 0);
        panel.buttonUpgrade = button.Button;

        var animation = button.Button.GameObject.AddComponent<ButtonAnimation>();
        animation.parentButton = button.Button;
        panel.buttonAnimation = animation;

        // No click listener is added here, because UpgradeButton itself turns presses, holds and
        // keyboard clicks into upgrades. A listener calling the panel as well would add a second
        // upgrade to a click.
        var hold = button.Button.GameObject.AddComponent<UpgradeButton>();
        hold.eventTrigger = button.Button.GameObject.AddComponent<EventTrigger>();
        hold.parentButton = button.Button;
        hold.upgradeStationPanel = panel;
    }

    private static void BuildOffer(UpgradeStationPanel panel, RectTransform body)
    {
        var offer = UiKit.Button(body, "+5 levels free", ButtonStyle.Ad, UiTheme.ButtonText, name: "Quick progression button");
        // Uses the same VisibleHeight that UpgradeRVButton reports to the layout element, so the
        // height the fitter removes matches the row drawn here.
        offer.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -490), new Vector2(-88, UpgradeRVButton.VisibleHeight));
        var rv = offer.Button.GameObject.AddComponent<UpgradeRVButton>();
        rv.layoutElement = offer.Button.GameObject.AddComponent<LayoutElement>();
        rv.buttonTransform = offer.Rect;
        rv.adsIconTransform = offer.VideoIcon?.Rect;
        panel.buttonUpgradeRV = offer.Button;
        panel.upgradeRV = rv;
        // The fitter sits on the window and not on the offer, because hiding the offer deactivates
        // its object and the fitter must still run then to shorten the window.
        var fitter = panel.windowTransform!.GameObject.AddComponent<OfferRowFitter>();
        fitter.window = panel.windowTransform;
        fitter.offer = rv.layoutElement;
        fitter.fullHeight = WindowSize.Y;
    }

    /// <summary>Gold sparkles and a few stars that rise round the station on each upgrade.</summary>
    private static void BuildSparkles(UpgradeStationPanel panel, Transform worldParent)
    {
        // Parented to the world and not to the panel, so sparkles in flight are not scaled or
        // switched off when the panel closes.
        var sparkles = new GameObject("Upgrade sparkles", worldParent).AddComponent<ParticleEmitter>();
        // With this off and a rate of zero, the emitter gives out nothing by itself; particles
        // appear only when they are asked for.
        sparkles.PlayOnEnable = false;
        sparkles.RateOverTime = 0f;
        sparkles.Shape = EmitterShape.Sphere;
        sparkles.ShapeRadius = 1.6f;
        sparkles.StartSpeed = new FloatRange(1.5f, 3.5f);
        // Negative gravity makes the particles drift upwards.
        sparkles.GravityModifier = -0.15f;
        sparkles.StartLifetime = new FloatRange(0.5f, 0.9f);
        sparkles.StartSize = new FloatRange(0.3f, 0.55f);
        sparkles.SizeOverLifetime = new(1f, 0f);
        sparkles.StartColor = new Color(1f, 0.9f, 0.4f);
        sparkles.Texture = ParticlesSystem.ParticleTextures.Sparkle;
        panel.upgradeParticles[sparkles] = 14;
    }
}

/// <summary>Shortens the panel by the offer's row while the offer is hidden, so no empty band stays at its foot.</summary>
internal sealed class OfferRowFitter : Component
{
    public RectTransform? window;
    public LayoutElement? offer;
    public float fullHeight;

    /// <summary>
    /// Checks every frame, so nobody has to report a change of the offer. StationPanel reads the
    /// window's size whenever it places the window, so the new height also counts for the screen
    /// margins.
    /// </summary>
    protected override void LateUpdate()
    {
        if (window is null || offer is null) return;
        // With the offer showing, its preferred height is 108.5 and nothing is taken off: 740.
        // Hidden, it is 0, so the row and a further 30 units of spacing go: 740 - 108.5 - 30 =
        // 601.5.
        float height = fullHeight - (UpgradeRVButton.VisibleHeight - offer.PreferredHeight) - (offer.PreferredHeight > 0f ? 0f : 30f);
        // Writes only on a real difference, so the size is not set again each frame.
        if (Math.Abs(window.SizeDelta.Y - height) > 0.5f) window.SizeDelta = window.SizeDelta with { Y = height };
    }
}
