namespace QuorvelinSpace;

/// <summary>
/// Where the publisher's event call delivers an event: its name, its record as JSON and the frame-rate text
/// ("" except for "ping"). On a desktop the events go to a file; tests keep them in a list.
/// </summary>
public interface IAnalyticsEventSink
{
    /// <summary>Takes one event; returns at once and never throws toward the caller.</summary>
    void Write(string eventName, string recordJson, string fps);
}

/// <summary>One event as a sink received it.</summary>
public readonly record struct SentEvent(string Name, string RecordJson, string Fps);

/// <summary>Keeps every event it receives, in order: the sink of tests and benchmarks.</summary>
public sealed class EventListSink : IAnalyticsEventSink
{
    private readonly List<SentEvent> _events = new();

    /// <summary>A copy of the events received so far.</summary>
    public IReadOnlyList<SentEvent> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    public void Write(string eventName, string recordJson, string fps)
    {
        lock (_events) _events.Add(new SentEvent(eventName, recordJson, fps));
    }

    /// <summary>The events received so far with the given name.</summary>
    public IReadOnlyList<SentEvent> Named(string eventName) => Events.Where(e => e.Name == eventName).ToArray();

    public void Clear()
    {
        lock (_events) _events.Clear();
    }
}
