using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Where content sits in its box: a row (upper, middle, lower) and a column (left, centre, right).</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// What an element tells the layout about its size along each axis: the least it needs, what it would
/// like and its share of spare room. A negative value means "no opinion"; among the elements of one
/// object the one of highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called by the layout pass, children before parents, for axis 0 (across) then 1 (up).</summary>
    void CalculateLayoutInput(int axis);

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sizes set by hand for the layout groups, overriding what the element's graphics would say.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private RectTransform? _rect;
    private bool _ignoreLayout;
    private int _layoutPriority = 1;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;

    /// <summary>Leaves the element out of its parent's layout group; it keeps the place it is given by hand.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>Preferred width and height together, for tweens that collapse or grow an element.</summary>
    public Vector2 PreferredSize
    {
        get => new(_preferredWidth, _preferredHeight);
        set
        {
            PreferredWidth = value.X;
            PreferredHeight = value.Y;
        }
    }

    public int LayoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInput(int axis) { }

    protected override void Awake() => _rect = RectTransform.Of(GameObject);
    protected override void OnEnable() => Touch();
    protected override void OnDisable() => Touch();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Touch();
    }

    private void Touch() => _rect?.Ui.Touch();
}

/// <summary>Reads the layout sizes of an element from all its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) =>
        Get(rt, axis == 0 ? static e => e.MinWidth : static e => e.MinHeight, 0f);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        MathF.Max(GetMinSize(rt, axis), Get(rt, axis == 0 ? static e => e.PreferredWidth : static e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rt, int axis) =>
        Get(rt, axis == 0 ? static e => e.FlexibleWidth : static e => e.FlexibleHeight, 0f);

    internal static bool Ignores(RectTransform rt)
    {
        var components = rt.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutElement { IgnoreLayout: true, Enabled: true }) return true;
        return false;
    }

    private static float Get(RectTransform rt, Func<ILayoutElement, float> property, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        var components = rt.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            float v = property(e);
            if (v < 0f) continue;
            int p = e.LayoutPriority;
            if (p > best)
            {
                best = p;
                value = v;
            }
            else if (p == best && v > value)
            {
                value = v;
            }
        }
        return value;
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to what its content asks for (a list that grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _horizontalFit, _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => Set(ref _horizontalFit, value); }
    public FitMode VerticalFit { get => _verticalFit; set => Set(ref _verticalFit, value); }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        if (IsAttached) RectTransform.Of(GameObject).Ui.Touch();
    }

    internal void SetLayout(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>
/// Places its active children in a row or a column, with padding, spacing and an alignment, optionally
/// setting their sizes from their layout elements: each child gets its minimum, then up to its
/// preferred size as room allows, then a share of what is left by its flexible size.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private readonly List<RectTransform> _children = new();
    private RectTransform? _rect;
    private readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];
    private Padding _padding;
    private Alignment _childAlignment;
    private float _spacing;
    private bool _controlChildWidth = true, _controlChildHeight = true, _forceExpandWidth, _forceExpandHeight;

    public Padding Padding { get => _padding; set => Set(ref _padding, value); }
    public Alignment ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>The group sets its children's widths (else it only places them).</summary>
    public bool ControlChildWidth { get => _controlChildWidth; set => Set(ref _controlChildWidth, value); }
    public bool ControlChildHeight { get => _controlChildHeight; set => Set(ref _controlChildHeight, value); }

    /// <summary>Every child takes a share of spare width, as if its flexible width were at least 1.</summary>
    public bool ChildForceExpandWidth { get => _forceExpandWidth; set => Set(ref _forceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => _forceExpandHeight; set => Set(ref _forceExpandHeight, value); }

    public float MinWidth => _min[0];
    public float PreferredWidth => _preferred[0];
    public float FlexibleWidth => _flexible[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _preferred[1];
    public float FlexibleHeight => _flexible[1];
    public int LayoutPriority => 0;

    /// <summary>Axis along which the children follow each other: 0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public void CalculateLayoutInput(int axis)
    {
        if (axis == 0) CollectChildren();
        bool main = axis == MainAxis;
        float padding = axis == 0 ? _padding.Horizontal : _padding.Vertical;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            ChildSizes(_children[i], axis, out float min, out float preferred, out float flexible);
            if (main)
            {
                float gap = i > 0 ? _spacing : 0f;
                totalMin += min + gap;
                totalPreferred += preferred + gap;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(totalMin, min + padding);
                totalPreferred = MathF.Max(totalPreferred, preferred + padding);
                totalFlexible = MathF.Max(totalFlexible, flexible);
            }
        }
        _min[axis] = totalMin;
        _preferred[axis] = MathF.Max(totalMin, totalPreferred);
        _flexible[axis] = totalFlexible;
    }

    internal void SetLayout(int axis)
    {
        var rt = _rect;
        if (rt is null) return;
        float size = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        bool control = axis == 0 ? _controlChildWidth : _controlChildHeight;
        float alignment = AlignmentOn(axis);
        float startPadding = axis == 0 ? _padding.Left : _padding.Top;

        if (axis != MainAxis)
        {
            float inner = size - (axis == 0 ? _padding.Horizontal : _padding.Vertical);
            foreach (var child in _children)
            {
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float space = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, size, space);
                if (control) child.SetDrivenAlongAxis(axis, start, space);
                else child.SetDrivenAlongAxis(axis, start + (space - CurrentSize(child, axis)) * alignment, null);
            }
            return;
        }

        float pos = startPadding;
        float flexibleMultiplier = 0f;
        float surplus = size - _preferred[axis];
        if (surplus > 0f)
        {
            if (_flexible[axis] == 0f) pos = StartOffset(axis, size, _preferred[axis] - (axis == 0 ? _padding.Horizontal : _padding.Vertical));
            else flexibleMultiplier = surplus / _flexible[axis];
        }
        float minToPreferred = _min[axis] != _preferred[axis]
            ? Math.Clamp((size - _min[axis]) / (_preferred[axis] - _min[axis]), 0f, 1f)
            : 0f;

        foreach (var child in _children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            if (control) child.SetDrivenAlongAxis(axis, pos, childSize);
            else child.SetDrivenAlongAxis(axis, pos + (childSize - CurrentSize(child, axis)) * alignment, null);
            pos += childSize + _spacing;
        }
    }

    protected override void Awake() => _rect = RectTransform.Of(GameObject);
    protected override void OnEnable() => Touch();
    protected override void OnDisable() => Touch();

    private void CollectChildren()
    {
        _children.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (!t.GameObject.ActiveSelf) continue;
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.Ignores(rt)) continue;
            _children.Add(rt);
        }
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? _controlChildWidth : _controlChildHeight;
        bool expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = CurrentSize(child, axis);
            flexible = 0f;
        }
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    private static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Rect.Width : child.Rect.Height;

    // Columns: 0 left, 0.5 centre, 1 right; rows: 0 upper, 0.5 middle, 1 lower.
    private float AlignmentOn(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    private float StartOffset(int axis, float available, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOn(axis);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Touch();
    }

    private void Touch() => _rect?.Ui.Touch();
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
