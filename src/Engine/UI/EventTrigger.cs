/*
 * Relays an object's pointer events to callbacks registered in code. Event dispatch first asks the
 * filter whether an interface type is wanted, which is true only while an entry of the matching
 * kind exists; otherwise the search moves on to the parent object. When the event is taken, its
 * handler method passes the kind to one shared runner, which calls the matching entries. The entry
 * list is the only state, so adding or removing entries takes effect at the next query.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A new kind also needs its handler interface on the trigger, a method that forwards to Run, and
/// an arm in KindOf; without that arm the filter refuses the event.
/// </summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    PointerMove,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}

/// <summary>
/// Pointer events of its object relayed to callbacks added in code. It takes only the kinds of event
/// it has entries for, so a trigger with a click entry on a row of a scroll view does not keep the
/// view from being dragged.
/// </summary>
public sealed class EventTrigger : Component, IEventFilter,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerMoveHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Adds an entry; the same kind may have several, run in the order added.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new Entry(type, callback);
        _entries.Add(entry);
        return entry;
    }

    /// <summary>
    /// Entries are records and compare by value, so this removes the first one with an equal kind
    /// and callback, which may be an earlier twin of the one passed. Returns false when none
    /// matches.
    /// </summary>
    public bool Remove(Entry entry) => _entries.Remove(entry);

    /// <summary>Removes every entry of one kind; returns how many.</summary>
    public int RemoveAll(EventTriggerType type) => _entries.RemoveAll(e => e.Type == type);

    public void Clear() => _entries.Clear();

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnPointerMove(PointerEventData e) => Run(EventTriggerType.PointerMove, e);
    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);
    public void OnScroll(PointerEventData e) => Run(EventTriggerType.Scroll, e);

    bool IEventFilter.Handles(Type handlerType)
    {
        // Null for an interface KindOf does not map; no entry's kind equals null, so the answer is
        // then false.
        var type = KindOf(handlerType);
        foreach (var e in _entries)
            if (e.Type == type) return true;
        return false;
    }

    private static EventTriggerType? KindOf(Type handlerType) => handlerType switch
    {
        _ when handlerType == typeof(IPointerEnterHandler) => EventTriggerType.PointerEnter,
        _ when handlerType == typeof(IPointerExitHandler) => EventTriggerType.PointerExit,
        _ when handlerType == typeof(IPointerDownHandler) => EventTriggerType.PointerDown,
        _ when handlerType == typeof(IPointerUpHandler) => EventTriggerType.PointerUp,
        _ when handlerType == typeof(IPointerClickHandler) => EventTriggerType.PointerClick,
        _ when handlerType == typeof(IPointerMoveHandler) => EventTriggerType.PointerMove,
        _ when handlerType == typeof(IBeginDragHandler) => EventTriggerType.BeginDrag,
        _ when handlerType == typeof(IDragHandler) => EventTriggerType.Drag,
        _ when handlerType == typeof(IEndDragHandler) => EventTriggerType.EndDrag,
        _ when handlerType == typeof(IScrollHandler) => EventTriggerType.Scroll,
        _ => null,
    };

    private void Run(EventTriggerType type, PointerEventData e)
    {
        // Iterates over a copy so callbacks may add or remove entries; an entry removed midway
        // still runs for this event, and one added waits for the next.
        foreach (var entry in _entries.ToArray())
        {
            if (entry.Type != type) continue;
            // Caught per entry, so one failing callback does not stop the later ones.
            try { entry.Callback(e); }
            catch (Exception ex) { Runtime.Log.Exception(ex, $"EventTrigger {type} on '{Name}' failed"); }
        }
    }

    public sealed record Entry(EventTriggerType Type, Action<PointerEventData> Callback);
}
