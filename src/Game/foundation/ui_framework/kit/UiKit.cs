using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.UI.Kit;

/// <summary>A panel made by <see cref="UiKit.Panel"/>: the whole (with its shadow), the face, the header with its title, the body under the header and the close button when asked for.</summary>
public sealed record KitPanel(RectTransform Root, Image Face, Image Header, Text Title, RectTransform Body, Engine.UI.Button? CloseButton);

/// <summary>A button made by <see cref="UiKit.Button"/>: the control on the lip, its face and caption, the video icon of an ad button.</summary>
public sealed record KitButton(Engine.UI.Button Button, Image Face, Text Label, Image? VideoIcon, ButtonLook Look)
{
    public RectTransform Rect => Button.Rect;
}

/// <summary>A list row made by <see cref="UiKit.Row"/>: icon, title, description and the price button with its currency icon.</summary>
public sealed record KitRow(Image Background, Image Icon, Text Title, Text Description, KitButton PriceButton, Image PriceIcon);

/// <summary>A counter pill made by <see cref="UiKit.Counter"/>: the pill, its icon and its amount.</summary>
public sealed record KitCounter(Image Pill, Image Icon, Text Amount)
{
    public RectTransform Rect => Pill.Rect;
}

/// <summary>
/// Builders for the shapes every screen is made of, in the look of <see cref="UiTheme"/>: a canvas laid
/// out against the reference size, rounded panels with a soft shadow, an accent header and a close
/// button, the three kinds of button (a press squashes them; they turn grey while they cannot be
/// pressed), list rows with an icon, text and a price, and counter pills. Sizes are reference units.
/// </summary>
public static class UiKit
{
    /// <summary>Makes <paramref name="owner"/> a screen-covering canvas at the reference size, drawn above canvases of lower <paramref name="sortOrder"/>.</summary>
    public static Engine.UI.Canvas Canvas(GameObject owner, int sortOrder)
    {
        var scaler = owner.GetComponent<CanvasScaler>() ?? owner.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = owner.GetComponent<Engine.UI.Canvas>() ?? owner.AddComponent<Engine.UI.Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Element(string name, RectTransform parent) => RectTransform.Create(name, parent.Transform);

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Fill(string name, RectTransform parent)
    {
        var rt = Element(name, parent);
        rt.StretchToParent();
        return rt;
    }

    public static Image Box(string name, RectTransform parent, Color color, float radius = 0f, bool catchesHits = false)
    {
        var image = Element(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = catchesHits;
        return image;
    }

    /// <summary>A text label; sizes below <see cref="UiTheme.MinText"/> are raised to it.</summary>
    public static Text Label(string name, RectTransform parent, string content, float size = UiTheme.BodyText, Color? color = null, bool bold = false, Alignment alignment = Alignment.MiddleCenter)
    {
        var text = Element(name, parent).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = MathF.Max(size, UiTheme.MinText);
        text.Color = color ?? UiTheme.Ink;
        text.Bold = bold;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public static Image Icon(string name, RectTransform parent, UiIcon icon, float size)
    {
        var image = Box(name, parent, Color.White);
        image.Sprite = UiIcons.Get(icon);
        image.Rect.SizeDelta = new Vector2(size, size);
        return image;
    }

    public static Image Icon(string name, RectTransform parent, Resource resource, float size) => Icon(name, parent, UiIcons.IconOf(resource), size);

    /// <summary>Sets anchors, pivot, size and position in one go.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each way), at an offset, with a fixed size.</summary>
    public static RectTransform PlaceAt(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) =>
        rt.Place(anchor, anchor, anchor, position, size);

    /// <summary>Fills the parent inside margins: left, right, top, bottom.</summary>
    public static RectTransform Inset(this RectTransform rt, float left, float right, float top, float bottom)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>
    /// A rounded panel of <paramref name="size"/> centred in <paramref name="parent"/>: soft shadow, cream
    /// face, a header in <paramref name="accent"/> with the title, and a round close button at the header's
    /// right end when <paramref name="closable"/>. Put the content in <see cref="KitPanel.Body"/>.
    /// </summary>
    public static KitPanel Panel(RectTransform parent, string title, Vector2 size, Color? accent = null, bool closable = true)
    {
        // The panel sits in a frame that shrinks it on screens too short or too narrow for it.
        var frame = Fill("Panel frame", parent);
        frame.GameObject.AddComponent<FitInside>().ContentSize = size + new Vector2(2 * UiTheme.Margin, 2 * UiTheme.Margin);
        var root = Element("Panel", frame).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Box("Shadow", root, UiTheme.Shadow, UiTheme.ShadowRadius).Rect.Inset(-4, -4, UiTheme.ShadowDrop - 4, -UiTheme.ShadowDrop - 4);
        // The face catches hits, so a press on the panel never reaches what lies under it.
        var face = Box("Face", root, UiTheme.Panel, UiTheme.PanelRadius, catchesHits: true);
        face.Rect.StretchToParent();

        var header = Box("Header", face.Rect, accent ?? UiTheme.Accent, UiTheme.PanelRadius);
        header.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, UiTheme.HeaderHeight));
        // Square where the header meets the body.
        Box("Header foot", header.Rect, header.Color).Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, UiTheme.PanelRadius + 6));
        float titleInset = closable ? UiTheme.CloseSize + 30 : 30;
        var titleText = Label("Title", header.Rect, title, UiTheme.TitleText, UiTheme.OnAccent, bold: true);
        titleText.Rect.Inset(titleInset, titleInset, 0, 0);

        var body = Element("Body", face.Rect).Inset(0, 0, UiTheme.HeaderHeight, 0);

        Engine.UI.Button? close = null;
        if (closable)
        {
            var closeImage = Icon("Close button", header.Rect, UiIcon.Close, UiTheme.CloseSize);
            closeImage.RaycastTarget = true;
            closeImage.Rect.PlaceAt(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(UiTheme.CloseSize, UiTheme.CloseSize));
            closeImage.Rect.Pivot = new Vector2(1, 0.5f);
            close = closeImage.GameObject.AddComponent<Engine.UI.Button>();
            close.Colors = close.Colors with { Disabled = Color.White };
        }
        return new KitPanel(root, face, header, titleText, body, close);
    }

    /// <summary>
    /// A big rounded button: a darker lip under a face in the style's colour with a bold caption (an ad
    /// button shows the video icon before it). A press squashes it; while it cannot be pressed it is grey.
    /// Place it through <see cref="KitButton.Rect"/>.
    /// </summary>
    public static KitButton Button(RectTransform parent, string caption, ButtonStyle style = ButtonStyle.Go, float textSize = UiTheme.ButtonText, string name = "")
    {
        var (faceColor, lipColor, textColor) = UiTheme.Of(style);
        var lip = Box(name.Length > 0 ? name : caption + " button", parent, lipColor, UiTheme.ButtonRadius, catchesHits: true);
        lip.Rect.SizeDelta = new Vector2(360, UiTheme.ButtonHeight);
        var face = Box("Face", lip.Rect, faceColor, UiTheme.ButtonRadius);
        face.Rect.Inset(0, 0, 0, UiTheme.ButtonLip);
        var label = Label("Caption", face.Rect, caption, textSize, textColor, bold: true);
        label.Rect.StretchToParent();
        Image? video = null;
        if (style == ButtonStyle.Ad)
        {
            video = Icon("Video icon", face.Rect, UiIcon.Video, 64);
            video.Rect.PlaceAt(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(64, 64));
            video.Rect.Pivot = new Vector2(0, 0.5f);
            label.Rect.Inset(96, 16, 0, 0);
        }
        var button = lip.GameObject.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = face;
        // The look turns the button grey itself; the state tint only darkens a press a little.
        button.Colors = button.Colors with { Disabled = Color.White };
        var look = lip.GameObject.AddComponent<ButtonLook>();
        look.Setup(style, lip, face, label);
        return new KitButton(button, face, label, video, look);
    }

    /// <summary>
    /// A square button with an icon and, when given, a short caption under it: the side buttons of the main
    /// screen. A press squashes it; while it cannot be pressed it is grey.
    /// </summary>
    public static KitButton IconButton(RectTransform parent, UiIcon icon, string caption, ButtonStyle style = ButtonStyle.Plain, float size = 170)
    {
        var button = Button(parent, caption, style, UiTheme.MinText, name: icon + " button");
        button.Rect.SizeDelta = new Vector2(size, size);
        button.Button.GameObject.AddComponent<LayoutElement>().PreferredHeight = size;
        button.Button.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = size;
        float iconSize = caption.Length > 0 ? size * 0.58f : size * 0.7f;
        var image = Icon("Icon", button.Face.Rect, icon, iconSize);
        image.Rect.PlaceAt(new Vector2(0.5f, caption.Length > 0 ? 1 : 0.5f), new Vector2(0, caption.Length > 0 ? -12 : 0), new Vector2(iconSize, iconSize));
        button.Label.Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(0, 40));
        if (button.VideoIcon is not null) button.VideoIcon.GameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// A row of a list: an icon on the left, a bold title over a softer description, and a go button on
    /// the right with the price and its currency icon. Give it a height with a layout element or by placing it.
    /// </summary>
    public static KitRow Row(RectTransform parent, Sprite? icon, string title, string description, string price, Resource currency = Resource.Money, Color? iconTint = null)
    {
        var background = Box(title, parent, UiTheme.PanelWhite, UiTheme.RowRadius);
        background.Rect.SizeDelta = new Vector2(0, UiTheme.RowHeight);
        var iconImage = Box("Icon", background.Rect, iconTint ?? Color.White, UiTheme.RowRadius);
        iconImage.Sprite = icon;
        iconImage.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(100, 100));
        var name = Label("Title", background.Rect, title, UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.LowerLeft);
        name.Rect.Place(new Vector2(0, 0.5f), Vector2.One, Vector2.Zero, new Vector2(140, 2), new Vector2(-400, -12));
        var desc = Label("Description", background.Rect, description, UiTheme.SmallText, UiTheme.SoftInk, bold: false, Alignment.UpperLeft);
        desc.Rect.Place(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(140, -2), new Vector2(-400, -12));

        var buy = Button(background.Rect, price, ButtonStyle.Go, UiTheme.BodyText, name: "Price button");
        buy.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(230, 100));
        var priceIcon = Icon("Currency", buy.Face.Rect, currency, 52);
        priceIcon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(52, 52));
        buy.Label.Rect.Inset(72, 12, 0, 0);
        return new KitRow(background, iconImage, name, desc, buy, priceIcon);
    }

    /// <summary>A white pill with a resource icon on its left and the amount in bold: the counters of the main screen and of rewards.</summary>
    public static KitCounter Counter(RectTransform parent, Resource resource, string amount, float width = 380)
    {
        var pill = Box(resource + " counter", parent, UiTheme.Pill, UiTheme.PillRadius);
        pill.Rect.SizeDelta = new Vector2(width, UiTheme.CounterHeight);
        var icon = Icon("Icon", pill.Rect, resource, 88);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(88, 88));
        var text = Label("Amount", pill.Rect, amount, UiTheme.AmountText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        text.Rect.Inset(104, 24, 0, 0);
        return new KitCounter(pill, icon, text);
    }

    /// <summary>
    /// A rounded bar that fills from the left with the slider's value (0..1); it shows progress and takes
    /// no presses. <paramref name="track"/> clear gives a bar to lay over another.
    /// </summary>
    public static Slider ProgressBar(RectTransform parent, Color fill, Color? track = null, string name = "Bar", float radius = 22f)
    {
        var back = Box(name, parent, track ?? UiTheme.BarTrack, radius);
        back.Rect.SizeDelta = new Vector2(400, 2 * radius);
        var fillImage = Box("Fill", back.Rect, fill, radius);
        fillImage.Rect.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = back.GameObject.AddComponent<Slider>();
        slider.FillRect = fillImage.Rect;
        slider.Interactable = false;
        slider.Colors = slider.Colors with { Disabled = Color.White };
        slider.Value = 0f;
        return slider;
    }

    /// <summary>
    /// Makes <paramref name="window"/> a window's canvas at <paramref name="sortOrder"/> with its content: an element
    /// filling the canvas under a scrim that dims the town and takes the presses meant for it. Shown and hidden as one.
    /// </summary>
    public static RectTransform WindowContent(GameObject window, int sortOrder)
    {
        var canvas = Canvas(window, sortOrder);
        var content = Fill("Content", canvas.Rect);
        Box("Scrim", content, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();
        return content;
    }

    /// <summary>
    /// A slider the player drags from 0 to 1: a rounded track, the fill up to the value in <paramref name="fill"/> and
    /// a round handle at it. Place it through its rect.
    /// </summary>
    public static Slider Slider(RectTransform parent, string name, Color fill)
    {
        var track = Box(name, parent, UiTheme.BarTrack, 22, catchesHits: true);
        var fillArea = Fill("Fill area", track.Rect);
        var fillImage = Box("Fill", fillArea, fill, 22);
        fillImage.Rect.StretchToParent();
        var handleArea = Fill("Handle area", track.Rect);
        var handle = Box("Handle", handleArea, UiTheme.Gold, 32);
        handle.Rect.SizeDelta = new Vector2(64, 64);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fillImage.Rect;
        slider.HandleRect = handle.Rect;
        return slider;
    }

    /// <summary>
    /// Lets the keyboard work <paramref name="window"/> while it is shown: Enter or Space press
    /// <paramref name="defaultButton"/>, Escape presses <paramref name="closeButton"/>. While it is shown the world
    /// takes no taps or drags, unless <paramref name="blocksWorld"/> is false (an overlay over a world in play).
    /// </summary>
    public static KeyWindow AnswerKeys(GameObject window, Engine.UI.Button? defaultButton, Engine.UI.Button? closeButton, bool blocksWorld = true)
    {
        var keys = window.GetComponent<KeyWindow>() ?? window.AddComponent<KeyWindow>();
        keys.DefaultButton = defaultButton;
        keys.CloseButton = closeButton;
        keys.BlocksWorld = blocksWorld;
        return keys;
    }
}

/// <summary>Scales its element down (never up) so that content of <see cref="ContentSize"/> fits inside its parent.</summary>
public sealed class FitInside : Component
{
    public Vector2 ContentSize { get; set; }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var rect = RectTransform.Of(GameObject);
        var room = rect.Parent?.Size ?? Vector2.Zero;
        if (room.X <= 0 || room.Y <= 0 || ContentSize.X <= 0 || ContentSize.Y <= 0) return;
        float k = MathF.Min(1f, MathF.Min(room.X / ContentSize.X, room.Y / ContentSize.Y));
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}

/// <summary>Keeps a kit button in its style's colours while it can be pressed and grey while it cannot.</summary>
public sealed class ButtonLook : Component
{
    private ButtonStyle _style;
    private Image? _lip, _face;
    private Text? _label;
    private Engine.UI.Button? _button;
    private bool? _shownInteractable;

    public ButtonStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            _shownInteractable = null;
            Refresh();
        }
    }

    /// <summary>Whether the button shows as pressable now.</summary>
    public bool LooksInteractable => _shownInteractable ?? true;

    internal void Setup(ButtonStyle style, Image lip, Image face, Text label)
    {
        _lip = lip;
        _face = face;
        _label = label;
        _style = style;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Applies the colours for the button's state now (it also runs every frame).</summary>
    public void Refresh()
    {
        _button ??= GetComponent<Engine.UI.Button>();
        bool on = _button?.IsInteractable() ?? true;
        if (_shownInteractable == on || _lip is null || _face is null || _label is null) return;
        _shownInteractable = on;
        var (face, lip, text) = UiTheme.Of(on ? _style : ButtonStyle.Locked);
        _face.Color = face;
        _lip.Color = lip;
        _label.Color = text;
    }
}
