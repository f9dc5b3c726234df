using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Ravnix.SceneFader;

/// <summary>How a <see cref="FaderPart"/> is drawn.</summary>
public enum FaderShape
{
    Rectangle,
    Circle,
    /// <summary>A spinner: a three-quarter ring turned by the part's angle.</summary>
    Ring,
    Text,
}

/// <summary>The alpha of a group of fader parts, like a canvas group over them.</summary>
public sealed class FaderGroup
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>
/// One drawn element of a fader overlay (a panel, a tile, a cloud, a spinner, a label), laid out against
/// the reference screen of 1080 x 1920 and stretched to the real one. <see cref="Position"/> is the
/// centre relative to <see cref="Anchor"/>, which is relative to the screen centre, both with y up; <see cref="Scale"/> scales about the centre;
/// <see cref="FillAmount"/> fills a rectangle from its left edge.
/// </summary>
public sealed class FaderPart
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public FaderShape Shape { get; set; }
    public Vector2 Size { get; set; } = new(ReferenceWidth, ReferenceHeight);
    public Vector2 Anchor { get; set; }
    public Vector2 Position { get; set; }
    public float Scale { get; set; } = 1f;
    public float Angle { get; set; }
    public float FillAmount { get; set; } = 1f;
    public Color Color { get; set; } = Color.Black;
    public float Alpha { get; set; } = 1f;
    public string Text { get; set; } = "";
    public float TextSize { get; set; } = 48f;
    public bool Active { get; set; } = true;

    /// <summary>A picture drawn over the part's rectangle instead of the flat colour, tinted by it.</summary>
    public ITexture? Texture { get; set; }

    /// <summary>The region of <see cref="Texture"/> shown, in 0..1 texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The part's own alpha times the alphas of the groups over it.</summary>
    public void Draw(IOverlayPainter painter, float groupAlpha = 1f)
    {
        float alpha = Alpha * groupAlpha;
        if (!Active || alpha <= 0f || Scale <= 0f) return;
        float sx = painter.ScreenWidth / ReferenceWidth;
        float sy = painter.ScreenHeight / ReferenceHeight;
        var centre = new Vector2(painter.ScreenWidth / 2f + (Anchor.X + Position.X) * sx, painter.ScreenHeight / 2f - (Anchor.Y + Position.Y) * sy);
        var size = new Vector2(Size.X * sx, Size.Y * sy) * Scale;
        var color = Color.WithAlpha(Color.A * Mathf.Clamp01(alpha));
        switch (Shape)
        {
            case FaderShape.Rectangle:
                if (FillAmount <= 0f) return;
                var area = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X * Mathf.Clamp01(FillAmount), size.Y);
                if (Texture is null) painter.FillRect(area, color);
                else painter.DrawTexture(Texture, area, UvRect, color);
                break;
            case FaderShape.Circle:
                painter.FillCircle(centre, MathF.Min(size.X, size.Y) / 2f, color);
                break;
            case FaderShape.Ring:
                DrawRing(painter, centre, MathF.Min(size.X, size.Y) / 2f, color);
                break;
            case FaderShape.Text:
                float textSize = TextSize * MathF.Min(sx, sy) * Scale;
                var measured = painter.MeasureText(Text, textSize, bold: true);
                painter.DrawText(Text, centre - measured / 2f, textSize, color, bold: true);
                break;
        }
    }

    public FaderPart Clone() => (FaderPart)MemberwiseClone();

    private void DrawRing(IOverlayPainter painter, Vector2 centre, float radius, Color color)
    {
        const int segments = 24;
        float thickness = MathF.Max(2f, radius * 0.2f);
        // The engine's angles turn counter-clockwise about the depth axis; the screen's y points down.
        float start = -Angle * MathF.PI / 180f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = start + i * 1.5f * MathF.PI / segments;
            float a1 = start + (i + 1) * 1.5f * MathF.PI / segments;
            painter.DrawLine(centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), centre + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), thickness, color);
        }
    }
}
