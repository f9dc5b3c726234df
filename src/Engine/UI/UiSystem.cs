using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases, the pointer pass and the layout pass.
///
/// Each frame, in the EarlyUpdate phase, it reads the runtime's <see cref="Input.InputState"/>, finds
/// the topmost element under the pointer (canvases of higher sort order first, then the last drawn
/// element of a canvas first) and sends the pointer events: enter and exit as the pointer moves over
/// elements, down on a press, then drag (once the pointer has moved <see cref="DragThreshold"/> pixels)
/// or up and click on release. A press that lands on any element that catches hits sets
/// <see cref="Input.InputState.PointerOverUI"/>, so world input leaves it alone. In the PreRender phase
/// every canvas runs its layout, so positions and sizes are current before drawing and for tests.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _newHovered = new();
    private IOverlayPainter _measurer = new HeadlessPainter(1080, 1920);
    private PointerEventData? _press;
    private bool _wasHeld;
    private Vector2 _lastPointer;
    private Vector2? _drawnScreenSize;
    private long _drawnFrame = -10;
    private int _canvasSequence;
    // The copies of the canvases the layout and the raycast walk, kept between frames so a frame allocates
    // nothing; taken while in use, so a walk inside a walk makes its own.
    private List<Canvas>? _spareCanvases = new();

    private UiSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.EarlyUpdate, ProcessPointer);
        runtime.AddFrameHook(FramePhase.PreRender, UpdateLayout);
    }

    /// <summary>The UI of <paramref name="runtime"/>, created on first use.</summary>
    public static UiSystem For(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new UiSystem(r));

    /// <summary>Changes whenever a rect, a text or the screen changes, so cached layout knows to refresh.</summary>
    internal int Stamp { get; private set; }

    internal bool InLayoutPass { get; set; }

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// What measures text for layout: the painter that drew last (so layout uses the real font), or a
    /// headless painter with fixed advances before anything was drawn.
    /// </summary>
    public IOverlayPainter TextMeasurer
    {
        get => _measurer;
        set
        {
            if (ReferenceEquals(_measurer, value)) return;
            _measurer = value;
            Touch();
        }
    }

    /// <summary>The screen the canvases lay out for: the painter's while a host draws, else the platform's.</summary>
    public Vector2 ScreenSize =>
        _drawnScreenSize is { } drawn && _runtime.Clock.FrameCount - _drawnFrame <= 1 ? drawn : _runtime.Platform.ScreenSize;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The objects under the pointer, innermost first.</summary>
    public IReadOnlyList<GameObject> Hovered => _hovered;

    /// <summary>True while the pointer is over an element that catches hits.</summary>
    public bool IsPointerOverUI => _hovered.Count > 0;

    /// <summary>The press in progress, or null while the pointer is up.</summary>
    public PointerEventData? CurrentPress => _press;

    internal void Touch() => Stamp++;

    /// <summary>Runs the layout of every canvas now (the frame does it before drawing).</summary>
    public void UpdateLayout()
    {
        var canvases = TakeCanvases();
        try
        {
            canvases.AddRange(_canvases);
            foreach (var c in canvases)
                if (c.IsActiveAndEnabled) c.UpdateLayout();
        }
        finally
        {
            GiveBack(canvases);
        }
    }

    /// <summary>The topmost graphic that catches hits at <paramref name="screenPoint"/> (pixels, top-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = TakeCanvases();
        try
        {
            foreach (var c in _canvases)
                if (c.IsActiveAndEnabled) canvases.Add(c);
            canvases.Sort(TopFirst);
            foreach (var canvas in canvases)
            {
                var hit = canvas.Raycast(screenPoint);
                if (hit is not null) return hit;
            }
            return null;
        }
        finally
        {
            GiveBack(canvases);
        }
    }

    private List<Canvas> TakeCanvases()
    {
        var list = _spareCanvases ?? new List<Canvas>();
        _spareCanvases = null;
        return list;
    }

    private void GiveBack(List<Canvas> list)
    {
        list.Clear();
        _spareCanvases = list;
    }

    /// <summary>
    /// Highest sort order first, then the canvas registered last: an order with no ties, so the sort is stable. A
    /// comparison, not a comparer: sorting a list with a comparer makes a delegate of it on every call.
    /// </summary>
    private static readonly Comparison<Canvas> TopFirst = static (a, b) =>
        a.SortOrder != b.SortOrder ? b.SortOrder.CompareTo(a.SortOrder) : b.RegistrationOrder.CompareTo(a.RegistrationOrder);

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _canvasSequence++;
        _canvases.Add(canvas);
        _runtime.Services.GetOrAdd(() => new DrawRegistry()).Add(canvas);
        Touch();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _runtime.Services.Find<DrawRegistry>()?.Remove(canvas);
        Touch();
    }

    internal void NoteDrawn(IOverlayPainter painter)
    {
        var size = new Vector2(painter.ScreenWidth, painter.ScreenHeight);
        bool sizeChanged = _drawnScreenSize != size;
        _drawnScreenSize = size;
        _drawnFrame = _runtime.Clock.FrameCount;
        TextMeasurer = painter;
        if (sizeChanged) Touch();
    }

    private void ProcessPointer()
    {
        var input = _runtime.Input;
        var position = input.PointerPosition;
        bool held = input.PointerHeld;
        var delta = position - _lastPointer;
        UpdateLayout();

        var hit = Raycast(position);
        var over = hit?.GameObject;
        UpdateHover(over, position, delta);

        if (held && !_wasHeld)
        {
            Press(over, hit, position, input);
        }
        else if (held && _press is not null && delta != Vector2.Zero)
        {
            MoveWhilePressed(position, delta);
        }

        if (!held && _wasHeld && _press is not null) Release(over, position, delta);

        if (delta != Vector2.Zero)
        {
            var move = NewEvent(position, delta, hit);
            foreach (var go in _hovered.ToArray())
                EventDispatch.Execute<IPointerMoveHandler>(go, move, static (h, e) => h.OnPointerMove(e));
        }

        if (input.Wheel != 0f)
        {
            var scroll = NewEvent(position, delta, hit);
            scroll.ScrollDelta = input.Wheel;
            EventDispatch.ExecuteHierarchy<IScrollHandler>(over, scroll, static (h, e) => h.OnScroll(e));
        }

        _wasHeld = held;
        _lastPointer = position;
    }

    private void Press(GameObject? over, Graphic? hit, Vector2 position, Input.InputState input)
    {
        var e = NewEvent(position, Vector2.Zero, hit);
        e.PressPosition = position;
        e.EligibleForClick = true;
        if (hit is not null) input.PointerOverUI = true;
        e.PointerPress = EventDispatch.ExecuteHierarchy<IPointerDownHandler>(over, e, static (h, ev) => h.OnPointerDown(ev))
                         ?? EventDispatch.FindHandler<IPointerClickHandler>(over);
        e.PointerClick = EventDispatch.FindHandler<IPointerClickHandler>(over);
        e.PointerDrag = EventDispatch.FindDragHandler(over);
        _press = e;
    }

    private void MoveWhilePressed(Vector2 position, Vector2 delta)
    {
        var e = _press!;
        e.Position = position;
        e.Delta = delta;
        if (e.PointerDrag is { IsDestroyed: true }) e.PointerDrag = null;
        if (!e.Dragging && e.PointerDrag is not null && Vector2.Distance(position, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            EventDispatch.Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnBeginDrag(ev));
            // Dragging takes the press away from whatever was pressed (a button inside a scroll view).
            if (e.PointerPress is not null && e.PointerPress != e.PointerDrag)
            {
                EventDispatch.Execute<IPointerUpHandler>(e.PointerPress, e, static (h, ev) => h.OnPointerUp(ev));
                e.PointerPress = null;
            }
            e.EligibleForClick = false;
        }
        if (e.Dragging && e.PointerDrag is not null)
            EventDispatch.Execute<IDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(GameObject? over, Vector2 position, Vector2 delta)
    {
        var e = _press!;
        _press = null;
        e.Position = position;
        e.Delta = delta;
        if (e.PointerPress is { IsDestroyed: false } pressed)
            EventDispatch.Execute<IPointerUpHandler>(pressed, e, static (h, ev) => h.OnPointerUp(ev));
        var clickUnder = EventDispatch.FindHandler<IPointerClickHandler>(over);
        if (e.EligibleForClick && e.PointerClick is { IsDestroyed: false } click && click == clickUnder)
            EventDispatch.Execute<IPointerClickHandler>(click, e, static (h, ev) => h.OnPointerClick(ev));
        if (e.Dragging && e.PointerDrag is { IsDestroyed: false } drag)
            EventDispatch.Execute<IEndDragHandler>(drag, e, static (h, ev) => h.OnEndDrag(ev));
        e.Dragging = false;
    }

    private void UpdateHover(GameObject? over, Vector2 position, Vector2 delta)
    {
        _newHovered.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
        {
            _newHovered.Add(t.GameObject);
            if (t.GameObject.GetComponent<Canvas>() is not null && t.Parent?.GameObject.GetComponent<Canvas>() is null) break;
        }

        PointerEventData? e = null;
        foreach (var go in _hovered)
        {
            if (_newHovered.Contains(go) || go.IsDestroyed) continue;
            e ??= NewEvent(position, delta, null);
            EventDispatch.Execute<IPointerExitHandler>(go, e, static (h, ev) => h.OnPointerExit(ev));
        }
        for (int i = _newHovered.Count - 1; i >= 0; i--)
        {
            var go = _newHovered[i];
            if (_hovered.Contains(go)) continue;
            e ??= NewEvent(position, delta, null);
            EventDispatch.Execute<IPointerEnterHandler>(go, e, static (h, ev) => h.OnPointerEnter(ev));
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    private PointerEventData NewEvent(Vector2 position, Vector2 delta, Graphic? hit) => new()
    {
        Position = position,
        Delta = delta,
        Hit = hit,
        PointerEnter = hit?.GameObject,
        Log = _runtime.Log,
    };
}
