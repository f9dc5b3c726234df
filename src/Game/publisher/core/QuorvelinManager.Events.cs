namespace QuorvelinSpace;

// The core's event operations and the routines the start-up hands over to once the layer is initialised. Until the
// event pipeline is built they drop what they are given.
public sealed partial class QuorvelinManager
{
    /// <summary>An event with the stored level and stage.</summary>
    public static void SendEvent(string eventName, string context)
    {
    }

    /// <summary>An event with the given level and stage.</summary>
    public static void SendEvent(string eventName, int level, int stage, string context)
    {
    }

    /// <summary>An ad event with its network, network placement and revenue.</summary>
    public static void SendAdEvent(string eventName, string placement, string networkName, string networkPlacementID, double revenue, string context, bool batchMode)
    {
    }

    /// <summary>An ad event without network fields.</summary>
    public static void SendAdEvent(string eventName, string placement, string context, bool batchMode)
    {
    }

    /// <summary>Sends the event once the layer is initialised (at once when it already is).</summary>
    public static void SendEventAfterInit(string eventName, string context)
    {
    }

    /// <summary>The once-per-process load-time event.</summary>
    public static void LogGameLoadTime()
    {
    }

    /// <summary>Stores the install's attribution and reports it.</summary>
    public static void SendAttribution(string arttributtionSource, string attributionCampaign, string attributionCreative, string attributionTrackerToken, string attributionExternalDeviceId, string addGroup)
    {
    }

    /// <summary>The server's time stamp in UTC Unix seconds, or -1 when there is none.</summary>
    public static Task<int> GetServerTime() => Task.FromResult(-1);

    /// <summary>Starts the ping routine at the end of the start-up.</summary>
    internal static void StartPingRoutine()
    {
    }

    /// <summary>Starts the offline tracker with its banking period, when the configuration switches it on.</summary>
    internal static void StartOfflineTracker(float period)
    {
    }

    /// <summary>Starts the attribution hand-over, when the configuration names an attribution app token.</summary>
    internal static void StartAttribution()
    {
    }

    /// <summary>While the core's component is enabled: the exception reporter listens to the log.</summary>
    private void OnEnabledHooks()
    {
    }

    /// <summary>When the core's component is disabled: the log listener goes and the offline tracker stops.</summary>
    private void OnDisabledHooks()
    {
    }
}
