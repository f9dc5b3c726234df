using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>The visual states of a control.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints of a control's graphic for each visual state, and how fast it moves between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.82f, 0.82f, 0.82f),
        new Color(0.78f, 0.78f, 0.78f, 0.6f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// The base of the controls a player presses (button, toggle, slider). It tracks whether the pointer is
/// over it and pressing it, and tints its target graphic by the resulting state, fading on real time.
///
/// A control is interactable when its own flag is set and no canvas group above it says otherwise.
/// Order of calls: OnPointerEnter / OnPointerDown / OnPointerUp / OnPointerExit as the pointer does
/// them; after each, and whenever the interactable flag (its own or a group's) changes,
/// <see cref="DoStateTransition"/> with the new state.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintElapsed, _tintDuration;
    private bool _hasState;
    private RectTransform? _rect;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (IsAttached && IsActiveAndEnabled) EvaluateState(instant: false);
        }
    }

    public RectTransform Rect => _rect ??= RectTransform.Of(GameObject);

    /// <summary>The graphic the state tints (by default the first graphic of the object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SelectionState CurrentState { get; private set; }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    /// <summary>True when it takes presses: its own flag and every canvas group above it allow it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        IsPointerDown = true;
        EvaluateState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        EvaluateState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        EvaluateState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        EvaluateState(instant: false);
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => EvaluateState(instant: true);

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _hasState = false;
        if (TargetGraphic is { IsDestroyed: false } g) g.StateTint = Color.White;
    }

    protected internal override void Update()
    {
        // Canvas groups change without telling their controls, so the state is looked at every frame.
        var state = StateNow();
        if (state != CurrentState) EvaluateState(instant: false);
        if (_tintElapsed < _tintDuration && TargetGraphic is { IsDestroyed: false } g)
        {
            _tintElapsed += Runtime.Clock.UnscaledDeltaTime;
            g.StateTint = Color.Lerp(_tintFrom, _tintTo, _tintDuration > 0f ? _tintElapsed / _tintDuration : 1f);
        }
    }

    /// <summary>Shows <paramref name="state"/>: tints the target graphic to the state's colour, at once or fading.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var g = TargetGraphic;
        if (g is null || g.IsDestroyed) return;
        var to = Colors.For(state);
        if (instant || Colors.FadeDuration <= 0f)
        {
            g.StateTint = to;
            _tintFrom = _tintTo = to;
            _tintElapsed = _tintDuration = 0f;
            return;
        }
        _tintFrom = g.StateTint;
        _tintTo = to;
        _tintElapsed = 0f;
        _tintDuration = Colors.FadeDuration;
    }

    private SelectionState StateNow()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (IsPointerDown) return SelectionState.Pressed;
        if (IsPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    private void EvaluateState(bool instant)
    {
        var state = StateNow();
        if (_hasState && state == CurrentState && !instant) return;
        _hasState = true;
        CurrentState = state;
        DoStateTransition(state, instant);
    }
}
