namespace QuorvelinSpace;

/// <summary>
/// The keys of the mediation SDK and the ad-quality scanner, and the test ads' switches. The keys are settings, not
/// code: each has a desktop test default of its form (86 letters and digits; a GUID) that the environment variables
/// <see cref="MediationKeyVariable"/> and <see cref="AdScanKeyVariable"/> override. They are handed to the SDKs only and
/// never written to a log: <see cref="ToString"/> says whether each is set, not what it is.
/// </summary>
public sealed class AdsSdkSettings
{
    public const string MediationKeyVariable = "WAYSTATION_MEDIATION_SDK_KEY";
    public const string AdScanKeyVariable = "WAYSTATION_ADSCAN_API_KEY";

    /// <summary>The stand-in SDK's own key: it opens nothing anywhere.</summary>
    public const string DefaultMediationSdkKey = "WaystationDesktopTestAdsKey00000000000000000000000000000000000000000000000000000000000";

    public const string DefaultAdScanApiKey = "00000000-0000-0000-0000-000000000000";

    public string MediationSdkKey { get; init; } = DefaultMediationSdkKey;

    public string AdScanApiKey { get; init; } = DefaultAdScanApiKey;

    /// <summary>The stand-in SDK's switches (see <see cref="TestAdsOptions.Apply"/>).</summary>
    public string? TestSwitches { get; init; }

    public static AdsSdkSettings FromEnvironment() => new()
    {
        MediationSdkKey = NonEmpty(Environment.GetEnvironmentVariable(MediationKeyVariable)) ?? DefaultMediationSdkKey,
        AdScanApiKey = NonEmpty(Environment.GetEnvironmentVariable(AdScanKeyVariable)) ?? DefaultAdScanApiKey,
        TestSwitches = Environment.GetEnvironmentVariable(TestAdsOptions.EnvironmentVariable),
    };

    public override string ToString() =>
        "AdsSdkSettings { MediationSdkKey = " + (MediationSdkKey.Length > 0 ? "set" : "empty") + ", AdScanApiKey = " + (AdScanApiKey.Length > 0 ? "set" : "empty") + " }";

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
