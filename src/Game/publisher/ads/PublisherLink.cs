namespace QuorvelinSpace;

/// <summary>One analytics event of the ads controller, as it is handed to the event pipeline.</summary>
public sealed record AdEventRecord(
    string EventName,
    string Placement,
    string NetworkName,
    string NetworkPlacement,
    double Revenue,
    string Context,
    bool BatchMode);

/// <summary>
/// What the ads controller asks of the publisher core: whether the remote configuration and the layer are up, the
/// remote values, the no-ads flag, two preferences and the event pipeline. Each answer is read when it is needed.
/// </summary>
public sealed class PublisherLink
{
    public Func<bool> RemoteConfigReady { get; set; } = () => true;

    public Func<bool> PublisherInitialized { get; set; } = () => true;

    public Func<AdsRemoteValues> Remote { get; set; } = () => new AdsRemoteValues();

    public Func<bool> NoAds { get; set; } = () => false;

    public Func<string, int> GetIntPreference { get; set; } = _ => 0;

    public Action<string, int> SetIntPreference { get; set; } = (_, _) => { };

    /// <summary>Hands an event to the pipeline.</summary>
    public Action<AdEventRecord> Send { get; set; } = _ => { };

    /// <summary>Raised with every event the controller sends, after the pipeline has it.</summary>
    public event Action<AdEventRecord>? Sent;

    internal void Deliver(AdEventRecord record)
    {
        Send(record);
        Sent?.Invoke(record);
    }
}
