using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Rect = Engine.Core.Rect;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed relative to its parent's rectangle in canvas units (y up).
///
/// The anchors are fractions of the parent's rectangle; with both anchors at one point the element
/// keeps its size (<see cref="SizeDelta"/>), with them apart it stretches and the size delta is what
/// it adds to the anchored span. <see cref="AnchoredPosition"/> places the <see cref="Pivot"/>
/// relative to the anchor point. Scale and rotation are those of the object's <see cref="Scenes.Transform"/>,
/// and the element's pivot is kept in the transform's local position, so world positions, transform
/// tweens and parenting work for UI objects as for any other. World units of a screen canvas are
/// screen pixels with y up and the origin at the bottom left.
/// </summary>
public sealed class RectTransform : Component, ITweenTargetAlias, ITransformWatcher
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private UiSystem? _ui;
    private int _stamp = -1;
    private Transform? _parentAtCompute;
    private RectTransform? _parentRect;
    private Rect _rect;
    private Vector2 _anchorReference;
    private Vector2 _written;
    private bool _hasWritten;

    /// <summary>Creates a UI object with a rect under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(parent.GameObject.Runtime, name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The rect of <paramref name="gameObject"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject gameObject) => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    object ITweenTargetAlias.TweenTarget => Transform;

    /// <summary>The canvas whose root this rect is; the canvas sets its size and place.</summary>
    internal Canvas? DrivingCanvas { get; set; }

    internal UiSystem Ui => _ui ??= UiSystem.For(Runtime);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetShape(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetShape(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetShape(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetShape(ref _sizeDelta, value);
    }

    /// <summary>Where the pivot stands relative to the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            PullFromTransform();
            return _anchoredPosition;
        }
        set
        {
            if (!IsAttached)
            {
                _anchoredPosition = value;
                return;
            }
            PullFromTransform();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            PositionChanged();
            PushToTransform();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SetSizeAndPosition(_sizeDelta - offset, _anchoredPosition + offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SetSizeAndPosition(_sizeDelta + offset, _anchoredPosition + offset * _pivot);
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsureComputed();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    public RectTransform? Parent
    {
        get
        {
            RefreshParent();
            return _parentRect;
        }
    }

    public int SiblingIndex
    {
        get => Transform.GetSiblingIndex();
        set
        {
            Transform.SetSiblingIndex(value);
            Ui.Touch();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The canvas this rect is drawn on (the outermost one), or null when it is on none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Sets the size along one axis (0 across, 1 up) whatever the anchors, keeping them.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Stretches the rect over the whole parent, with no margin.</summary>
    public void StretchToParent()
    {
        PullFromTransform();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetSizeAndPosition(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The bounding rectangle on the screen in pixels, origin at the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float h = ScreenHeight();
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, h - y1, x1, h - y0);
        }
    }

    /// <summary>The point of the screen (pixels, top-left origin) in this rect's space; false when it cannot be told.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var world = new Vector3(screenPoint.X, ScreenHeight() - screenPoint.Y, 0f);
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(world, inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A point of this rect's space on the screen (pixels, top-left origin).</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorldMatrix);
        return new Vector2(w.X, ScreenHeight() - w.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Brings the transform's position in line with the rect, after a change that moved the anchors.</summary>
    internal void PushToTransform()
    {
        if (DrivingCanvas is not null || Ui.InLayoutPass) return;
        EnsureComputed();
        var want = _anchorReference + _anchoredPosition;
        var local = Transform.LocalPosition;
        // Noted before the write, so the transform's watcher sees the rect's own write and not a move from outside.
        _written = want;
        _hasWritten = true;
        if (local.X != want.X || local.Y != want.Y) Transform.LocalPosition = new Vector3(want.X, want.Y, local.Z);
    }

    /// <summary>Takes a move of the transform made from outside (a world move, a tween of the position) into the anchored position.</summary>
    internal void PullFromTransform()
    {
        if (!_hasWritten || DrivingCanvas is not null) return;
        var local = Transform.LocalPosition;
        if (local.X == _written.X && local.Y == _written.Y) return;
        _anchoredPosition += new Vector2(local.X - _written.X, local.Y - _written.Y);
        _written = new Vector2(local.X, local.Y);
        PositionChanged();
    }

    /// <summary>Sets the computed shape of a canvas root: a rect of <paramref name="size"/> units about its centre.</summary>
    internal void SetCanvasShape(Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        if (_sizeDelta != size)
        {
            _sizeDelta = size;
            Ui.Touch();
        }
    }

    /// <summary>Sets one axis of the size and the anchored position in a layout pass, with the anchors at the upper left.</summary>
    internal void SetDrivenAlongAxis(int axis, float position, float? size)
    {
        PullFromTransform();
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var sd = _sizeDelta;
        var ap = _anchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            if (size is { } s) sd.X = s;
            ap.X = position + sd.X * _pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            if (size is { } s) sd.Y = s;
            ap.Y = -position - sd.Y * (1f - _pivot.Y);
        }
        if (aMin == _anchorMin && aMax == _anchorMax && sd == _sizeDelta && ap == _anchoredPosition) return;
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        Ui.Touch();
    }

    protected override void Awake()
    {
        Transform.Watcher = this;
        PushToTransform();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Transform.Watcher, this)) Transform.Watcher = null;
    }

    // A move from outside (a tween, a world move) of an element that a layout group places must be undone by the next
    // layout pass, which must therefore run: the canvas skips its pass while the stamp stands still.
    void ITransformWatcher.LocalPositionChanged()
    {
        if (!_hasWritten || DrivingCanvas is not null) return;
        var local = Transform.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y) PositionChanged();
    }

    /// <summary>
    /// A change of the anchored position alone moves only this element's transform: no rect depends on it (a child's
    /// rect is relative to this rect, not to where it stands). A layout group on the parent places its children, so
    /// then the next pass must run to put the element back where the group wants it.
    /// </summary>
    private void PositionChanged()
    {
        if (Transform.Parent?.GameObject.GetComponent<LayoutGroup>() is not null) Ui.Touch();
    }

    void ITransformWatcher.HierarchyChanged() => Ui.Touch();

    void ITransformWatcher.ComponentsChanged() => Ui.Touch();

    protected override void OnEnable() => Ui.Touch();

    protected override void OnDisable() => Ui.Touch();

    private void SetShape(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        if (!IsAttached)
        {
            field = value;
            return;
        }
        PullFromTransform();
        field = value;
        Ui.Touch();
        PushSubtree(this);
    }

    private void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Ui.Touch();
        PushSubtree(this);
    }

    private static void PushSubtree(RectTransform rt)
    {
        if (rt.Ui.InLayoutPass) return;
        rt.PushToTransform();
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<RectTransform>() is { } c) PushSubtree(c);
    }

    private void RefreshParent()
    {
        var p = Transform.Parent;
        if (ReferenceEquals(p, _parentAtCompute) && (_parentRect is null || !_parentRect.IsDestroyed)) return;
        _parentRect = p?.GameObject.GetComponent<RectTransform>();
        _parentAtCompute = p;
        _stamp = -1;
    }

    private Vector2 ParentSize() => Parent?.Rect.Size ?? Vector2.Zero;

    private void EnsureComputed()
    {
        RefreshParent();
        var ui = Ui;
        if (_stamp == ui.Stamp) return;
        if (DrivingCanvas is not null)
        {
            _rect = new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            _anchorReference = Vector2.Zero;
        }
        else
        {
            var pr = _parentRect?.Rect ?? default;
            var min = new Vector2(pr.X, pr.Y);
            var size = new Vector2(pr.Width, pr.Height);
            var aMin = min + _anchorMin * size;
            var aMax = min + _anchorMax * size;
            var own = aMax - aMin + _sizeDelta;
            _anchorReference = aMin + (aMax - aMin) * _pivot;
            _rect = new Rect(-_pivot.X * own.X, -_pivot.Y * own.Y, own.X, own.Y);
        }
        _stamp = ui.Stamp;
    }

    private float ScreenHeight() => Canvas?.ScreenSize.Y ?? Ui.ScreenSize.Y;
}
