namespace QuorvelinSpace;

/// <summary>
/// The publisher's native side as the layer calls it: session start, install store, event hand-over, the consent
/// popup, the advertising id, push messaging, crash-report keys and the device's facts. Every call is made on the
/// main thread and returns before the caller goes on; answers that come later arrive as calls of the
/// "[Quorvelin]" component (<see cref="QuorvelinManager.GooleCMPCallback"/> and its siblings).
/// </summary>
public interface IQuorvelinPlatform
{
    /// <summary>Starts (or restarts) a publisher session.</summary>
    void Init(string appToken, string gameId);

    /// <summary>The current session's id, read right after each <see cref="Init"/>.</summary>
    string GetSessionId();

    /// <summary>The store the application was installed from.</summary>
    string GetInstallStore();

    /// <summary>Hands one analytics event over for delivery; <paramref name="fps"/> is "" except for "ping".</summary>
    void SendEventAndroid(string eventName, string sendEventJsonString, string fps);

    /// <summary>Shows the consent popup; the answer comes later as <c>GooleCMPCallback("Done")</c>.</summary>
    void ShowGoogleCMPPopup();

    void InitializeFB();

    void ShowRatePopup();

    /// <summary>Starts the advertising-id lookup; <see cref="CheckIdfa"/> is true while it runs.</summary>
    void DetermineAdvertisingInfo();

    /// <summary>True while the advertising-id lookup runs.</summary>
    bool CheckIdfa { get; }

    /// <summary>The advertising id once <see cref="CheckIdfa"/> is false.</summary>
    string Idfa { get; }

    /// <summary>The process start, UTC Unix seconds.</summary>
    int GetApplicationStartTimestamp();

    void FirebaseNotifications();

    /// <summary>The push-messaging token text.</summary>
    string FirebaseFcmToken();

    void FirebaseLevelEnd(long levelNum);

    void FirebaseAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier);

    void CrashlyticsCustomKey(string key, string value);

    /// <summary>The device locale's two-letter language code.</summary>
    string GetNativeSystemLanguage();

    /// <summary>A new identifier for this install, asked once and then kept by the layer; never a hardware id.</summary>
    string NewDeviceIdentifier();

    /// <summary>The device model text.</summary>
    string DeviceModel { get; }

    /// <summary>The operating system's description text.</summary>
    string OperatingSystem { get; }
}
