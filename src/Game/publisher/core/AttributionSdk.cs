namespace QuorvelinSpace;

/// <summary>The install's attribution as the attribution SDK answers it.</summary>
public sealed class AttributionAnswer
{
    public string trackerToken { get; set; } = "";
    public string trackerName { get; set; } = "";
    public string network { get; set; } = "";
    public string campaign { get; set; } = "";
    public string adgroup { get; set; } = "";
    public string creative { get; set; } = "";
    public string clickLabel { get; set; } = "";
    public string costType { get; set; } = "";
    public double? costAmount { get; set; }
    public string costCurrency { get; set; } = "";

    /// <summary>The social network's install referrer, a JSON text; "" when there is none.</summary>
    public string fbInstallReferrer { get; set; } = "";
}

/// <summary>How the attribution SDK is started.</summary>
public readonly record struct AttributionSdkStart(string AppToken, bool Production, string ExternalDeviceId, bool CostDataInAttribution, bool SendInBackground);

/// <summary>The calls the publisher layer makes of the attribution SDK.</summary>
public interface IAttributionSdk
{
    void AddGlobalCallbackParameter(string key, string value);

    void Start(AttributionSdkStart settings);

    /// <summary>The SDK's own id of this device; "" when it has none.</summary>
    string GetAdid();

    /// <summary>The install's attribution; null when the SDK has none.</summary>
    AttributionAnswer? GetAttribution();

    /// <summary>An event with its token and partner parameters.</summary>
    void TrackEvent(string eventToken, IReadOnlyDictionary<string, string> partnerParameters);
}

/// <summary>
/// The attribution SDK on a desktop, where there is no attribution service: it answers with the attribution and
/// device id it was given (none by default, as for an organic install) and keeps what it was asked, so a run or a
/// test can tell.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    private readonly List<(string Token, IReadOnlyDictionary<string, string> Parameters)> _events = new();

    public DesktopAttributionSdk(AttributionAnswer? attribution = null, string adid = "")
    {
        Attribution = attribution;
        Adid = adid ?? "";
    }

    public AttributionAnswer? Attribution { get; set; }
    public string Adid { get; set; }
    public Dictionary<string, string> GlobalCallbackParameters { get; } = new(StringComparer.Ordinal);
    public AttributionSdkStart? Started { get; private set; }

    public IReadOnlyList<(string Token, IReadOnlyDictionary<string, string> Parameters)> TrackedEvents => _events;

    public void AddGlobalCallbackParameter(string key, string value) => GlobalCallbackParameters[key] = value;

    public void Start(AttributionSdkStart settings) => Started = settings;

    public string GetAdid() => Adid;

    public AttributionAnswer? GetAttribution() => Attribution;

    public void TrackEvent(string eventToken, IReadOnlyDictionary<string, string> partnerParameters) =>
        _events.Add((eventToken, partnerParameters));
}
