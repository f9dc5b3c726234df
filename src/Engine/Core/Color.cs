/*
 * Holds an RGBA colour as an immutable value, with blending, scaling and conversion to and from
 * hex text. Neither construction nor arithmetic clamps the channels, so results may leave 0..1
 * until ToHex clamps them into bytes. TryFromHex wraps FromHex and turns its FormatException into
 * false, which the JSON colour converter relies on to report bad text.
 */
using System.Globalization;

namespace Engine.Core;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too, so opaque white times 0.5 is a half-transparent grey.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        byte Part(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Each channel takes two digits: "#FF800040" gives 1, 128/255, 0 and 64/255, while six
        // digits leave alpha at 1.
        return new Color(Part(0) / 255f, Part(2) / 255f, Part(4) / 255f, s.Length == 8 ? Part(6) / 255f : 1f);
    }

    public static bool TryFromHex(string hex, out Color color)
    {
        try { color = FromHex(hex); return true; }
        catch (FormatException) { color = default; return false; }
    }

    public string ToHex() => string.Create(CultureInfo.InvariantCulture,
        $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Clamping first keeps the cast in range, so 1.2 gives 255; 0.5 scales to 127.5 and rounds to
    /// the even 128, hex 80.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Round(Mathf.Clamp01(v) * 255f);
}
