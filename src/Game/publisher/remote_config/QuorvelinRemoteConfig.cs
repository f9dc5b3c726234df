using Engine.Hosting;

namespace QuorvelinSpace;

/// <summary>
/// The publisher's configuration of this run: the cached or embedded copy first, then the server's answer in two
/// steps, applied and cached. Its sections are what the ads, the notifications and the add-on modules read. Kept
/// per runtime.
/// </summary>
public static partial class QuorvelinRemoteConfig
{
    /// <summary>The configuration's state of one runtime.</summary>
    public sealed class State
    {
        public QuorvelinRemoteJSONConfig remoteJsonConfig = new();
        public QuorvelinGameSettings gameSettings = new();
        public QuorvelinGameInternals gameInternalSettings = new();
        public QuorvelinAdsConfig adsConfig = new();
        public QuorvelinAdsInternals adsInternalSettings = new();
        public QuorvelinAdsPlacments[] adsPlacmentSettings = [];
        public List<AdjustLevelEndTokens> parsedEndTokens = new();
        public string version = "";
        public bool debug;
        public bool mediation_debugger;
        public bool gdpr;
        public string country = "";
        public string countryCode = "";
        public string statusOfAdsTimeConfig = "default";
        public bool initialized;
        public bool tokensParsed;
    }

    private static State S => FacadeState.Current<State>();

    public static State Of(EngineRuntime runtime) => FacadeState.Of<State>(runtime);

    public static QuorvelinRemoteJSONConfig remoteJsonConfig => S.remoteJsonConfig;
    public static QuorvelinGameSettings gameSettings => S.gameSettings;
    public static QuorvelinGameInternals gameInternalSettings => S.gameInternalSettings;
    public static QuorvelinAdsConfig adsConfig => S.adsConfig;
    public static QuorvelinAdsInternals adsInternalSettings => S.adsInternalSettings;
    public static QuorvelinAdsPlacments[] adsPlacmentSettings => S.adsPlacmentSettings;
    public static List<AdjustLevelEndTokens> parsedEndTokens => S.parsedEndTokens;
    public static string version => S.version;
    public static bool debug => S.debug;
    public static bool mediation_debugger => S.mediation_debugger;
    public static bool gdpr => S.gdpr;
    public static string country => S.country;
    public static string countryCode => S.countryCode;

    /// <summary>Which ad-timing override is in force: "default", a country tier's id or a campaign keyword.</summary>
    public static string statusOfAdsTimeConfig => S.statusOfAdsTimeConfig;

    /// <summary>Set when the fetch has ended, whatever its outcome.</summary>
    public static bool initialized => S.initialized;

    public static List<AdjustLevelEndTokens> GetParsedTokens() => S.parsedEndTokens;

    public static bool IsGdprEnabled() => S.gameInternalSettings.gdpr_enabled;
    public static bool IsGdprForEurope() => S.gdpr;
    public static bool IsNotUserConsentSet() => IsGdprEnabled() && IsGdprForEurope();
}
