using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Rect = Engine.Core.Rect;

namespace Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: a viewport (its own rect unless another is given, usually with a <see cref="Mask"/>)
/// through which its <see cref="Content"/> is dragged or scrolled with the wheel, along the enabled
/// axes. Released with speed, the content glides on and slows down. Runs on real time. The content is a
/// child of the viewport (or sits under parents that neither scale nor rotate it).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2? _lastReported;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of its speed a gliding content keeps after a second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Where the view is over the content, per axis 0..1: 0 at the left and the bottom, 1 at the right and the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var view = ViewRect();
        // From where the press began, so the content keeps up with the finger from the first pixel.
        if (view is null || !view.ScreenPointToLocal(e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var view = ViewRect();
        if (view is null || !view.ScreenPointToLocal(e.Position, out var pointer)) return;
        // The pointer's travel in the view's space, as the content's parent sees it.
        var delta = ViewDeltaToContentParent(pointer - _pointerStart);
        var position = _contentStart + delta;
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var size = ViewBounds().Size;
            if (offset.X != 0f) position.X -= Rubber(offset.X, size.X);
            if (offset.Y != 0f) position.Y -= Rubber(offset.Y, size.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var position = Content.AnchoredPosition;
        float step = e.ScrollDelta * ScrollSensitivity;
        if (Vertical) position.Y -= step;
        else if (Horizontal) position.X += step;
        if (MovementType == ScrollMovement.Clamped || MovementType == ScrollMovement.Elastic)
            position += Offset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                if (!AxisOn(axis)) continue;
                float p = axis == 0 ? position.X : position.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                if (MovementType == ScrollMovement.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var fresh = (position - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        var now = Content.AnchoredPosition;
        _previousPosition = now;
        if (_lastReported is { } last && last != now) OnValueChanged.Invoke(NormalizedPosition);
        _lastReported = now;
    }

    private bool AxisOn(int axis) => axis == 0 ? Horizontal : Vertical;

    private RectTransform? ViewRect() => Viewport ?? GetComponent<RectTransform>();

    private void SetContentPosition(Vector2 position)
    {
        var c = Content!;
        var current = c.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        c.AnchoredPosition = position;
    }

    private Vector2 ViewDeltaToContentParent(Vector2 viewDelta)
    {
        var view = ViewRect()!;
        var parent = Content!.Transform.Parent;
        if (parent is null || parent == view.Transform) return viewDelta;
        var a = parent.InverseTransformPoint(view.Transform.TransformPoint(Vector3.Zero));
        var b = parent.InverseTransformPoint(view.Transform.TransformPoint(new Vector3(viewDelta, 0f)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    /// <summary>The view's rect in its own space.</summary>
    private Rect ViewBounds() => ViewRect()?.Rect ?? default;

    /// <summary>
    /// The content's bounds in the view's space, moved by <paramref name="delta"/> of its anchored position;
    /// null while the view is squashed flat (scaled to nothing as it pops in), when there is no such space.
    /// </summary>
    private Rect? ContentBounds(Vector2 delta)
    {
        var view = ViewRect()!;
        var c = Content!;
        if (!Matrix4x4.Invert(view.Transform.LocalToWorldMatrix, out var toView)) return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in corners)
        {
            var p = Vector3.Transform(w, toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0 + delta.X, y0 + delta.Y, x1 + delta.X, y1 + delta.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to fill the view; zero when it does.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content is null || ViewRect() is null) return Vector2.Zero;
        var view = ViewBounds();
        if (ContentBounds(delta) is not { } content) return Vector2.Zero;
        var pivot = Content.Pivot;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!AxisOn(axis)) continue;
            float vMin = axis == 0 ? view.XMin : view.YMin, vMax = axis == 0 ? view.XMax : view.YMax;
            float cMin = axis == 0 ? content.XMin : content.YMin, cMax = axis == 0 ? content.XMax : content.YMax;
            float excess = (vMax - vMin) - (cMax - cMin);
            if (excess > 0f)
            {
                // Content smaller than the view: it rests where its pivot puts it.
                float p = axis == 0 ? pivot.X : pivot.Y;
                cMin -= excess * p;
                cMax += excess * (1f - p);
            }
            float o = 0f;
            if (cMin > vMin + 0.001f) o = vMin - cMin;
            else if (cMax < vMax - 0.001f) o = vMax - cMax;
            if (axis == 0) offset.X = o;
            else offset.Y = o;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null || ViewRect() is null) return 0f;
        var view = ViewBounds();
        if (ContentBounds(Vector2.Zero) is not { } content) return 0f;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        if (hidden <= 0f) return cMin > vMin ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || ViewRect() is null) return;
        var view = ViewBounds();
        if (ContentBounds(Vector2.Zero) is not { } content) return;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        float wantMin = vMin - Mathf.Clamp01(value) * MathF.Max(hidden, 0f);
        float move = wantMin - cMin;
        var position = Content.AnchoredPosition;
        if (axis == 0) position.X += move;
        else position.Y += move;
        Content.AnchoredPosition = position;
        _velocity = Vector2.Zero;
    }

    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    // A critically damped spring towards the target that arrives in about smoothTime seconds.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
