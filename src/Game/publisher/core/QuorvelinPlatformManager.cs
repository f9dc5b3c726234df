using Engine.Hosting;

namespace QuorvelinSpace;

/// <summary>
/// The layer's one way to the native side: every call of <see cref="IQuorvelinPlatform"/> goes through here, on the
/// runtime's own bridge (the desktop's unless a test or a platform host set another).
/// </summary>
public static partial class QuorvelinPlatformManager
{
    private sealed class State
    {
        public IQuorvelinPlatform Bridge = new DesktopQuorvelinPlatform();
    }

    /// <summary>The current runtime's bridge.</summary>
    public static IQuorvelinPlatform Bridge
    {
        get => FacadeState.Current<State>().Bridge;
        set => FacadeState.Current<State>().Bridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IQuorvelinPlatform Of(EngineRuntime runtime) => FacadeState.Of<State>(runtime).Bridge;

    public static void Init(string appToken, string gameId) => Bridge.Init(appToken, gameId);
    public static string GetSessionId() => Bridge.GetSessionId();
    public static string getInstallStore() => Bridge.GetInstallStore();
    public static void SendEventAndroid(string eventName, string sendEventJsonString, string fps) => Bridge.SendEventAndroid(eventName, sendEventJsonString, fps);
    public static void ShowGoogleCMPPopup() => Bridge.ShowGoogleCMPPopup();
    public static void initializeFB() => Bridge.InitializeFB();
    public static void showRatePopup() => Bridge.ShowRatePopup();
    public static int GetApplicationStartTimestamp() => Bridge.GetApplicationStartTimestamp();
    public static void FirebaseNotifications() => Bridge.FirebaseNotifications();
    public static string FirebaseFcmToken() => Bridge.FirebaseFcmToken();
    public static void FirebaseLevelEnd(long levelNum) => Bridge.FirebaseLevelEnd(levelNum);
    public static void FirebaseAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier) =>
        Bridge.FirebaseAdRevenue(adType, adRevenue, adNetworkName, adUnitIdentifier);
    public static void CrashlyticsCustomKey(string key, string value) => Bridge.CrashlyticsCustomKey(key, value);
}
