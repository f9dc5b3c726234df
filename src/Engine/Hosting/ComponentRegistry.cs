using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// The enabled components of a runtime, with the lists the frame loop walks. The update lists run in the
/// order the component kinds declare (<see cref="UpdateBeforeAttribute"/>, <see cref="UpdateAfterAttribute"/>),
/// and otherwise in the order the components were enabled.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly UpdateOrder _order;
    private long _sequence;

    public ComponentRegistry(Action<string> warn) => _order = new UpdateOrder(warn);

    private readonly List<Component> _enabled = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _pendingStart = new();
    private Component[] _buffer = new Component[64];

    public int EnabledCount => _enabled.Count;

    public void OnEnabled(Component c)
    {
        _enabled.Add(c);
        c.UpdateSequence = ++_sequence;
        if (c.Overrides.Update || c.Overrides.FixedUpdate || c.Overrides.LateUpdate)
        {
            c.UpdateRank = _order.RankOf(c.GetType(), out bool changed);
            if (changed) Reorder();
            if (c.Overrides.Update) Insert(_update, c);
            if (c.Overrides.FixedUpdate) Insert(_fixedUpdate, c);
            if (c.Overrides.LateUpdate) Insert(_lateUpdate, c);
        }
        if (!c.Started) _pendingStart.Add(c);
    }

    private static int Compare(Component a, Component b) =>
        a.UpdateRank != b.UpdateRank ? a.UpdateRank.CompareTo(b.UpdateRank) : a.UpdateSequence.CompareTo(b.UpdateSequence);

    private static void Insert(List<Component> list, Component c)
    {
        // Most components have rank 0 and the newest sequence: they go at the end.
        int i = list.Count;
        while (i > 0 && Compare(list[i - 1], c) > 0) i--;
        list.Insert(i, c);
    }

    private void Reorder()
    {
        foreach (var list in new[] { _update, _fixedUpdate, _lateUpdate })
        {
            foreach (var c in list) c.UpdateRank = _order.RankOf(c.GetType(), out _);
            list.Sort(Compare);
        }
    }

    public void OnDisabled(Component c)
    {
        _enabled.Remove(c);
        if (c.Overrides.Update) _update.Remove(c);
        if (c.Overrides.FixedUpdate) _fixedUpdate.Remove(c);
        if (c.Overrides.LateUpdate) _lateUpdate.Remove(c);
        _pendingStart.Remove(c);
    }

    public void RunPendingStarts()
    {
        // Start can enable further components; keep going until none is waiting.
        for (int guard = 0; guard < 16 && _pendingStart.Count > 0; guard++)
        {
            int n = Snapshot(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = _buffer[i];
                if (c.IsActiveAndEnabled) c.RunStart();
            }
        }
    }

    public void RunUpdate() => Run(_update, static c => c.Update(), nameof(Component.Update));
    public void RunFixedUpdate() => Run(_fixedUpdate, static c => c.FixedUpdate(), nameof(Component.FixedUpdate));
    public void RunLateUpdate() => Run(_lateUpdate, static c => c.LateUpdate(), nameof(Component.LateUpdate));

    /// <summary>Calls every enabled component; the list is copied first, so calls may enable or disable others.</summary>
    public void Broadcast(Action<Component> call, string what) => Run(_enabled.ToArray(), _enabled.Count, call, what, startedOnly: false);

    private void Run(List<Component> list, Action<Component> call, string what)
    {
        int n = Snapshot(list);
        // A component enabled since this frame's Start pass waits for the next one before it updates.
        Run(_buffer, n, call, what, startedOnly: true);
        Array.Clear(_buffer, 0, n);
    }

    private static void Run(Component[] items, int count, Action<Component> call, string what, bool startedOnly)
    {
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled || (startedOnly && !c.Started)) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                c.Runtime.Log.Exception(e, $"{c.GetType().Name}.{what} on '{c.GameObject.Name}'");
            }
        }
    }

    private int Snapshot(List<Component> list)
    {
        if (_buffer.Length < list.Count) _buffer = new Component[Math.Max(list.Count, _buffer.Length * 2)];
        list.CopyTo(_buffer);
        return list.Count;
    }
}
