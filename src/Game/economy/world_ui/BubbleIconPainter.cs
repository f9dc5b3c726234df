/*
 * Turns an icon name into a cached sprite, or into null when the name matches no known pattern.
 * Get looks the name up, Make splits it and picks a shading function, and Paint hands that
 * function to the shared icon painter. A shading function maps a point to a colour, with shapes
 * laid out around the origin, roughly from -1 to 1, and y growing downwards. The first test that
 * matches returns, so front shapes must be tested before those behind them, and a point that hits
 * nothing is clear.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace WorldUISystem;

/// <summary>
/// Paints the icons of the waiting bubbles from simple shapes, once per name: "FullBank" (a coin with a red
/// warning), "NeedWorker/Station" (a worker in the station's colour) and "NeedService/Station" (the station's
/// pictogram: a burger, a paint drop, scissors, a dumbbell, a cart, an anchor, a bed, a glass). Unknown names
/// give none. Images never change once made, so every runtime shares them.
/// </summary>
public static class BubbleIconPainter
{
    public const int Resolution = 96;
    private const int Samples = 3;
    /// <summary>
    /// GetOrAdd may call its factory more than once when threads race, but just one Lazy is stored
    /// and handed out, so Make runs once per name. Null results are kept too. Keys are
    /// case-sensitive.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Sprite?>> Cache = new(StringComparer.Ordinal);

    public static Sprite? Get(string name) => Cache.GetOrAdd(name, n => new Lazy<Sprite?>(() => Make(n))).Value;

    /// <summary>The accent colour of a station kind: its building, its staff and its icon share it.</summary>
    public static Color AccentOf(StationType type) => type switch
    {
        StationType.SnackBar => Color.FromHex("#FF8A3D"),
        StationType.CarPaintStation => Color.FromHex("#FF5FA2"),
        StationType.Barber => Color.FromHex("#3DA5F0"),
        StationType.Gym => Color.FromHex("#E84A4A"),
        StationType.Supermarket => Color.FromHex("#3DB553"),
        StationType.Seaport => Color.FromHex("#1F9E93"),
        StationType.Motel => Color.FromHex("#8E6CD8"),
        StationType.Bar => Color.FromHex("#C07A35"),
        _ => Color.FromHex("#FFC531"),
    };

    /// <summary>
    /// FullBank must stand alone, while the other two needs take a station after one slash:
    /// "NeedWorker/Gym" gives two parts and a worker in the gym's accent. The accent is looked up
    /// here once and captured, not looked up again for each point.
    /// </summary>
    private static Sprite? Make(string name)
    {
        Func<Vector2, Color>? shade = null;
        var parts = name.Split('/');
        if (parts.Length == 1 && name == nameof(BubbleIconType.FullBank)) shade = FullBank;
        else if (parts.Length == 2 && Enum.TryParse<StationType>(parts[1], out var station))
        {
            var accent = AccentOf(station);
            if (parts[0] == nameof(BubbleIconType.NeedWorker)) shade = p => Worker(p, accent);
            else if (parts[0] == nameof(BubbleIconType.NeedService)) shade = p => Service(station, p, accent);
        }
        return shade is null ? null : Paint(name, shade);
    }

    private static Sprite Paint(string name, Func<Vector2, Color> shade) =>
        Ravnix.UI.Kit.UiIcons.Paint(name, name + " bubble icon", shade, Resolution, Samples);


    /// <summary>
    /// Scales the three colour channels to 62% and keeps alpha, so a channel of 1 becomes 0.62.
    /// </summary>
    private static Color Dark(Color c) => new(c.R * 0.62f, c.G * 0.62f, c.B * 0.62f, c.A);

    private static bool Disc(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    /// <summary>
    /// Signed distance to a rounded box, where zero or less is inside. The half size already
    /// includes the radius, so rounding trims the corners without growing the box. With half (0.3,
    /// 0.1) and radius 0.08, the corner itself gives about 0.113 - 0.08 = 0.033 and falls outside.
    /// </summary>
    private static bool Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius <= 0f;
    }

    /// <summary>A bar of half-width <paramref name="w"/> between two points.</summary>
    private static bool Bar(Vector2 p, Vector2 a, Vector2 b, float w)
    {
        var ab = b - a;
        // Position of the nearest point along the segment; clamping to 0..1 gives the bar round
        // ends. The two end points must differ, or this divides zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= w * w;
    }

    /// <summary>
    /// The badge overlaps the coin's upper right, so it is tested first to lie on top.
    /// </summary>
    private static Color FullBank(Vector2 p)
    {
        var gold = Color.FromHex("#FFC531");
        var rim = Color.FromHex("#D9921A");
        var warn = Color.FromHex("#E84A4A");
        var badge = new Vector2(0.48f, -0.48f);
        if (Disc(p, badge, 0.42f))
        {
            // The exclamation mark: a stroke from y -0.72 to -0.38 and a dot below it, tested
            // before the red so that they stay white.
            if (Box(p, badge + new Vector2(0f, -0.07f), new Vector2(0.06f, 0.17f), 0.05f) || Disc(p, badge + new Vector2(0f, 0.2f), 0.065f)) return Color.White;
            return Disc(p, badge, 0.34f) ? warn : Color.White;
        }
        var coin = new Vector2(-0.12f, 0.12f);
        float d = Vector2.Distance(p, coin);
        if (d > 0.8f) return Color.Clear;
        if (d > 0.66f) return rim;
        // An upright bar in the rim colour, 0.22 wide and 0.72 high, marks the coin's face.
        if (MathF.Abs(p.X - coin.X) < 0.11f && MathF.Abs(p.Y - coin.Y) < 0.36f) return rim;
        return gold;
    }

    private static Color Worker(Vector2 p, Color accent)
    {
        if (Disc(p, new Vector2(0f, -0.42f), 0.3f)) return Disc(p, new Vector2(0f, -0.42f), 0.22f) ? Color.FromHex("#FFD9B8") : Dark(accent);
        // The cap on the head in the station's colour.
        if (Box(p, new Vector2(0f, -0.62f), new Vector2(0.3f, 0.1f), 0.08f)) return accent;
        // The inner box is 0.08 smaller on each side, which leaves a dark outline of that width
        // around the body.
        if (Box(p, new Vector2(0f, 0.46f), new Vector2(0.62f, 0.36f), 0.3f)) return Box(p, new Vector2(0f, 0.46f), new Vector2(0.54f, 0.28f), 0.24f) ? accent : Dark(accent);
        return Color.Clear;
    }

    private static Color Service(StationType station, Vector2 p, Color accent)
    {
        var dark = Dark(accent);
        switch (station)
        {
            case StationType.SnackBar:
                // The disc is cut at y -0.12 to give the bun a flat underside, and at -0.72 to
                // flatten its top slightly.
                if (p.Y < -0.12f && p.Y > -0.72f && Disc(p, new Vector2(0f, -0.12f), 0.72f)) return Disc(p, new Vector2(-0.25f, -0.42f), 0.06f) ? Color.White : accent;
                if (Box(p, new Vector2(0f, 0.04f), new Vector2(0.76f, 0.1f), 0.08f)) return Color.FromHex("#6B3E1E");
                if (Box(p, new Vector2(0f, 0.2f), new Vector2(0.7f, 0.06f), 0.05f)) return Color.FromHex("#4DB84A");
                if (Box(p, new Vector2(0f, 0.42f), new Vector2(0.7f, 0.14f), 0.12f)) return accent;
                return Color.Clear;
            case StationType.CarPaintStation:
                if (Disc(p, new Vector2(0f, 0.28f), 0.5f)) return Disc(p, new Vector2(-0.18f, 0.2f), 0.1f) ? Color.White : accent;
                // The drop's tip widens evenly from nothing at y -0.8 to a half-width of 1.08 /
                // 1.08 * 0.5 = 0.5 at y 0.28, which is the disc's radius at its centre, so the two
                // join without a step.
                if (p.Y > -0.8f && p.Y <= 0.28f && MathF.Abs(p.X) < (p.Y + 0.8f) / 1.08f * 0.5f) return accent;
                return Color.Clear;
            case StationType.Barber:
                // The blades cross near y -0.2 and are tested before the handle rings, so they
                // cover the rings where they meet.
                if (Bar(p, new Vector2(-0.3f, -0.75f), new Vector2(0.22f, 0.2f), 0.1f) || Bar(p, new Vector2(0.3f, -0.75f), new Vector2(-0.22f, 0.2f), 0.1f)) return dark;
                foreach (var c in new[] { new Vector2(-0.32f, 0.48f), new Vector2(0.32f, 0.48f) })
                {
                    float d = Vector2.Distance(p, c);
                    if (d < 0.28f && d > 0.14f) return accent;
                }
                return Color.Clear;
            case StationType.Gym:
                if (Box(p, Vector2.Zero, new Vector2(0.5f, 0.08f))) return dark;
                if (Box(p, new Vector2(-0.55f, 0f), new Vector2(0.13f, 0.48f), 0.08f) || Box(p, new Vector2(0.55f, 0f), new Vector2(0.13f, 0.48f), 0.08f)) return accent;
                if (Box(p, new Vector2(-0.8f, 0f), new Vector2(0.08f, 0.3f), 0.05f) || Box(p, new Vector2(0.8f, 0f), new Vector2(0.08f, 0.3f), 0.05f)) return dark;
                return Color.Clear;
            case StationType.Supermarket:
                if (Disc(p, new Vector2(-0.32f, 0.62f), 0.14f) || Disc(p, new Vector2(0.38f, 0.62f), 0.14f)) return dark;
                if (Bar(p, new Vector2(-0.85f, -0.62f), new Vector2(-0.6f, -0.62f), 0.07f) || Bar(p, new Vector2(-0.6f, -0.62f), new Vector2(-0.45f, 0.32f), 0.07f)) return dark;
                if (p.Y > -0.42f && p.Y < 0.32f)
                {
                    float t = (p.Y + 0.42f) / 0.74f;
                    // The basket narrows downwards: from the top (t = 0) to the bottom (t = 1) its
                    // left edge moves from -0.55 to -0.43 and its right edge from 0.8 to 0.6.
                    float left = -0.55f + t * 0.12f, right = 0.8f - t * 0.2f;
                    // Stripes 0.2 wide: x 0.3 gives 6, even, the accent; x 0.1 gives 5, odd, the
                    // dark shade. Adding 1 keeps the number positive, so the remainder is not
                    // negative.
                    if (p.X > left && p.X < right) return (int)MathF.Floor((p.X + 1f) * 5f) % 2 == 0 ? accent : Dark(accent);
                }
                return Color.Clear;
            case StationType.Seaport:
                {
                    float ring = Vector2.Distance(p, new Vector2(0f, -0.62f));
                    if (ring < 0.2f && ring > 0.09f) return dark;
                    if (Box(p, new Vector2(0f, 0.02f), new Vector2(0.08f, 0.5f))) return dark;
                    if (Box(p, new Vector2(0f, -0.26f), new Vector2(0.36f, 0.07f), 0.05f)) return dark;
                    float arc = Vector2.Distance(p, new Vector2(0f, 0.02f));
                    // Keeping just the part of the ring below y 0.1 leaves the anchor's curved
                    // arms.
                    if (p.Y > 0.1f && arc < 0.7f && arc > 0.56f) return accent;
                    return Color.Clear;
                }
            case StationType.Motel:
                if (Box(p, new Vector2(-0.72f, 0.05f), new Vector2(0.09f, 0.55f), 0.05f)) return dark;
                if (Box(p, new Vector2(0.05f, 0.3f), new Vector2(0.78f, 0.14f), 0.08f)) return dark;
                // The pillow overlaps the blanket between x -0.28 and -0.2 and wins by being
                // tested first. Lowering red and green tints it slightly blue.
                if (Box(p, new Vector2(-0.4f, 0.0f), new Vector2(0.2f, 0.14f), 0.1f)) return Color.White.WithAlpha(0.95f) with { R = 0.92f, G = 0.92f };
                if (Box(p, new Vector2(0.22f, 0.02f), new Vector2(0.5f, 0.16f), 0.1f)) return accent;
                if (Box(p, new Vector2(0.72f, 0.55f), new Vector2(0.08f, 0.15f))) return dark;
                return Color.Clear;
            case StationType.Bar:
                // The bowl's half-width shrinks from 0.675 at the rim to zero at y 0.05; the pale
                // band above y -0.45 is the empty part over the drink.
                if (p.Y > -0.7f && p.Y < 0.05f && MathF.Abs(p.X) < (0.05f - p.Y) * 0.9f) return p.Y > -0.45f ? accent : Color.White.WithAlpha(0.9f) with { R = 0.85f, G = 0.95f };
                if (Box(p, new Vector2(0f, 0.35f), new Vector2(0.06f, 0.32f))) return dark;
                if (Box(p, new Vector2(0f, 0.7f), new Vector2(0.36f, 0.07f), 0.05f)) return dark;
                // Tested after the bowl, so just the part above the rim at y -0.7 shows.
                if (Disc(p, new Vector2(0.45f, -0.72f), 0.12f)) return Color.FromHex("#E84A4A");
                return Color.Clear;
            default:
                // A station kind without a pictogram gets a plain disc in its accent colour.
                return Disc(p, Vector2.Zero, 0.7f) ? accent : Color.Clear;
        }
    }
}
