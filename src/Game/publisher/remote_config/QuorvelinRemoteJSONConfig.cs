using System.Text.Json.Serialization;

namespace QuorvelinSpace;

// The records of the publisher's configuration document. Member names are the document's keys (matched ignoring
// letter case); a key missing from a section keeps the default written here, a missing section the whole record.

/// <summary>The whole configuration document.</summary>
public sealed class QuorvelinRemoteJSONConfig
{
    public RemoteGameConfig? game_config { get; set; }
    public QuorvelinGameSettings? game_settings { get; set; }
    public QuorvelinGameInternals? internals { get; set; }
    public QuorvelinAdsConfig? ad_config { get; set; }
    public QuorvelinAdsInternals? ad_internals { get; set; }
    public QuorvelinAdsPlacments[]? ads_placements { get; set; }
    public LocalizationData[]? localization { get; set; }
    public string? version { get; set; }
    public bool debug { get; set; }
    public bool mediation_debugger { get; set; }

    /// <summary>"true" or "false" as text.</summary>
    public string? gdpr { get; set; }
}

/// <summary>"game_settings": ids of the social and attribution SDKs and the publisher's cloud-server settings.</summary>
public sealed class QuorvelinGameSettings
{
    public string facebook_id { get; set; } = "";
    public string facebook_name { get; set; } = "";
    public string facebook_client_token { get; set; } = "";
    public string ga_key { get; set; } = "";
    public string ga_secret { get; set; } = "";
    public string admob_id { get; set; } = "";
    public string adjust_level_end_token { get; set; } = "";
    public string adjust_id { get; set; } = "";
    public int adjust_level_end { get; set; } = -1;
    public string[]? adjust_level_end_tokens { get; set; }
    public int firebase_level_end { get; set; } = -1;
    public int notification_level_show { get; set; }
    public string live_version { get; set; } = "";
    public string zephratine_schema { get; set; } = "";
    public string zephratine_host { get; set; } = "";
    public string zephratine_port { get; set; } = "";

    /// <summary>A secret of the cloud server: the cached copy of the document never keeps it in the clear.</summary>
    public string zephratine_key { get; set; } = "";
}

/// <summary>"internals": the layer's feature switches.</summary>
public sealed class QuorvelinGameInternals
{
    public bool gdpr_enabled { get; set; }
    public bool offline_time_enabled { get; set; }
    public bool banner_enabled { get; set; } = true;
    public bool interstitial_enabled { get; set; } = true;
    public bool rewarded_enabled { get; set; } = true;
    public bool notification_enabled { get; set; } = true;
    public bool firebase_ads_events_enabled { get; set; } = true;
    public bool use_banner_version_settings { get; set; }
    public bool adscan_enabled { get; set; }
    public bool use_adscan_version_settings { get; set; }
    public bool events_disable_all { get; set; }
    public bool events_disable_custom { get; set; }
}

/// <summary>The four optional interstitial timings a country tier can override.</summary>
public interface IAdsTimeSettings
{
    int? after_first_start { get; }
    int? after_start { get; }
    int? after_rewarded { get; }
    int? between_interstitial { get; }
}

/// <summary>"ad_config": interstitial timing, in seconds, and the two switches that turn formats off.</summary>
public sealed class QuorvelinAdsConfig
{
    public int after_start { get; set; } = 30;
    public int between_interstitial { get; set; } = 35;
    public int[]? between_interstitial_array { get; set; }
    public int after_rewarded { get; set; } = 45;
    public int after_first_start { get; set; }
    public AdsAdditionalSettings? additional_time_settings { get; set; }
    public bool test_ads { get; set; }
    public bool disabel_interstitial { get; set; }
    public bool disabel_banner { get; set; }
}

/// <summary>The per-country and per-campaign timing overrides.</summary>
public sealed class AdsAdditionalSettings
{
    public CountryTier[]? countries { get; set; }
    public Campaign[]? campaigns { get; set; }
}

/// <summary>A tier of countries with its own timings (an absent value changes nothing).</summary>
public sealed class CountryTier : IAdsTimeSettings
{
    public string? id { get; set; }
    public string[]? countries { get; set; }
    public int? after_first_start { get; set; }
    public int? after_start { get; set; }
    public int? after_rewarded { get; set; }
    public int? between_interstitial { get; set; }
}

/// <summary>A campaign's overrides: campaign keyword → entries applied in order.</summary>
public sealed class Campaign
{
    public Dictionary<string, TimeData[]?>? TimeData { get; set; }
}

/// <summary>One campaign override entry; absent values change nothing.</summary>
public sealed class TimeData
{
    public int? after_first_start { get; set; }
    public int? after_start { get; set; }
    public int? after_rewarded { get; set; }
    public int? between_interstitial { get; set; }
    public bool? disabel_interstitial { get; set; }
    public bool? disabel_banner { get; set; }
}

/// <summary>"ad_internals": ad units, header-bidding ids and the ad-quality scanner's switches.</summary>
public sealed class QuorvelinAdsInternals
{
    public string amazon_app_id { get; set; } = "";
    public string amazon_banner_id { get; set; } = "";
    public string amazon_banner_tablet_id { get; set; } = "";
    public string amazon_interstital_id { get; set; } = "";
    public string amazon_rewarded_id { get; set; } = "";
    public int adscan_inter_ad_time_limit { get; set; } = 30;
    public string banner_id { get; set; } = "";
    public string interstitial_id { get; set; } = "";
    public string rewarded_id { get; set; } = "";
    public bool adscan_enabled { get; set; }
    public bool adscan_interstitial_watch { get; set; }
    public bool adscan_rewarded_watch { get; set; }
    public bool adscan_banner_watch { get; set; }
    public bool banner_enabled { get; set; } = true;
}

/// <summary>A row of "ads_placements": one placement's switch.</summary>
public sealed class QuorvelinAdsPlacments
{
    public string? placement { get; set; }
    public string? status { get; set; }
    public string? type { get; set; }
}

/// <summary>A row of "localization": a text key and its text in each language column.</summary>
public sealed class LocalizationData
{
    public string? code { get; set; }
    public string? ar { get; set; }
    public string? de { get; set; }
    public string? en { get; set; }
    public string? fr { get; set; }
    public string? hi { get; set; }
    public string? it { get; set; }
    public string? jp { get; set; }
    public string? ko { get; set; }
    public string? pt { get; set; }
    public string? ru { get; set; }
    public string? sp { get; set; }
    public string? tr { get; set; }
    public string? zh { get; set; }
}

/// <summary>The first answer of the server: the player's country and the address of the full document.</summary>
public sealed class RemoteConfigResponse
{
    public string? version { get; set; }
    public bool debug { get; set; }
    public bool mediation_debugger { get; set; }
    public bool gdpr { get; set; }
    public string? country { get; set; }
    public string? country_code { get; set; }
    public string? url { get; set; }
}

/// <summary>A parsed level-end attribution token.</summary>
public sealed class AdjustLevelEndTokens
{
    public int endLevel { get; set; }
    public string endToken { get; set; } = "";
}

/// <summary>The reading rules of the document: names ignoring letter case, comments and trailing commas allowed.</summary>
internal static class RemoteConfigJson
{
    public static readonly System.Text.Json.JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };
}
