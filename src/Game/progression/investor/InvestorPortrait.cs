/*
 * Paints two sprites from formulas: for a point of the picture, Bust and SafeBox return the colour
 * there. Each tests its shapes from front to back and the first hit wins, so the order of the
 * tests is the layering. Coordinates are centred on 0 and y grows downwards: the hat has negative
 * y, the suit positive. InvestorScene reads the finished sprites when it builds the presenter.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Ravnix.UI.Kit;

namespace RewardInvestorSystem;

/// <summary>
/// The pictures of the investor's presenter, painted once like the game's icons: his bust in his top hat, and
/// his safe with coins piled on it.
/// </summary>
public static class InvestorPortrait
{
    public const int Resolution = 256;

    private static readonly Color SuitColor = Color.FromHex("#34405E");
    private static readonly Color SuitDark = Color.FromHex("#252E45");
    private static readonly Color HatColor = Color.FromHex("#2A2733");
    private static readonly Color SkinColor = new(0.96f, 0.78f, 0.64f);
    private static readonly Color SkinShade = new(0.88f, 0.66f, 0.52f);
    private static readonly Color Cheek = Color.FromHex("#F4A7A0");
    private static readonly Color Hair = Color.FromHex("#5A3A24");
    private static readonly Color Eye = new(0.1f, 0.1f, 0.14f);
    private static readonly Color SafeFace = Color.FromHex("#7D8BA3");
    private static readonly Color SafeRim = Color.FromHex("#56627A");
    private static readonly Color SafeDoor = Color.FromHex("#93A1B8");

    /// <summary>
    /// Lazy runs each painter once, even when Prepare and a reader meet on different threads: the
    /// later one waits for the result. Without Prepare, the first read paints on the reader's own
    /// thread. Prepare runs both painters at once, so they must not share changeable state.
    /// </summary>
    private static readonly Lazy<Sprite> BustSprite = new(() => UiIcons.Paint("Investor", "InvestorBust", Bust, Resolution, 3));
    private static readonly Lazy<Sprite> SafeSprite = new(() => UiIcons.Paint("Investor safe", "InvestorSafe", SafeBox, Resolution, 3));

    public static Sprite BustImage => BustSprite.Value;

    /// <summary>Paints both pictures now (the stage's preparation does it on another thread, so the build finds them ready).</summary>
    public static void Prepare() => Parallel.Invoke(() => _ = BustSprite.Value, () => _ = SafeSprite.Value);

    public static Sprite SafeImage => SafeSprite.Value;

    /// <summary>
    /// Dividing by the radii turns the ellipse into a unit circle, so one length test is enough.
    /// The edge itself counts as outside, and both radii must be above 0.
    /// </summary>
    private static bool Ellipse(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var d = (p - centre) / new Vector2(rx, ry);
        return d.LengthSquared() < 1f;
    }

    private static Color Bust(Vector2 p)
    {
        // The top hat, over everything else.
        if (MathF.Abs(p.X) < 0.34f && p.Y > -0.92f && p.Y < -0.24f)
            return p.Y > -0.38f && p.Y < -0.27f ? UiTheme.Gold : (p.X < -0.2f ? Color.FromHex("#3A3645") : HatColor);
        // Must come before the head, whose top at y -0.28 reaches behind the brim (-0.29 to
        // -0.15).
        if (Ellipse(p, new Vector2(0f, -0.22f), 0.58f, 0.07f)) return HatColor;

        // Face: eyes, moustache, smile, cheeks, then the head itself and the ears.
        if (Ellipse(p, new Vector2(-0.13f, 0.04f), 0.045f, 0.055f) || Ellipse(p, new Vector2(0.13f, 0.04f), 0.045f, 0.055f))
            return Ellipse(p, new Vector2(-0.145f, 0.025f), 0.015f, 0.015f) || Ellipse(p, new Vector2(0.115f, 0.025f), 0.015f, 0.015f) ? Color.White : Eye;
        if (Ellipse(p, new Vector2(-0.1f, 0.2f), 0.13f, 0.055f) || Ellipse(p, new Vector2(0.1f, 0.2f), 0.13f, 0.055f)) return Hair;
        // The smile is the lower arc of a ring around the moustache's centre; at x 0 it runs from
        // y 0.30 to 0.33.
        float smile = Vector2.Distance(p, new Vector2(0f, 0.2f));
        if (p.Y > 0.27f && smile > 0.1f && smile < 0.13f && MathF.Abs(p.X) < 0.09f) return Color.FromHex("#9A4B3C");
        if (Ellipse(p, new Vector2(-0.22f, 0.17f), 0.07f, 0.05f) || Ellipse(p, new Vector2(0.22f, 0.17f), 0.07f, 0.05f)) return Cheek;
        if (Ellipse(p, new Vector2(0f, 0.1f), 0.35f, 0.38f)) return p.X > 0.22f ? SkinShade : SkinColor;
        // Tested after the head, so just the outer part of each ear shows.
        if (Ellipse(p, new Vector2(-0.35f, 0.1f), 0.07f, 0.1f) || Ellipse(p, new Vector2(0.35f, 0.1f), 0.07f, 0.1f)) return SkinShade;

        // Suit, shirt and gold tie.
        if (Ellipse(p, new Vector2(0f, 1.12f), 0.9f, 0.68f))
        {
            // Depth below the collar point; the widths of tie and shirt grow with it. At y 0.96, v
            // is 0.5: the tie reaches x 0.125, the shirt 0.275 and the dark lapel edge 0.315.
            float v = p.Y - 0.46f;
            if (v > 0f && MathF.Abs(p.X) < 0.065f + v * 0.12f && p.Y < 1f) return MathF.Abs(p.Y - 0.52f) < 0.04f ? UiTheme.GoldDark : UiTheme.Gold;
            if (v > 0f && MathF.Abs(p.X) < v * 0.55f) return UiTheme.Panel;
            if (MathF.Abs(MathF.Abs(p.X) - v * 0.55f) < 0.04f && v > 0f) return SuitDark;
            return SuitColor;
        }
        if (MathF.Abs(p.X) < 0.13f && p.Y > 0.4f && p.Y < 0.56f) return SkinShade;
        return Color.Clear;
    }

    private static Color SafeBox(Vector2 p)
    {
        // Coins piled on the top, then the box with its rim, door, dial and handle.
        for (int i = 0; i < 3; i++)
        {
            // Centres at x -0.42, 0 and 0.42, the middle one raised by 0.12. The coins overlap,
            // and the lower index wins: the left coin covers the middle one, which covers the
            // right.
            var coin = new Vector2(-0.42f + i * 0.42f, -0.7f - (i == 1 ? 0.12f : 0f));
            if (Ellipse(p, coin, 0.26f, 0.1f)) return p.Y < coin.Y ? UiTheme.GoldLight : UiTheme.Gold;
            if (MathF.Abs(p.X - coin.X) < 0.26f && p.Y > coin.Y && p.Y < coin.Y + 0.1f) return UiTheme.GoldDark;
        }
        if (MathF.Abs(p.X) > 0.82f || p.Y < -0.62f || p.Y > 0.9f) return Color.Clear;
        // Cuts the corners off the lowest strip, leaving a narrower base under the box.
        if (p.Y > 0.82f && MathF.Abs(p.X) > 0.55f) return Color.Clear;
        // From here the rectangles are nested: each test takes what lies outside the next smaller
        // one, so rim must precede face, and face the door.
        if (MathF.Abs(p.X) > 0.72f || p.Y < -0.52f || p.Y > 0.74f) return SafeRim;
        if (MathF.Abs(p.X) > 0.6f || p.Y < -0.4f || p.Y > 0.62f) return SafeFace;
        float dial = Vector2.Distance(p, new Vector2(-0.08f, 0.1f));
        if (dial < 0.07f) return SafeRim;
        // The sine of six times the angle peaks in size twelve times round the circle, which gives
        // twelve dark notches, kept to the outer ring between 0.2 and 0.26.
        if (dial < 0.26f) return MathF.Abs(MathF.Sin(MathF.Atan2(p.Y - 0.1f, p.X + 0.08f) * 6f)) > 0.85f && dial > 0.2f ? UiTheme.GoldDark : UiTheme.Gold;
        if (MathF.Abs(p.X - 0.42f) < 0.05f && MathF.Abs(p.Y - 0.1f) < 0.22f) return UiTheme.GoldDark;
        return SafeDoor;
    }
}
