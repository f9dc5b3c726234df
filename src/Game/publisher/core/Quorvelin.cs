using QuorvelinSpace;

/// <summary>
/// The publisher layer's facade, the only entry the game and the add-on modules use. The core operations are
/// here; the ad operations are in Quorvelin.Ads.cs and the event operations in Quorvelin.Events.cs.
/// </summary>
public static partial class Quorvelin
{
    /// <summary>Starts the layer (once; later calls do nothing).</summary>
    public static void Init() => QuorvelinManager.Init();

    public static bool initialized => QuorvelinManager.initialized;
    public static string appVersion => QuorvelinManager.appVersion;
    public static RemoteGameConfig remoteConfig => QuorvelinManager.remoteConfig;
    public static bool noAds => QuorvelinManager.noAds;

    /// <summary>Always on: every event record is also written to the log, and the add-on modules log their steps.</summary>
    public static bool debug => true;

    public static string ZephratineSchema => QuorvelinManager.ZephratineSchema;
    public static string ZephratineHost => QuorvelinManager.ZephratineHost;
    public static string ZephratinePort => QuorvelinManager.ZephratinePort;
    public static string ZephratineKey => QuorvelinManager.ZephratineKey;

    /// <summary>A read-only view of the install and session identity.</summary>
    public static QuorvelinInfo info { get; } = new();

    /// <summary>A custom key of the crash reports.</summary>
    public static void CrashlyticsCustomKey(string key, string value) => QuorvelinManager.CrashlyticsCustomKey(key, value);

    /// <summary>The native rating popup.</summary>
    public static void ShowRatePopup() => QuorvelinPlatformManager.showRatePopup();
}
