using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Desktop.Demos;

/// <summary>
/// The UI toolkit on its own: a counter bar, an upgrades panel in the game's style with a scroll list,
/// a slider, a toggle and the three kinds of button, and a few tweens (pop-in, pulse, radial timer,
/// rising gain text, refusal shake and toast).
/// </summary>
public sealed class UiDemo : IDemo
{
    private static readonly Color Sky = Color.FromHex("#BFE6F5");
    private static readonly Color Ground = Color.FromHex("#9CD67C");
    private static readonly Color Cream = Color.FromHex("#FFF7E8");
    private static readonly Color Shadow = new(0.25f, 0.2f, 0.1f, 0.22f);
    private static readonly Color Accent = Color.FromHex("#FF8A3D");
    private static readonly Color Go = Color.FromHex("#45C35A");
    private static readonly Color AdYellow = Color.FromHex("#FFC928");
    private static readonly Color Locked = Color.FromHex("#B9B4AC");
    private static readonly Color Ink = Color.FromHex("#4A3B2C");
    private static readonly Color SoftInk = Color.FromHex("#8A7A68");
    private static readonly Color Gold = Color.FromHex("#FFC531");
    private static readonly Color GemViolet = Color.FromHex("#7C5CFF");

    private static readonly (string Title, string Description, Color Icon, int Price)[] Upgrades =
    {
        ("Extra pump", "Serve 2 more cars", Color.FromHex("#FF6B6B"), 250),
        ("Faster wash", "Washing takes 20% less time", Color.FromHex("#4DB8FF"), 400),
        ("Snack shelf", "Visitors buy more", Color.FromHex("#FFB347"), 650),
        ("New mechanic", "Repairs run in parallel", Color.FromHex("#8E7CC3"), 900),
        ("Bigger tanks", "Profit x1.5", Color.FromHex("#45C35A"), 1500),
        ("Night shift", "Earn while away", Color.FromHex("#3D5A80"), 2400),
        ("Neon sign", "More visitors stop", Color.FromHex("#FF5FA2"), 3800),
        ("Car lift", "Repairs give x2", Color.FromHex("#26A69A"), 5200),
    };

    private int _money = 12450;

    public string Name => "ui";

    public string Description => "the UI toolkit: panel, buttons, slider, toggle, scroll list and tweens";

    public void Build(EngineRuntime runtime)
    {
        var canvasObject = new GameObject(runtime, "Canvas", null);
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvas.Rect;

        var sky = Stretch(Box("Sky", root, Sky));
        sky.RaycastTarget = false;
        var ground = Box("Ground", root, Ground);
        ground.RaycastTarget = false;
        Place(ground.Rect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 420));

        var moneyText = CounterBar(root);
        var toast = MakeToast(root);
        BuildPanel(root, moneyText, toast);
    }

    private Text CounterBar(RectTransform root)
    {
        var bar = Element("Counters", root);
        Place(bar, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, 110));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ControlChildWidth = row.ControlChildHeight = true;
        row.ChildForceExpandHeight = true;

        var money = Counter(bar, "Money", Gold, _money.ToString("N0", CultureInfo.InvariantCulture), 420);
        Counter(bar, "Gems", GemViolet, "85", 260);

        // The coin breathes: an endless back-and-forth scale on real time.
        var coin = money.Icon;
        coin.Transform.TweenScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(coin.GameObject);
        return money.Amount;
    }

    private static (Image Icon, Text Amount) Counter(RectTransform parent, string name, Color iconColor, string amount, float width)
    {
        var pill = Box(name, parent, Color.White.WithAlpha(0.92f), radius: 55);
        pill.GameObject.AddComponent<LayoutElement>().PreferredWidth = width;
        var icon = Box("Icon", pill.Rect, iconColor, radius: 40);
        Place(icon.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(55, 0), new Vector2(80, 80));
        if (name == "Gems") icon.Transform.LocalRotation = Rotation.Euler(0, 0, 45);
        if (name == "Gems") icon.CornerRadius = 12;
        var text = Label("Amount", pill.Rect, amount, 48, Ink, bold: true, Alignment.MiddleLeft);
        Place(text.Rect, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(-150, 0));
        return (icon, text);
    }

    private void BuildPanel(RectTransform root, Text moneyText, Toast toast)
    {
        var shadow = Box("Panel shadow", root, Shadow, radius: 28);
        Place(shadow.Rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(930, 1320));

        var panel = Box("Panel", root, Cream, radius: 24);
        Place(panel.Rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(920, 1300));

        // Header: rounded on top, square where it meets the body.
        var header = Box("Header", panel.Rect, Accent, radius: 24);
        Place(header.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 140));
        var headerFoot = Box("Header foot", header.Rect, Accent);
        Place(headerFoot.Rect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 40));
        var title = Label("Title", header.Rect, "Station upgrades", 56, Color.White, bold: true, Alignment.MiddleCenter);
        Stretch(title);

        var body = Element("Body", panel.Rect);
        Place(body, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(0, -140));
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(40, 40, 36, 40);
        column.Spacing = 30;
        column.ChildForceExpandWidth = true;

        ScrollList(body, moneyText);
        SliderRow(body);
        ToggleRow(body);
        ButtonRow(body, moneyText, toast);

        // Everything that appears scales in with a small overshoot.
        panel.Transform.LocalScale = Vector3.Zero;
        shadow.Transform.LocalScale = Vector3.Zero;
        panel.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetDelay(0.1f);
        shadow.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetDelay(0.1f);
    }

    private void ScrollList(RectTransform body, Text moneyText)
    {
        var view = Box("Scroll view", body, Color.FromHex("#F1E6D2"), radius: 20);
        view.GameObject.AddComponent<LayoutElement>().PreferredHeight = 680;
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();

        var content = Element("Content", view.Rect);
        Place(content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = Padding.All(16);
        list.Spacing = 14;
        list.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        foreach (var (titleText, description, iconColor, price) in Upgrades)
        {
            var row = Box(titleText, content, Color.White, radius: 18);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 130;
            var icon = Box("Icon", row.Rect, iconColor, radius: 18);
            Place(icon.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(90, 90));
            var name = Label("Name", row.Rect, titleText, 36, Ink, bold: true, Alignment.LowerLeft);
            Place(name.Rect, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0), new Vector2(130, 2), new Vector2(-360, -14));
            var desc = Label("Description", row.Rect, description, 28, SoftInk, bold: false, Alignment.UpperLeft);
            Place(desc.Rect, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(130, -4), new Vector2(-360, -14));

            var buy = MakeButton("Buy", row.Rect, Go, price.ToString("N0", CultureInfo.InvariantCulture), 34);
            Place(buy.Rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 86));
            int cost = price;
            buy.OnClick.AddListener(() => Spend(cost, moneyText));
        }
    }

    private static void SliderRow(RectTransform body)
    {
        var row = Element("Music row", body);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 70;
        var label = Label("Label", row, "Music", 34, Ink, bold: true, Alignment.MiddleLeft);
        Place(label.Rect, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(220, 0));

        var track = Box("Track", row, Color.FromHex("#E3D6C2"), radius: 14);
        Place(track.Rect, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(240, 0), new Vector2(-270, 28));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = Box("Fill", track.Rect, Go, radius: 14);
        fill.RaycastTarget = false;
        Place(fill.Rect, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = Element("Handle area", track.Rect);
        Stretch(handleArea);
        var handle = Box("Handle", handleArea, Color.White, radius: 30);
        handle.RaycastTarget = false;
        Place(handle.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var ring = Box("Ring", handle.Rect, Go, radius: 14);
        ring.RaycastTarget = false;
        Place(ring.Rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.Value = 0.7f;
    }

    private static void ToggleRow(RectTransform body)
    {
        var row = Element("Vibration row", body);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 80;
        var label = Label("Label", row, "Vibration", 34, Ink, bold: true, Alignment.MiddleLeft);
        Place(label.Rect, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-140, 0));

        var box = Box("Toggle", row, Color.FromHex("#E3D6C2"), radius: 16);
        Place(box.Rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var mark = Box("Mark", box.Rect, Go, radius: 10);
        mark.RaycastTarget = false;
        Place(mark.Rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        toggle.Graphic = mark;
        toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(on => mark.Transform.ShakeScale(0.25f, 0.2f).SetUpdate(true));
    }

    private void ButtonRow(RectTransform body, Text moneyText, Toast toast)
    {
        var row = Element("Buttons", body);
        var rowSize = row.GameObject.AddComponent<LayoutElement>();
        rowSize.PreferredHeight = 150;
        // The row's own group reports it flexible (its buttons expand); it should not take the panel's spare room.
        rowSize.FlexibleHeight = 0;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = true;

        var go = MakeButton("Upgrade", row, Go, "Upgrade", 40);
        go.OnClick.AddListener(() => Gain(100, moneyText, go.Rect));

        var ad = MakeButton("Ad bonus", row, AdYellow, "x2 Bonus", 38, Ink);
        ad.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1.5f;
        var label = ad.GetComponentInChildren<Text>()!;
        label.Rect.OffsetMin = new Vector2(80, 0);
        label.Rect.OffsetMax = new Vector2(-16, 0);
        VideoIcon(ad.Rect);
        ad.OnClick.AddListener(() => Gain(500, moneyText, ad.Rect));

        // A radial timer on the ad button fills again and again.
        var dial = Box("Timer dial", ad.Rect, Ink.WithAlpha(0.25f), radius: 20);
        dial.RaycastTarget = false;
        Place(dial.Rect, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -14), new Vector2(40, 40));
        var timer = Box("Timer", dial.Rect, Color.White, radius: 20);
        timer.RaycastTarget = false;
        Stretch(timer);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        timer.FillAmount = 0f;
        timer.TweenFill(1f, 2.5f).SetEase(Ease.Linear).SetLoops(-1).SetLink(timer.GameObject);

        var locked = MakeButton("Locked", row, Locked, "Locked", 40);
        locked.Interactable = false;
        locked.Colors = locked.Colors with { Disabled = Color.White };
        locked.PressRefused += () =>
        {
            locked.Transform.KillTweens();
            locked.Transform.LocalRotation = Quaternion.Identity;
            locked.Transform.ShakeRotation(0.4f, new Vector3(0, 0, 12f)).SetUpdate(true)
                .OnComplete(() => locked.Transform.LocalRotation = Quaternion.Identity);
            toast.Show("Unlocks at level 5!");
        };
    }

    private void Spend(int cost, Text moneyText)
    {
        if (_money < cost) return;
        _money -= cost;
        ShowMoney(moneyText);
    }

    /// <summary>A gain rises from the button and fades, then the counter counts up to it.</summary>
    private void Gain(int amount, Text moneyText, RectTransform from)
    {
        var canvas = moneyText.Rect.Canvas!;
        var text = Label("Gain", canvas.Rect, "+" + amount.ToString(CultureInfo.InvariantCulture), 52, Gold, bold: true, Alignment.MiddleCenter);
        text.RaycastTarget = false;
        text.Rect.SizeDelta = new Vector2(300, 80);
        text.Transform.Position = from.Transform.Position;
        var startY = text.Rect.AnchoredPosition.Y;
        Tweens.Sequence()
            .Append(text.Rect.TweenAnchorPosY(startY + 160, 0.8f).SetEase(Ease.OutCubic))
            .Join(text.TweenAlpha(0f, 0.5f).SetDelay(0.3f))
            .OnComplete(() => GameObject.Destroy(text.GameObject));

        int from0 = _money;
        _money += amount;
        Tweens.To(() => (float)from0, v => moneyText.Content = ((int)v).ToString("N0", CultureInfo.InvariantCulture), _money, 0.6f)
            .SetTarget(moneyText);
    }

    private void ShowMoney(Text moneyText)
    {
        moneyText.KillTweens();
        moneyText.Content = _money.ToString("N0", CultureInfo.InvariantCulture);
        moneyText.Transform.LocalScale = Vector3.One;
        moneyText.Transform.ShakeScale(0.3f, 0.15f);
    }

    private static Toast MakeToast(RectTransform root)
    {
        var box = Box("Toast", root, Ink.WithAlpha(0.9f), radius: 30);
        box.RaycastTarget = false;
        Place(box.Rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(640, 100));
        var group = box.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var text = Label("Text", box.Rect, "", 36, Color.White, bold: true, Alignment.MiddleCenter);
        Stretch(text);
        return new Toast(box.Rect, group, text);
    }

    private static void VideoIcon(RectTransform button)
    {
        var icon = Box("Video icon", button, Ink, radius: 8);
        icon.RaycastTarget = false;
        Place(icon.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(56, 40));
        var play = Element("Play", icon.Rect);
        Stretch(play);
        var triangle = play.GameObject.AddComponent<MeshGraphic>();
        triangle.Color = AdYellow;
        triangle.RaycastTarget = false;
        triangle.IsStrip = false;
        triangle.SetVertices(new[] { new Vector2(-8, -11), new Vector2(13, 0), new Vector2(-8, 11) });
    }

    private static Button MakeButton(string name, RectTransform parent, Color color, string caption, float size, Color? ink = null)
    {
        var face = Box(name, parent, color, radius: 26);
        var button = face.GameObject.AddComponent<Button>();
        var label = Label("Caption", face.Rect, caption, size, ink ?? Color.White, bold: true, Alignment.MiddleCenter);
        label.RaycastTarget = false;
        Stretch(label);
        return button;
    }

    private static RectTransform Element(string name, RectTransform parent) => RectTransform.Create(name, parent.Transform);

    private static Image Box(string name, RectTransform parent, Color color, float radius = 0f)
    {
        var image = Element(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(string name, RectTransform parent, string content, float size, Color color, bool bold, Alignment alignment)
    {
        var text = Element(name, parent).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static T Stretch<T>(T graphic) where T : Graphic
    {
        graphic.Rect.StretchToParent();
        return graphic;
    }

    private static void Stretch(RectTransform rt) => rt.StretchToParent();

    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
    }
}

/// <summary>A message that fades in near the bottom of the screen and away again.</summary>
internal sealed class Toast(RectTransform box, CanvasGroup group, Text text)
{
    public void Show(string message)
    {
        text.Content = message;
        group.KillTweens();
        box.KillTweens();
        box.AnchoredPosition = new Vector2(0, 120);
        Tweens.Sequence()
            .Append(group.TweenAlpha(1f, 0.2f))
            .Join(box.TweenAnchorPosY(160, 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(1.2f)
            .Append(group.TweenAlpha(0f, 0.4f))
            .SetTarget(group)
            .SetUpdate(true);
    }
}
