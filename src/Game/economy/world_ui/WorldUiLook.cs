using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI.Kit;

namespace WorldUISystem;

/// <summary>
/// The shapes the world-anchored items are drawn with: rounded boxes with a soft drop shadow, bold text with a
/// dark under-copy so it reads over the town, and a bubble tail. Sizes are canvas units at the 1080 x 1920 reference.
/// </summary>
internal static class WorldUiLook
{
    public static readonly Color Ink = Color.FromHex("#4A3B2C");
    public static readonly Color Cream = Color.FromHex("#FFF7E8");
    public static readonly Color Shadow = new(0.2f, 0.15f, 0.08f, 0.28f);
    public static readonly Color Go = Color.FromHex("#45C35A");
    public static readonly Color GoLip = Color.FromHex("#2E8C3E");
    public static readonly Color Gold = Color.FromHex("#FFC531");
    public static readonly Color GoldDark = Color.FromHex("#D9921A");
    public static readonly Color Dusk = new(0.18f, 0.14f, 0.12f, 0.78f);

    public static RectTransform Root(string name, Transform? parent, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform Element(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Box(string name, RectTransform parent, Color color, Vector2 position, Vector2 size, float radius = 0f, bool catchesHits = false)
    {
        var image = Element(name, parent, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = catchesHits;
        return image;
    }

    /// <summary>A box with a soft shadow a little below it.</summary>
    public static Image Card(string name, RectTransform parent, Color color, Vector2 position, Vector2 size, float radius, bool catchesHits = false)
    {
        Box(name + " shadow", parent, Shadow, position + new Vector2(0f, -8f), size + new Vector2(6f, 6f), radius + 3f);
        return Box(name, parent, color, position, size, radius, catchesHits);
    }

    /// <summary>The little diamond under a bubble that points at what it stands over.</summary>
    public static Image Tail(RectTransform parent, Color color, float y, float size = 34f)
    {
        var tail = Box("Tail", parent, color, new Vector2(0f, y), new Vector2(size, size), 4f);
        tail.Transform.LocalRotation = Rotation.Euler(0f, 0f, 45f);
        return tail;
    }

    /// <summary>Bold text with a dark copy under it, laid over <paramref name="parent"/>'s centre.</summary>
    public static Text Label(string name, RectTransform parent, string content, float size, Color color, Vector2 position, Vector2 box, bool outlined = false, Alignment alignment = Alignment.MiddleCenter)
    {
        if (outlined)
        {
            var under = Text(name + " shade", parent, content, size, Shadow with { A = 0.65f }, position + new Vector2(3f, -4f), box, alignment);
            var main = Text(name, parent, content, size, color, position, box, alignment);
            main.GameObject.AddComponent<ShadeFollower>().shade = under;
            return main;
        }
        return Text(name, parent, content, size, color, position, box, alignment);
    }

    private static Text Text(string name, RectTransform parent, string content, float size, Color color, Vector2 position, Vector2 box, Alignment alignment)
    {
        var text = Element(name, parent, position, box).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = true;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The game's coin icon, the same as on the counters and prices.</summary>
    public static RectTransform Coin(string name, RectTransform parent, Vector2 position, float size) =>
        Icon(name, parent, UiIcon.Money, position, size).Rect;

    public static Image Icon(string name, RectTransform parent, UiIcon icon, Vector2 position, float size)
    {
        var image = Box(name, parent, Color.White, position, new Vector2(size, size));
        image.Sprite = UiIcons.Get(icon);
        return image;
    }
}

/// <summary>Keeps a text's dark under-copy saying the same thing with the same colour alpha.</summary>
internal sealed class ShadeFollower : Component
{
    public Text? shade;
    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text is null || shade is null) return;
        if (shade.Content != _text.Content) shade.Content = _text.Content;
        float a = _text.Color.A * 0.65f;
        if (Math.Abs(shade.Color.A - a) > 0.001f) shade.Color = shade.Color with { A = a };
    }
}
