using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Async;
using Engine.Hosting;

namespace QuorvelinSpace;

/// <summary>
/// The native side on a desktop, where the publisher's Android classes do not exist. It answers as the layer relies
/// on: the consent popup reports "Done" on the next frame, there is no advertising id (the empty GUID), the install
/// store is "desktop", every start of a session makes a new session id, and the device id is a random GUID (the
/// layer keeps it once per install). Events are handed to <see cref="EventSink"/>, which drops them until one is set.
/// </summary>
public sealed class DesktopQuorvelinPlatform : IQuorvelinPlatform
{
    public const string InstallStore = "desktop";

    private string _sessionId = "";

    /// <summary>Where handed-over events go on a desktop; null drops them.</summary>
    public Action<string, string, string>? EventSink { get; set; }

    /// <summary>The crash-report keys set so far (a desktop has no crash reporter; kept so a run can tell).</summary>
    public Dictionary<string, string> CustomKeys { get; } = new(StringComparer.Ordinal);

    public void Init(string appToken, string gameId) => _sessionId = Guid.NewGuid().ToString();

    public string GetSessionId() => _sessionId;

    public string GetInstallStore() => InstallStore;

    public void SendEventAndroid(string eventName, string sendEventJsonString, string fps) =>
        EventSink?.Invoke(eventName, sendEventJsonString, fps);

    public void ShowGoogleCMPPopup()
    {
        // Nothing to ask on a desktop: the answer comes as the Android side's would, a frame later, on the main thread.
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        AnswerNextFrame(runtime).Forget();
    }

    private static async Task AnswerNextFrame(EngineRuntime runtime)
    {
        await runtime.Async.NextFrame();
        QuorvelinManager.instance?.GooleCMPCallback("Done");
    }

    public void InitializeFB()
    {
    }

    public void ShowRatePopup()
    {
    }

    public void DetermineAdvertisingInfo()
    {
    }

    public bool CheckIdfa => false;

    public string Idfa => Guid.Empty.ToString();

    public int GetApplicationStartTimestamp()
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return (int)Math.Clamp(new DateTimeOffset(started).ToUnixTimeSeconds(), 0, int.MaxValue);
    }

    public void FirebaseNotifications()
    {
    }

    public string FirebaseFcmToken() => "";

    public void FirebaseLevelEnd(long levelNum)
    {
    }

    public void FirebaseAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier)
    {
    }

    public void CrashlyticsCustomKey(string key, string value) => CustomKeys[key] = value;

    public string GetNativeSystemLanguage() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public string NewDeviceIdentifier() => Guid.NewGuid().ToString();

    public string DeviceModel => RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant() + " desktop";

    public string OperatingSystem => RuntimeInformation.OSDescription;
}
