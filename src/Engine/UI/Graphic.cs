using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Rect = Engine.Core.Rect;

namespace Engine.UI;

/// <summary>
/// Something a UI element draws (an image, a text, a mesh). It owns a colour and whether it catches
/// pointer hits; a control (a button) may tint it by its visual state on top of that colour.
/// </summary>
public abstract class Graphic : Engine.Scenes.Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so whatever handles events on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => _rect ??= RectTransform.Of(GameObject);

    /// <summary>The colour a control's visual state multiplies in (white when none).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour as drawn before canvas groups: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color TintedColor => Color * StateTint;

    /// <summary>The alpha it is drawn with: its own times its state tint's times that of every canvas group above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Color.A * StateTint.A;
            for (var t = Transform; t is not null && a > 0f; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is not { Enabled: true }) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            return a;
        }
    }

    /// <summary>True when the graphic is drawn: enabled, active, on a canvas and not fully transparent.</summary>
    public bool IsVisible => IsActiveAndEnabled && Rect.Canvas is { IsActiveAndEnabled: true } && EffectiveAlpha > 0f;

    /// <summary>Whether a point of the rect's own space is on the graphic; the whole rect by default.</summary>
    public virtual bool HitTest(Vector2 local) => Rect.Rect.Contains(local);

    internal void DrawGraphic(in GraphicDrawContext context) => OnDraw(context);

    protected abstract void OnDraw(in GraphicDrawContext context);

    /// <summary>The colour to paint with: tinted, with the canvas groups' alpha.</summary>
    protected Color PaintColor(in GraphicDrawContext context, Color? color = null)
    {
        var c = (color ?? Color) * StateTint;
        return c with { A = c.A * context.Alpha };
    }

    /// <summary>Layout may depend on what the graphic shows; call after a change of it.</summary>
    protected void MarkLayoutChanged() => _rect?.Ui.Touch();

    protected override void Awake() => _rect ??= RectTransform.Of(GameObject);
}

/// <summary>What a canvas hands a graphic to draw with: the painter, the element's placement on the screen and the inherited alpha.</summary>
public readonly struct GraphicDrawContext
{
    private readonly Matrix4x4 _matrix;
    private readonly float _screenHeight;

    internal GraphicDrawContext(IOverlayPainter painter, Matrix4x4 matrix, float screenHeight, float alpha, List<Vector2> scratch)
    {
        Painter = painter;
        _matrix = matrix;
        _screenHeight = screenHeight;
        Alpha = alpha;
        Scratch = scratch;
    }

    public IOverlayPainter Painter { get; }

    /// <summary>The product of the canvas groups' alpha above the element.</summary>
    public float Alpha { get; }

    /// <summary>A list a graphic may fill with points while it draws.</summary>
    internal List<Vector2> Scratch { get; }

    /// <summary>True when the element is neither rotated nor mirrored on the screen, so rectangles stay rectangles.</summary>
    public bool IsAxisAligned => MathF.Abs(_matrix.M12) < 1e-5f && MathF.Abs(_matrix.M21) < 1e-5f && _matrix.M11 > 0f && _matrix.M22 > 0f;

    /// <summary>Screen pixels per unit of the element's own space, across and up.</summary>
    public Vector2 Scale => new(MathF.Sqrt(_matrix.M11 * _matrix.M11 + _matrix.M12 * _matrix.M12), MathF.Sqrt(_matrix.M21 * _matrix.M21 + _matrix.M22 * _matrix.M22));

    /// <summary>A point of the element's own space on the screen (pixels, top-left origin).</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _matrix);
        return new Vector2(w.X, _screenHeight - w.Y);
    }

    /// <summary>The screen rectangle around a rectangle of the element's own space.</summary>
    public Rect ScreenBounds(Rect local)
    {
        var a = ToScreen(new Vector2(local.XMin, local.YMin));
        var b = ToScreen(new Vector2(local.XMax, local.YMax));
        if (IsAxisAligned) return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var c = ToScreen(new Vector2(local.XMin, local.YMax));
        var d = ToScreen(new Vector2(local.XMax, local.YMin));
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}

/// <summary>The per-canvas part of drawing: painter and screen height, turned into a context per element.</summary>
internal readonly struct UiDrawContext(IOverlayPainter painter, float screenHeight, List<Vector2> scratch)
{
    public GraphicDrawContext For(RectTransform rt, float alpha) =>
        new(painter, rt.Transform.LocalToWorldMatrix, screenHeight, alpha, scratch);
}
