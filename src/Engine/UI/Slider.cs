/*
 * Turns pointer presses and drags, or values set from code, into one clamped number, and mirrors
 * that number in the anchors of two optional rects. Pointer input becomes a fraction in
 * SetFromPointer and passes through NormalizedValue and Value into Set, the one place that writes
 * the stored value. Set then calls UpdateVisuals, which reads the fraction back and places the
 * fill and the handle. Press state and tinting come from the base class, so the overrides here
 * call it first.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rect that
/// stretches from the start to the value and a handle placed at it; pressing or dragging on it sets
/// the value where the pointer is (while interactable).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect, _handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value along its parent (its anchors are set by the slider).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            // Set re-clamps the value and returns early if it still fits, yet its fraction of the
            // range has changed, hence the separate redraw. With value 5 in 0..10, raising the
            // maximum to 20 keeps 5 but moves the handle from 0.5 to 0.25.
            _min = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range has no fraction, so it reads as 0.
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        // Goes through Value, so rounding can make the fraction read back differ: whole numbers in
        // 0..4 turn 0.3 into 1.2, then 1, which reads 0.25.
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Bounds are ordered first, so a minimum above the maximum still clamps. Rounding sends halves
    /// to the even number (2.5 becomes 2). The field and visuals are updated before the event, so
    /// handlers see the new state, and an unchanged value raises nothing.
    /// </summary>
    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Mathf.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Changes anchors only along the slider's axis. At fraction 0.25, RightToLeft gives the fill
    /// 0.75..1 and puts the handle at 0.75.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fillRect is { IsDestroyed: false } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            if (axis == 0)
            {
                min.X = Reversed ? 1f - n : 0f;
                max.X = Reversed ? 1f : n;
            }
            else
            {
                min.Y = Reversed ? 1f - n : 0f;
                max.Y = Reversed ? 1f : n;
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (_handleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1f - n : n;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            if (axis == 0) min.X = max.X = at;
            else min.Y = max.Y = at;
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // Anchors are fractions of the parent's rect, so the pointer is measured in that same
        // rect, the handle's parent being preferred.
        var area = (_handleRect ?? _fillRect)?.Parent ?? GetComponent<RectTransform>();
        if (area is null || !area.ScreenPointToLocal(screenPoint, out var local)) return;
        var r = area.Rect;
        float n = Vertical
            ? (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f)
            : (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f);
        // A drag can leave the area. For example, 50 in a rect from -100 to 100 gives 0.75, or
        // 0.25 when reversed.
        n = Mathf.Clamp01(n);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
