using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Ravnix.UI;

/// <summary>
/// What the gift road is painted with: how far it is filled and where the glow band runs, both as
/// fractions of the road from 0 to 1. One belongs to each window; <see cref="Reset"/> puts it back.
/// </summary>
public sealed class RoadMaterial
{
    public const float DefaultFill = 0.5f;

    public float FillAmount { get; set; } = DefaultFill;
    public float GlowPosition { get; set; }

    public void Reset()
    {
        GlowPosition = 0f;
        FillAmount = DefaultFill;
    }
}

/// <summary>
/// The road of the gift days: a smooth curve through its control points (in day order), sampled at an even
/// spacing, with a fill that grows as days are claimed and a glow that sweeps along it. Points are in world
/// space of the canvas (pixels, y up).
/// </summary>
public sealed class RoadGenerator : Component
{
    public const string FILL_AMOUNT_KEY = "_FillAmount";
    public const string GLOW_POSITION_KEY = "_SecondLayerPosition";

    public RoadMaterial fillMaterial = new();
    public float distancePerPoint = 1f;
    public List<RectTransform> points = new();
    public UICurveRenderer? curveRenderer;

    private Tween? _fillTween;
    private Tween? _glowTween;

    public List<Vector2> GeneratedPoints { get; private set; } = new();

    public void RegenarateCurve()
    {
        if (points.Count < 2) return;
        GeneratedPoints = GenerateSpline(points.Select(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Y)).ToList(), distancePerPoint);
        curveRenderer?.SetVerticesDirty();
    }

    /// <summary>
    /// Points along a Catmull-Rom curve through <paramref name="controlPoints"/>, each at least the even spacing
    /// from the one before, where the spacing splits the polyline's length into about one point per
    /// <paramref name="targetDistancePerPoint"/>.
    /// </summary>
    public static List<Vector2> GenerateSpline(List<Vector2> controlPoints, float targetDistancePerPoint)
    {
        var result = new List<Vector2>();
        int count = controlPoints.Count;
        if (count < 2) return result;
        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector2.Distance(controlPoints[i - 1], controlPoints[i]);
        int n = Math.Max(2, (int)Math.Round(total / Math.Max(targetDistancePerPoint, 1e-3f), MidpointRounding.ToEven));
        float spacing = total / (n - 1);
        result.Add(controlPoints[0]);
        var last = controlPoints[0];
        for (int i = 0; i < count - 1; i++)
        {
            var p0 = controlPoints[Math.Max(i - 1, 0)];
            var p1 = controlPoints[i];
            var p2 = controlPoints[i + 1];
            var p3 = controlPoints[Math.Min(i + 2, count - 1)];
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var sample = CatmullRom(p0, p1, p2, p3, t);
                if (Vector2.Distance(sample, last) < spacing) continue;
                result.Add(sample);
                last = sample;
            }
        }
        return result;
    }

    public static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>The road fraction of the generated point nearest to <paramref name="point"/>; 0 before the road is built.</summary>
    public float Project(Vector2 point)
    {
        var generated = GeneratedPoints;
        if (generated.Count < 2) return 0f;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < generated.Count; i++)
        {
            float d = Vector2.Distance(generated[i], point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best / (float)(generated.Count - 1);
    }

    public float Project(RectTransform rect) => Project(new Vector2(rect.Transform.Position.X, rect.Transform.Position.Y));

    public void SetFill(float value, float duration, Action? callback = null)
    {
        _fillTween?.Kill();
        _fillTween = Tweens.To(() => fillMaterial.FillAmount, v => fillMaterial.FillAmount = v, value, duration).SetTarget(this);
        if (callback is not null) _fillTween.OnComplete(callback);
    }

    /// <summary>Moves the glow band to <paramref name="position"/> at a steady pace: <paramref name="factor"/> seconds per whole road.</summary>
    public void SetGlowPosition(float position, float factor, Action? callback = null)
    {
        _glowTween?.Kill();
        float duration = Math.Abs(position - fillMaterial.GlowPosition) * factor;
        _glowTween = Tweens.To(() => fillMaterial.GlowPosition, v => fillMaterial.GlowPosition = v, position, duration).SetEase(Ease.Linear).SetTarget(this);
        if (callback is not null) _glowTween.OnComplete(callback);
    }

    protected override void OnDestroy()
    {
        _fillTween?.Kill();
        _glowTween?.Kill();
        fillMaterial.Reset();
    }
}

/// <summary>
/// Paints the gift road as a strip along the generated points: warm grey with pale lane marks, golden up
/// to the fill, lit where the glow band passes. It keeps the strip's edges and texture coordinates the way
/// a mesh of the road would hold them.
/// </summary>
public sealed class UICurveRenderer : Graphic
{
    public RoadGenerator? _generator;
    public float width = 10f;

    public readonly List<Vector2> leftSide = new();
    public readonly List<Vector2> rightSide = new();
    public readonly List<Vector2> perpendiculars = new();

    /// <summary>The strip's texture coordinate along the road at each point, 0 at the start and 1 at the end.</summary>
    public readonly List<float> along = new();

    public static readonly Color RoadColor = Color.FromHex("#B8AA98");
    public static readonly Color FilledColor = Color.FromHex("#FFC531");
    public static readonly Color GlowColor = Color.FromHex("#FFF3C4");
    public static readonly Color LaneColor = Color.FromHex("#F4EEE4");

    private bool _dirty = true;
    private Matrix4x4 _builtFor;

    public void SetVerticesDirty() => _dirty = true;

    public UICurveRenderer() => RaycastTarget = false;

    /// <summary>Rebuilds the strip's edges in the renderer's own space from the generator's points.</summary>
    public void Rebuild()
    {
        _dirty = false;
        _builtFor = Rect.Transform.LocalToWorldMatrix;
        leftSide.Clear();
        rightSide.Clear();
        perpendiculars.Clear();
        along.Clear();
        var generated = _generator?.GeneratedPoints;
        if (generated is null || generated.Count < 2 || !Matrix4x4.Invert(_builtFor, out var toLocal)) return;
        var local = generated.Select(p => { var v = Vector3.Transform(new Vector3(p, 0f), toLocal); return new Vector2(v.X, v.Y); }).ToList();
        float half = width / 2f;
        var previousSide = Vector2.Zero;
        for (int i = 0; i < local.Count; i++)
        {
            var direction = Vector2.Zero;
            if (i + 1 < local.Count) direction += SafeNormalize(local[i + 1] - local[i]);
            if (i > 0) direction += SafeNormalize(local[i] - local[i - 1]);
            direction = SafeNormalize(direction);
            var side = new Vector2(-direction.Y, direction.X) * half;
            if (i > 0) side = SafeNormalize((previousSide + side) / 2f) * half;
            previousSide = side;
            perpendiculars.Add(side);
            leftSide.Add(local[i] - side);
            rightSide.Add(local[i] + side);
            along.Add(i / (float)(local.Count - 1));
        }
    }

    private static Vector2 SafeNormalize(Vector2 v) => v.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(v);

    protected override void OnDraw(in GraphicDrawContext context)
    {
        if (_dirty || _builtFor != Rect.Transform.LocalToWorldMatrix) Rebuild();
        int count = leftSide.Count;
        if (count < 2) return;
        float fill = _generator?.fillMaterial.FillAmount ?? 0f;
        float glow = _generator?.fillMaterial.GlowPosition ?? -1f;
        float radius = width / 2f * context.Scale.Y;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < count; i++)
        {
            var centre = context.ToScreen((leftSide[i] + rightSide[i]) / 2f);
            context.Painter.FillCircle(centre, radius, PaintColor(context, ColorAt(along[i], fill, glow)));
        }
        for (int i = 0; i + 1 < count; i++)
        {
            float u = (along[i] + along[i + 1]) / 2f;
            quad[0] = context.ToScreen(leftSide[i]);
            quad[1] = context.ToScreen(leftSide[i + 1]);
            quad[2] = context.ToScreen(rightSide[i + 1]);
            quad[3] = context.ToScreen(rightSide[i]);
            context.Painter.FillPolygon(quad, PaintColor(context, ColorAt(u, fill, glow)));
        }
        // Dashes down the middle of the part not yet filled.
        for (int i = 0; i + 1 < count; i += 2)
        {
            if (along[i] < fill) continue;
            var a = context.ToScreen((leftSide[i] + rightSide[i]) / 2f);
            var b = context.ToScreen((leftSide[i + 1] + rightSide[i + 1]) / 2f);
            context.Painter.DrawLine(a, b, Math.Max(2f, radius * 0.18f), PaintColor(context, LaneColor));
        }
    }

    private static Color ColorAt(float u, float fill, float glow)
    {
        var c = u <= fill ? FilledColor : RoadColor;
        float d = MathF.Abs(u - glow);
        const float band = 0.05f;
        return d < band ? Color.Lerp(c, GlowColor, 1f - d / band) : c;
    }
}

/// <summary>
/// The little car on the gift road: it stands at the last claimed day and drives to the next one on a claim.
/// Stop 0 is the road's start, stop k the card of day k.
/// </summary>
public sealed class CarMover : Component
{
    public RoadGenerator? roadGenerator;
    public RectTransform? carIcon;
    public float moveDuration = 1f;
    public List<RectTransform> giftDays = new();

    // For trying the road by hand in the developer tools; nothing in the game calls them.
    public int testCurrentDay;
    public int testTargetDay;
    public float testMoveDuration = 1f;

    private float _currentT;
    private Tween? _moveTween;

    /// <summary>Where on the road the car stands, 0 to 1.</summary>
    public float CurrentT => _currentT;

    /// <summary>True while the car faces left (turned about the vertical axis).</summary>
    public bool FacesLeft { get; private set; }

    public void SetToDayIndex(int dayIndex)
    {
        Runtime.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Setting car to day index: {0}", dayIndex));
        if (giftDays.Count == 0 || roadGenerator is null) return;
        _currentT = dayIndex <= 0 ? 0f : dayIndex >= giftDays.Count ? 1f : roadGenerator.Project(giftDays[dayIndex]);
        SetCarPosition(_currentT);
    }

    public void SetToDay(RectTransform giftDay)
    {
        if (roadGenerator is null) return;
        _currentT = roadGenerator.Project(giftDay);
        SetCarPosition(_currentT);
    }

    public void MoveToDay(RectTransform targetGiftDay, float duration)
    {
        if (roadGenerator is null) return;
        float target = roadGenerator.Project(targetGiftDay);
        _moveTween?.Kill();
        _moveTween = Tweens.To(() => _currentT, t =>
        {
            _currentT = t;
            SetCarPosition(t);
        }, target, duration <= 0 ? moveDuration : duration).SetEase(Ease.InOutSine).SetTarget(this);
    }

    public void SetCarPosition(float t)
    {
        var points = roadGenerator?.GeneratedPoints;
        if (points is null || points.Count < 2 || carIcon is null) return;
        int count = points.Count;
        float s = (count - 1) * t;
        int i = Math.Clamp((int)MathF.Floor(s), 0, count - 1);
        int j = Math.Clamp(i + 1, 0, count - 1);
        var p = Vector2.Lerp(points[i], points[j], Math.Clamp(s - i, 0f, 1f));
        carIcon.Transform.Position = new Vector3(p, 0f);
        if (i == j) return;
        FacesLeft = points[j].X < points[i].X;
        carIcon.Transform.LocalRotation = FacesLeft ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
    }

    public void TestSetToDay()
    {
        if (giftDays.Count > 0) SetToDay(giftDays[Math.Clamp(testCurrentDay, 0, giftDays.Count - 1)]);
    }

    public void TestMoveToDay()
    {
        if (giftDays.Count > 0) MoveToDay(giftDays[Math.Clamp(testTargetDay, 0, giftDays.Count - 1)], testMoveDuration);
    }

    protected override void OnDestroy() => _moveTween?.Kill();
}

/// <summary>The car of the gift road, drawn facing right: a rounded body in the accent colour, a cabin, two wheels.</summary>
public sealed class GiftCarGraphic : Graphic
{
    public static readonly Color Body = Color.FromHex("#F0584A");
    public static readonly Color Cabin = Color.FromHex("#BFE6FF");
    public static readonly Color Tyre = Color.FromHex("#4A3B2C");
    public static readonly Color Hub = Color.FromHex("#E3D6C2");

    public GiftCarGraphic() => RaycastTarget = false;

    protected override void OnDraw(in GraphicDrawContext context)
    {
        var r = Rect.Rect;
        float w = r.Width, h = r.Height;
        var o = new Vector2(r.XMin, r.YMin);
        Span<Vector2> poly = stackalloc Vector2[4];
        // Cabin: a trapezoid on top, the windscreen toward the front (right).
        poly[0] = context.ToScreen(o + new Vector2(w * 0.22f, h * 0.55f));
        poly[1] = context.ToScreen(o + new Vector2(w * 0.30f, h * 0.95f));
        poly[2] = context.ToScreen(o + new Vector2(w * 0.62f, h * 0.95f));
        poly[3] = context.ToScreen(o + new Vector2(w * 0.78f, h * 0.55f));
        context.Painter.FillPolygon(poly, PaintColor(context, Body));
        poly[0] = context.ToScreen(o + new Vector2(w * 0.30f, h * 0.58f));
        poly[1] = context.ToScreen(o + new Vector2(w * 0.35f, h * 0.86f));
        poly[2] = context.ToScreen(o + new Vector2(w * 0.58f, h * 0.86f));
        poly[3] = context.ToScreen(o + new Vector2(w * 0.70f, h * 0.58f));
        context.Painter.FillPolygon(poly, PaintColor(context, Cabin));
        // Body: a long box with rounded ends.
        poly[0] = context.ToScreen(o + new Vector2(w * 0.08f, h * 0.22f));
        poly[1] = context.ToScreen(o + new Vector2(w * 0.08f, h * 0.58f));
        poly[2] = context.ToScreen(o + new Vector2(w * 0.94f, h * 0.58f));
        poly[3] = context.ToScreen(o + new Vector2(w * 0.94f, h * 0.22f));
        context.Painter.FillPolygon(poly, PaintColor(context, Body));
        float scale = context.Scale.Y;
        context.Painter.FillCircle(context.ToScreen(o + new Vector2(w * 0.08f, h * 0.40f)), h * 0.18f * scale, PaintColor(context, Body));
        context.Painter.FillCircle(context.ToScreen(o + new Vector2(w * 0.94f, h * 0.40f)), h * 0.18f * scale, PaintColor(context, Body));
        // Headlight at the front.
        context.Painter.FillCircle(context.ToScreen(o + new Vector2(w * 0.92f, h * 0.45f)), h * 0.07f * scale, PaintColor(context, Ravnix.UI.Kit.UiTheme.GoldLight));
        foreach (float x in new[] { 0.27f, 0.75f })
        {
            var c = context.ToScreen(o + new Vector2(w * x, h * 0.2f));
            context.Painter.FillCircle(c, h * 0.2f * scale, PaintColor(context, Tyre));
            context.Painter.FillCircle(c, h * 0.08f * scale, PaintColor(context, Hub));
        }
    }
}
