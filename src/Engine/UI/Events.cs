using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>One pointer event: where the pointer is, what it pressed, whether it drags.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps of a scroll event; positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer when the event was made.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object the pointer is over.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down handler, or its click handler when it has none).</summary>
    public GameObject? PointerPress { get; internal set; }

    public GameObject? PointerClick { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>False once a drag took the press away, so releasing does not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }

    internal Logger? Log { get; init; }

    public void Use() => Used = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerMoveHandler { void OnPointerMove(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A component that implements every handler but takes only the events it has been given work for.</summary>
internal interface IEventFilter
{
    bool Handles(Type handlerType);
}

/// <summary>
/// Sends pointer events to objects. An event goes to the first object, from the one hit up through
/// its parents, that has an enabled component taking it; every such component of that object gets it.
/// </summary>
internal static class EventDispatch
{
    public static bool Handles<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && Takes(components[i], typeof(T))) return true;
        return false;
    }

    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy && Handles<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>The first object up from <paramref name="start"/> that takes any of the drag events.</summary>
    public static GameObject? FindDragHandler(GameObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.ActiveInHierarchy && (Handles<IDragHandler>(go) || Handles<IBeginDragHandler>(go) || Handles<IEndDragHandler>(go))) return go;
        }
        return null;
    }

    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, e, call);
        return target;
    }

    public static void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || !Takes(c, typeof(T))) continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                e.Log?.Exception(ex, $"{c.GetType().Name} on '{go.Name}' failed on a pointer event");
            }
        }
    }

    private static bool Takes(Component c, Type handlerType) =>
        c.IsActiveAndEnabled && (c is not IEventFilter filter || filter.Handles(handlerType));
}

/// <summary>A list of listeners a UI control calls (a click, a changed value). A listener that throws is logged; the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Report(e); }
        }
    }

    internal static void Report(Exception e)
    {
        if (EngineRuntime.CurrentOrNull?.Log is { } log) log.Exception(e, "A UI event listener failed");
        else Console.Error.WriteLine("A UI event listener failed: " + e);
    }
}

/// <summary>A list of listeners of a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UiEvent.Report(e); }
        }
    }
}
