using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Ravnix.UI.Kit;

/// <summary>The icons the screens share, drawn once as images.</summary>
public enum UiIcon
{
    Money,
    Gems,
    Star,
    StarEmpty,
    Video,
    Close,
    Lock,
    Building,
    Settings,
    Map,
    Gift,
    Upgrade,
    Expand,
    Milestones,
    Booster,
}

/// <summary>
/// The game's icons, generated pixel by pixel from vector shapes (anti-aliased by supersampling) the
/// first time each is asked for: Money a gold coin, Gems a blue-violet gem, stars gold, the video icon
/// of ad buttons, the close cross and the padlock. The same image everywhere: counters, prices,
/// rewards and fly-ins. Images never change once made, so every runtime shares them.
/// </summary>
public static class UiIcons
{
    public const int Resolution = 128;
    private const int Samples = 4;

    private static readonly Lazy<Sprite>[] Cache = Enum.GetValues<UiIcon>().Select(icon => new Lazy<Sprite>(() => Make(icon))).ToArray();

    public static Sprite Get(UiIcon icon) => Cache[(int)icon].Value;

    /// <summary>Paints every icon now, on as many cores as are free; safe on any thread.</summary>
    public static void PaintAll() => Parallel.ForEach(Cache, icon => _ = icon.Value);

    /// <summary>The icon of a resource: the coin for Money, the gem for Gems, a star for anything else.</summary>
    public static Sprite For(Resource resource) => Get(IconOf(resource));

    public static UiIcon IconOf(Resource resource) => resource switch
    {
        Resource.Money => UiIcon.Money,
        Resource.Gems => UiIcon.Gems,
        _ => UiIcon.Star,
    };

    private static Sprite Make(UiIcon icon)
    {
        Func<Vector2, Color> shade = icon switch
        {
            UiIcon.Money => Coin,
            UiIcon.Gems => Gem,
            UiIcon.Star => p => Star(p, UiTheme.Gold, UiTheme.GoldDark),
            UiIcon.StarEmpty => p => Star(p, UiTheme.StarEmpty, UiTheme.StarEmptyDark),
            UiIcon.Video => Video,
            UiIcon.Close => Close,
            UiIcon.Building => Building,
            UiIcon.Settings => Gear,
            UiIcon.Map => Map,
            UiIcon.Gift => Gift,
            UiIcon.Upgrade => Upgrade,
            UiIcon.Expand => Expand,
            UiIcon.Milestones => Trophy,
            UiIcon.Booster => Bolt,
            _ => Lock,
        };
        return Paint(icon.ToString(), icon + " icon", shade, Resolution, Samples);
    }

    /// <summary>
    /// Paints a square sprite of <paramref name="resolution"/> pixels from a shading function over -1..1 across
    /// and -1..1 down (y grows downwards like the image rows), smoothed with <paramref name="samples"/> squared
    /// samples a pixel; every generated icon of the game is made this way. A pixel whose four corners shade alike
    /// (inside a flat or gently shaded area) takes their mean; only the others, along edges, are sampled in full.
    /// </summary>
    public static Sprite Paint(string name, string textureName, Func<Vector2, Color> shade, int resolution, int samples)
    {
        var texture = new Texture2D(resolution, resolution, textureName);
        var px = texture.Pixels;
        float n = samples * samples;
        int side = resolution + 1;
        var corners = new Color[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                corners[y * side + x] = shade(new Vector2(x / (float)resolution * 2f - 1f, y / (float)resolution * 2f - 1f));
        for (int y = 0; y < resolution; y++)
            for (int x = 0; x < resolution; x++)
            {
                // Premultiplied sum of the samples, then back to straight alpha.
                float r = 0, g = 0, b = 0, a = 0;
                Color c00 = corners[y * side + x], c10 = corners[y * side + x + 1], c01 = corners[(y + 1) * side + x], c11 = corners[(y + 1) * side + x + 1];
                if (Alike(c00, c10) && Alike(c00, c01) && Alike(c00, c11))
                {
                    foreach (var c in (ReadOnlySpan<Color>)[c00, c10, c01, c11])
                    {
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                    a *= n / 4f;
                    r *= n / 4f;
                    g *= n / 4f;
                    b *= n / 4f;
                }
                else
                {
                    for (int sy = 0; sy < samples; sy++)
                        for (int sx = 0; sx < samples; sx++)
                        {
                            var p = new Vector2((x + (sx + 0.5f) / samples) / resolution * 2f - 1f, (y + (sy + 0.5f) / samples) / resolution * 2f - 1f);
                            var c = shade(p);
                            r += c.R * c.A;
                            g += c.G * c.A;
                            b += c.B * c.A;
                            a += c.A;
                        }
                }
                int i = (y * resolution + x) * 4;
                px[i] = ToByte(a > 0 ? r / a : 0);
                px[i + 1] = ToByte(a > 0 ? g / a : 0);
                px[i + 2] = ToByte(a > 0 ? b / a : 0);
                px[i + 3] = ToByte(a / n);
            }
        texture.Apply();
        return new Sprite(texture, name: name);
    }

    /// <summary>Two shades closer than a few steps of a byte in every channel.</summary>
    private static bool Alike(Color p, Color q)
    {
        const float Near = 4f / 255f;
        return MathF.Abs(p.A - q.A) < Near && MathF.Abs(p.R - q.R) < Near && MathF.Abs(p.G - q.G) < Near && MathF.Abs(p.B - q.B) < Near;
    }

    private static byte ToByte(float v) => (byte)Math.Round(Mathf.Clamp01(v) * 255f);

    private static Color Coin(Vector2 p)
    {
        float d = p.Length();
        if (d > 0.92f) return Color.Clear;
        if (d > 0.80f) return UiTheme.GoldDark;
        if (d > 0.62f) return p.Y < 0 ? UiTheme.GoldLight : UiTheme.Gold;
        // The inner face with a raised bar across it and a shine at the upper left.
        if (MathF.Abs(p.X) < 0.13f && MathF.Abs(p.Y) < 0.42f) return UiTheme.GoldDark;
        if (Vector2.Distance(p, new Vector2(-0.32f, -0.32f)) < 0.12f) return UiTheme.GoldLight;
        return UiTheme.Gold;
    }

    private static Color Gem(Vector2 p)
    {
        // A cut stone: a flat table on top, the crown down to the girdle, the pavilion to a point.
        const float top = -0.62f, girdle = -0.22f, tip = 0.86f;
        float halfTop = 0.5f, halfGirdle = 0.9f;
        if (p.Y < top || p.Y > tip) return Color.Clear;
        float half = p.Y < girdle
            ? halfTop + (halfGirdle - halfTop) * (p.Y - top) / (girdle - top)
            : halfGirdle * (tip - p.Y) / (tip - girdle);
        if (MathF.Abs(p.X) > half) return Color.Clear;
        var light = new Color(0.72f, 0.66f, 1f);
        var mid = UiTheme.GemViolet;
        var dark = new Color(0.30f, 0.20f, 0.78f);
        if (MathF.Abs(p.X) > half - 0.07f) return dark;
        if (p.Y < girdle)
        {
            if (MathF.Abs(p.X) < halfTop * 0.55f) return light;
            return p.X < 0 ? light : mid;
        }
        // Pavilion facets fan to the tip.
        float facet = p.X / MathF.Max(half, 1e-3f);
        if (facet < -0.35f) return mid;
        if (facet > 0.35f) return dark;
        return new Color(0.55f, 0.45f, 1f);
    }

    private static Color Star(Vector2 p, Color face, Color rim)
    {
        float outer = StarRadius(p);
        float d = p.Length();
        if (d > outer) return Color.Clear;
        return d > outer - 0.14f ? rim : face;
    }

    /// <summary>The radius of a five-pointed star, point up, in the direction of <paramref name="p"/>.</summary>
    private static float StarRadius(Vector2 p)
    {
        const float outer = 0.95f, inner = 0.42f;
        float angle = MathF.Atan2(p.X, -p.Y - 0.08f);
        float sector = MathF.Tau / 5f;
        float a = ((angle % sector) + sector) % sector;
        float t = MathF.Abs(a - sector / 2f) / (sector / 2f);
        // Between two points the edge is a straight line; the polar form of that line.
        var tipPoint = new Vector2(0, outer);
        var valley = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        float theta = (1 - t) * sector / 2f;
        var dir = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
        var edge = valley - tipPoint;
        var normal = new Vector2(-edge.Y, edge.X);
        float denom = Vector2.Dot(dir, normal);
        return MathF.Abs(denom) < 1e-6f ? outer : Vector2.Dot(tipPoint, normal) / denom;
    }

    private static Color Video(Vector2 p)
    {
        // A camera body with a lens triangle to its right, on a white rounded plate.
        var ink = UiTheme.Ink;
        if (RoundedBox(p, new Vector2(-0.18f, 0), new Vector2(0.55f, 0.42f), 0.14f)) return ink;
        if (p.X > 0.4f && p.X < 0.9f && MathF.Abs(p.Y) < 0.1f + (p.X - 0.4f) * 0.6f) return ink;
        return Color.Clear;
    }

    private static Color Close(Vector2 p)
    {
        float d = p.Length();
        if (d > 0.95f) return Color.Clear;
        if (d > 0.82f) return Color.White;
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        // Two bars at 45 degrees.
        float along = (q.X + q.Y) / MathF.Sqrt(2f);
        float across = MathF.Abs(q.X - q.Y) / MathF.Sqrt(2f);
        if (across < 0.1f && along < 0.6f) return Color.White;
        return UiTheme.Close;
    }

    private static Color Lock(Vector2 p)
    {
        var ink = UiTheme.Ink;
        if (RoundedBox(p, new Vector2(0, 0.3f), new Vector2(0.62f, 0.5f), 0.12f))
            return Vector2.Distance(p, new Vector2(0, 0.25f)) < 0.12f ? Color.White : ink;
        float d = Vector2.Distance(p, new Vector2(0, -0.25f));
        if (p.Y < -0.1f && d < 0.48f && d > 0.3f) return ink;
        if (MathF.Abs(MathF.Abs(p.X) - 0.39f) < 0.09f && p.Y >= -0.25f && p.Y < -0.1f) return ink;
        return Color.Clear;
    }

    private static Color Building(Vector2 p)
    {
        // A shop with a striped awning and a door.
        var wall = UiTheme.Panel;
        var roof = new Color(0.92f, 0.36f, 0.30f);
        if (p.Y > -0.55f && p.Y < -0.2f && MathF.Abs(p.X) < 0.85f - (p.Y + 0.55f) * 0.15f)
            return ((int)MathF.Floor((p.X + 1f) * 4f) & 1) == 0 ? roof : Color.White;
        if (p.Y >= -0.2f && p.Y < 0.85f && MathF.Abs(p.X) < 0.7f)
        {
            if (MathF.Abs(p.X + 0.25f) < 0.17f && p.Y > 0.3f) return new Color(0.62f, 0.42f, 0.26f);
            if (MathF.Abs(p.X - 0.35f) < 0.2f && p.Y > 0.05f && p.Y < 0.4f) return new Color(0.55f, 0.78f, 0.92f);
            return MathF.Abs(p.X) > 0.62f || p.Y > 0.77f ? UiTheme.SoftInk : wall;
        }
        return Color.Clear;
    }

    private static Color Gear(Vector2 p)
    {
        float d = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        float teeth = MathF.Cos(angle * 8f) > 0.3f ? 0.92f : 0.72f;
        if (d > teeth) return Color.Clear;
        if (d < 0.28f) return Color.Clear;
        return d > teeth - 0.08f ? UiTheme.SoftInk : new Color(0.62f, 0.66f, 0.72f);
    }

    private static Color Map(Vector2 p)
    {
        // Three folded panels, a dashed route and a red pin.
        if (MathF.Abs(p.X) > 0.86f || MathF.Abs(p.Y) > 0.72f + (((int)MathF.Floor((p.X + 0.86f) / 0.573f) & 1) == 0 ? 0 : -0.1f)) return Color.Clear;
        if (Vector2.Distance(p, new Vector2(0.35f, -0.22f)) < 0.2f) return Vector2.Distance(p, new Vector2(0.35f, -0.22f)) < 0.08f ? Color.White : UiTheme.Close;
        if (MathF.Abs(p.Y - 0.25f - 0.2f * MathF.Sin(p.X * 3f)) < 0.05f && ((int)MathF.Floor((p.X + 1f) * 6f) & 1) == 0) return UiTheme.Accent;
        int panel = (int)MathF.Floor((p.X + 0.86f) / 0.573f);
        return panel == 1 ? new Color(0.66f, 0.86f, 0.58f) : new Color(0.78f, 0.93f, 0.66f);
    }

    private static Color Gift(Vector2 p)
    {
        var box = new Color(0.93f, 0.35f, 0.45f);
        var ribbon = UiTheme.Gold;
        // Bow loops over the lid.
        if (Vector2.Distance(p, new Vector2(-0.22f, -0.58f)) < 0.2f || Vector2.Distance(p, new Vector2(0.22f, -0.58f)) < 0.2f) return ribbon;
        if (p.Y > -0.42f && p.Y < -0.12f && MathF.Abs(p.X) < 0.85f) return MathF.Abs(p.X) < 0.12f ? ribbon : new Color(0.98f, 0.45f, 0.55f);
        if (p.Y >= -0.12f && p.Y < 0.85f && MathF.Abs(p.X) < 0.72f) return MathF.Abs(p.X) < 0.12f ? ribbon : box;
        return Color.Clear;
    }

    private static Color Upgrade(Vector2 p)
    {
        // A thick white arrow pointing up.
        if (p.Y < 0.0f && p.Y > -0.85f && MathF.Abs(p.X) < (p.Y + 0.85f) * 0.95f) return Color.White;
        if (p.Y >= 0.0f && p.Y < 0.8f && MathF.Abs(p.X) < 0.32f) return Color.White;
        return Color.Clear;
    }

    private static Color Expand(Vector2 p)
    {
        // A flag on a pole over a little hill.
        if (p.Y > 0.5f && p.Y < 0.9f && MathF.Abs(p.X) < MathF.Sqrt(MathF.Max(0f, 0.81f - (p.Y - 0.9f) * (p.Y - 0.9f) * 4f))) return new Color(0.45f, 0.76f, 0.38f);
        if (MathF.Abs(p.X + 0.3f) < 0.06f && p.Y > -0.85f && p.Y <= 0.55f) return UiTheme.Panel;
        if (p.X > -0.3f && p.X < 0.65f && p.Y > -0.85f && p.Y < -0.25f + (p.X + 0.3f) * -0.0f && p.Y < -0.25f - MathF.Abs(p.X - 0.17f) * 0.3f) return UiTheme.Close;
        return Color.Clear;
    }

    private static Color Trophy(Vector2 p)
    {
        var gold = UiTheme.Gold;
        if (p.Y > -0.8f && p.Y < 0.05f && MathF.Abs(p.X) < 0.55f - (p.Y + 0.8f) * 0.25f) return p.X < -0.15f ? UiTheme.GoldLight : gold;
        float handle = Vector2.Distance(new Vector2(MathF.Abs(p.X), p.Y), new Vector2(0.5f, -0.45f));
        if (handle < 0.28f && handle > 0.14f && MathF.Abs(p.X) > 0.45f) return UiTheme.GoldDark;
        if (MathF.Abs(p.X) < 0.12f && p.Y >= 0.05f && p.Y < 0.5f) return UiTheme.GoldDark;
        if (MathF.Abs(p.X) < 0.45f && p.Y >= 0.5f && p.Y < 0.78f) return gold;
        return Color.Clear;
    }

    private static Color Bolt(Vector2 p)
    {
        // A white lightning bolt: two slanted wedges.
        var c = Color.White;
        if (p.Y > -0.9f && p.Y < 0.08f)
        {
            float centre = 0.25f - (p.Y + 0.9f) * 0.45f;
            if (MathF.Abs(p.X - centre) < 0.2f + (p.Y + 0.9f) * 0.15f && p.X < 0.5f) return c;
        }
        if (p.Y >= -0.1f && p.Y < 0.92f)
        {
            float centre = 0.05f - (p.Y + 0.1f) * 0.4f;
            float half = 0.42f * (0.92f - p.Y);
            if (MathF.Abs(p.X - centre) < half) return c;
        }
        return Color.Clear;
    }

    private static bool RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius <= 0f;
    }
}
