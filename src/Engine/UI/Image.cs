using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Rect = Engine.Core.Rect;

namespace Engine.UI;

/// <summary>A part of a texture to draw: its texture and the region of it (fractions 0..1, origin at the top left).</summary>
public sealed class Sprite(ITexture texture, Rect? region = null, string name = "")
{
    public ITexture Texture { get; } = texture;
    public Rect Region { get; } = region ?? new Rect(0, 0, 1, 1);
    public string Name { get; } = name;

    /// <summary>Size in pixels of the region.</summary>
    public Vector2 Size => new(Texture.Width * Region.Width, Texture.Height * Region.Height);

    public override string ToString() => Name;
}

public enum ImageType
{
    /// <summary>The whole rect.</summary>
    Simple,
    /// <summary>A part of the rect given by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A sweep about the centre, like a clock hand.</summary>
    Radial360,
}

/// <summary>Where a fill starts: for horizontal fills Left or Right, vertical Bottom or Top, radial any of the four.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A filled rectangle: a solid colour, rounded corners, or a sprite tinted by the colour; optionally
/// only a part of it (a progress bar, a radial timer).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private const int ArcSegments = 8;
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            MarkLayoutChanged();
        }
    }

    /// <summary>Radius of the corners in the rect's units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>For radial fills: the sweep runs clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    public float MinWidth => 0f;
    public float PreferredWidth => _sprite?.Size.X ?? 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => _sprite?.Size.Y ?? 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public void CalculateLayoutInput(int axis) { }

    protected override void OnDraw(in GraphicDrawContext context)
    {
        var local = Rect.Rect;
        if (local.Width <= 0f || local.Height <= 0f) return;
        var color = PaintColor(context);
        if (color.A <= 0f) return;
        var painter = context.Painter;
        float radius = MathF.Min(CornerRadius, MathF.Min(local.Width, local.Height) / 2f);

        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (FillMethod == FillMethod.Radial360)
            {
                if (_fillAmount < 1f)
                {
                    DrawRadial(context, local, radius, color);
                    return;
                }
            }
            else if (_fillAmount < 1f)
            {
                var part = LinearPart(local);
                if (_sprite is not null && context.IsAxisAligned)
                {
                    painter.DrawTexture(_sprite.Texture, context.ScreenBounds(part), SpriteRegion(local, part), color);
                    return;
                }
                // Clip the full shape to the filled part, so rounded bars keep their round ends.
                painter.PushClip(context.ScreenBounds(part));
                DrawWhole(context, local, radius, color);
                painter.PopClip();
                return;
            }
        }
        DrawWhole(context, local, radius, color);
    }

    private void DrawWhole(in GraphicDrawContext context, Rect local, float radius, Color color)
    {
        var painter = context.Painter;
        if (_sprite is not null)
        {
            painter.DrawTexture(_sprite.Texture, context.ScreenBounds(local), _sprite.Region, color);
            return;
        }
        if (context.IsAxisAligned)
        {
            var screen = context.ScreenBounds(local);
            if (radius > 0f) painter.FillRoundedRect(screen, radius * context.Scale.Y, color);
            else painter.FillRect(screen, color);
            return;
        }
        var points = context.Scratch;
        points.Clear();
        AddOutline(points, local, radius);
        for (int i = 0; i < points.Count; i++) points[i] = context.ToScreen(points[i]);
        painter.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), color);
    }

    private Rect LinearPart(Rect r)
    {
        float a = _fillAmount;
        return (FillMethod, FillOrigin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Right) => new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height),
            (FillMethod.Horizontal, _) => new Rect(r.X, r.Y, r.Width * a, r.Height),
            (FillMethod.Vertical, FillOrigin.Top) => new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a),
            _ => new Rect(r.X, r.Y, r.Width, r.Height * a),
        };
    }

    // The sprite region of a part of the rect; sprite regions count rows from the top, the rect from the bottom.
    private Rect SpriteRegion(Rect whole, Rect part)
    {
        var reg = _sprite!.Region;
        float u0 = (part.XMin - whole.XMin) / whole.Width, u1 = (part.XMax - whole.XMin) / whole.Width;
        float v0 = (whole.YMax - part.YMax) / whole.Height, v1 = (whole.YMax - part.YMin) / whole.Height;
        return new Rect(reg.X + reg.Width * u0, reg.Y + reg.Height * v0, reg.Width * (u1 - u0), reg.Height * (v1 - v0));
    }

    private void DrawRadial(in GraphicDrawContext context, Rect local, float radius, Color color)
    {
        var points = context.Scratch;
        points.Clear();
        var c = local.Center;
        float hw = local.Width / 2f, hh = local.Height / 2f;
        bool round = radius >= MathF.Min(hw, hh) - 1e-3f;
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        float sweep = _fillAmount * MathF.PI * 2f * (FillClockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 36f)));
        points.Add(context.ToScreen(c));
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Vector2 p;
            if (round)
            {
                p = c + new Vector2(d.X * hw, d.Y * hh);
            }
            else
            {
                // Out along the ray to the rectangle's edge.
                float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
                float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
                p = c + d * MathF.Min(tx, ty);
            }
            points.Add(context.ToScreen(p));
        }
        context.Painter.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), color);
    }

    private static void AddOutline(List<Vector2> points, Rect r, float radius)
    {
        if (radius <= 0f)
        {
            points.Add(new Vector2(r.XMin, r.YMin));
            points.Add(new Vector2(r.XMax, r.YMin));
            points.Add(new Vector2(r.XMax, r.YMax));
            points.Add(new Vector2(r.XMin, r.YMax));
            return;
        }
        Corner(points, new Vector2(r.XMax - radius, r.YMin + radius), radius, -MathF.PI / 2f);
        Corner(points, new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f);
        Corner(points, new Vector2(r.XMin + radius, r.YMax - radius), radius, MathF.PI / 2f);
        Corner(points, new Vector2(r.XMin + radius, r.YMin + radius), radius, MathF.PI);

        static void Corner(List<Vector2> into, Vector2 centre, float radius, float from)
        {
            for (int i = 0; i <= ArcSegments; i++)
            {
                float a = from + MathF.PI / 2f * i / ArcSegments;
                into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }
}
