using System.Text.Json;
using Engine.Hosting;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>The ad network's settings in the remote configuration; a key that is absent keeps the value here.</summary>
public sealed class CrossPromoAdsData
{
    public bool enabled { get; set; }
    public int bannerRefreshRate { get; set; } = 30;
    public int bannerFetchInterval { get; set; } = 30;

    // Spelled as the server spells the key.
    public int fullcreenFetchInterval { get; set; } = 30;
    public bool playableEnabled { get; set; } = true;
    public int playableInterval { get; set; } = 3;
    public bool bannerEnabled { get; set; } = true;
    public bool interstitialEnabled { get; set; } = true;
    public bool rewardedEnabled { get; set; } = true;
    public bool testMode { get; set; }
    public string? endpoint { get; set; }
    public string? fullscreenPartUrl { get; set; }
    public string? bannerPartUrl { get; set; }
    public string? privacyPolicyUrl { get; set; }
}

/// <summary>The promoted games of the remote configuration.</summary>
public sealed class CrossPromoAdsItemsData
{
    public CrossPromoAdsItem[]? items { get; set; }
}

/// <summary>One promoted game and its creatives, each a path below the ad server's endpoint.</summary>
public sealed class CrossPromoAdsItem
{
    public string? name { get; set; }
    public string? androidClickUrl { get; set; }
    public string? iosClickUrl { get; set; }
    public string[]? videos { get; set; }
    public string[]? banners { get; set; }
    public string[]? playables { get; set; }
}

/// <summary>The network's settings as the run uses them: the build's own until an enabled payload replaces them.</summary>
public sealed class CrossPromoAdsConfig
{
    public CrossPromoAdsData remoteData { get; set; } = new();
}

/// <summary>The promoted games the formats choose from.</summary>
public sealed class CrossPromoAdsItemsDatabase
{
    public CrossPromoAdsItem[] items { get; set; } = [];
}

public static class CrossPromoAdsConstants
{
    public static class AdType
    {
        public const string INTERSTITIAL = "int";
        public const string REWARDED = "rew";
        public const string BANNER = "banner";
    }

    public static class AdFormat
    {
        public const string FULLSCREEN = "fullscreen";
        public const string BANNER = "banner";
        public const string PLAYABLE = "playable";
    }

    public static class WebViewMessages
    {
        public const string OPEN_STORE_BANNER = "form?msg=open_store_banner";
        public const string OPEN_STORE_FULLSCREEN = "form?msg=open_store_fullscreen";
        public const string OPEN_STORE_PLAYABLE = "form?msg=open_store_playable";
        public const string OPEN_PRIVACY_POLICY = "form?msg=privacy_policy";
        public const string EXIT = "form?msg=exit";
    }
}

/// <summary>The network's log lines, each starting with its module's name.</summary>
public static class CrossPromoAdsLogger
{
    public const string Prefix = "[CrossPromoAds] ";

    public static void Log(string message)
    {
        if (Quorvelin.debug) EngineRuntime.CurrentOrNull?.Log.Info(Prefix + message);
    }

    public static void LogError(string message)
    {
        if (Quorvelin.debug) EngineRuntime.CurrentOrNull?.Log.Error(Prefix + message);
    }

    /// <summary>An error whose text names the module already (the random choice's own message).</summary>
    public static void LogNamedError(string line)
    {
        if (Quorvelin.debug) EngineRuntime.CurrentOrNull?.Log.Error(line.StartsWith(Prefix, StringComparison.Ordinal) ? line : Prefix + line);
    }
}

/// <summary>
/// Whether the network can be reached. The desktop has no reachability report, so it counts as reachable unless the
/// run says otherwise (a test, or a developer trying the offline road).
/// </summary>
public static class InternetConnectionChecker
{
    public sealed class State
    {
        public Func<bool> reachable = () => true;
    }

    public static Func<bool> Reachable
    {
        get => FacadeState.Current<State>().reachable;
        set => FacadeState.Current<State>().reachable = value ?? (() => true);
    }

    public static bool HasConnection() => Reachable();
}

/// <summary>Reads the network's payloads; a text that is empty gives a new record, one that does not read throws.</summary>
public static class CrossPromoAdsJson
{
    public static T Parse<T>(string? text) where T : class, new() =>
        string.IsNullOrWhiteSpace(text) ? new T() : JsonSerializer.Deserialize<T>(text) ?? new T();
}
