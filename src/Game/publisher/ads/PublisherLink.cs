namespace QuorvelinSpace;

/// <summary>One analytics event of the ads controller, as it is handed to the event pipeline.</summary>
public sealed record AdEventRecord(
    string EventName,
    string Placement,
    string NetworkName,
    string NetworkPlacement,
    double Revenue,
    string Context,
    bool BatchMode,
    bool IsAdEvent);

/// <summary>
/// What the ads controller asks of the publisher core: whether the remote configuration and the layer are up, the
/// remote values, the no-ads flag, two preferences and the event pipeline. Each answer is read when it is needed.
/// </summary>
public sealed class PublisherLink
{
    public Func<bool> RemoteConfigReady { get; set; } = () => QuorvelinRemoteConfig.initialized;

    public Func<bool> PublisherInitialized { get; set; } = () => QuorvelinManager.initialized;

    public Func<AdsRemoteValues> Remote { get; set; } = FromRemoteConfig;

    public Func<bool> NoAds { get; set; } = () => QuorvelinManager.noAds;

    public Func<string, int> GetIntPreference { get; set; } = key => QuorvelinManager.Preferences.GetInt(key, 0);

    /// <summary>Stores an int preference and flushes the preferences at once.</summary>
    public Action<string, int> SetIntPreference { get; set; } = (key, value) =>
    {
        QuorvelinManager.Preferences.SetInt(key, value);
        QuorvelinManager.Preferences.Save();
    };

    /// <summary>Hands an event to the pipeline: an ad event with its network fields, or a plain one.</summary>
    public Action<AdEventRecord> Send { get; set; } = record =>
    {
        if (record.IsAdEvent)
            QuorvelinManager.SendAdEvent(record.EventName, record.Placement, record.NetworkName, record.NetworkPlacement, record.Revenue, record.Context, record.BatchMode);
        else
            QuorvelinManager.SendEvent(record.EventName, record.Context);
    };

    /// <summary>Hands a paid impression to the crash-reporting wrapper's ad-revenue call: format, revenue, network, ad unit.</summary>
    public Action<string, double, string, string> FirebaseAdRevenue { get; set; } = QuorvelinPlatformManager.FirebaseAdRevenue;

    /// <summary>Sets a custom key of the crash reporter.</summary>
    public Action<string, string> CrashlyticsCustomKey { get; set; } = QuorvelinManager.CrashlyticsCustomKey;

    /// <summary>The ads' values of this run's remote configuration, read now.</summary>
    public static AdsRemoteValues FromRemoteConfig()
    {
        var ad = QuorvelinRemoteConfig.adsInternalSettings;
        var internals = QuorvelinRemoteConfig.gameInternalSettings;
        var config = QuorvelinRemoteConfig.adsConfig;
        return new AdsRemoteValues
        {
            BannerId = ad.banner_id ?? "",
            InterstitialId = ad.interstitial_id ?? "",
            RewardedId = ad.rewarded_id ?? "",
            AmazonAppId = ad.amazon_app_id ?? "",
            AmazonRewardedId = ad.amazon_rewarded_id ?? "",
            AmazonInterstitialId = ad.amazon_interstital_id ?? "",
            AdScanEnabledAdInternals = ad.adscan_enabled,
            AdScanEnabledInternals = internals.adscan_enabled,
            UseAdScanVersionSettings = internals.use_adscan_version_settings,
            AdScanInterAdTimeLimit = ad.adscan_inter_ad_time_limit,
            AdScanInterstitialWatch = ad.adscan_interstitial_watch,
            AdScanRewardedWatch = ad.adscan_rewarded_watch,
            AdScanBannerWatch = ad.adscan_banner_watch,
            InterstitialEnabled = internals.interstitial_enabled,
            RewardedEnabled = internals.rewarded_enabled,
            MediationDebugger = QuorvelinRemoteConfig.mediation_debugger,
            FirebaseAdsEventsEnabled = internals.firebase_ads_events_enabled,
            AfterStart = config.after_start,
            AfterFirstStart = config.after_first_start,
            AfterRewarded = config.after_rewarded,
            BetweenInterstitial = config.between_interstitial,
            DisableInterstitial = config.disabel_interstitial,
            DisableBanner = config.disabel_banner,
            BannerEnabledInternals = internals.banner_enabled,
            BannerEnabledAdInternals = ad.banner_enabled,
            UseBannerVersionSettings = internals.use_banner_version_settings,
            BetweenInterstitialArray = config.between_interstitial_array,
            Placements = QuorvelinRemoteConfig.adsPlacmentSettings
                .Where(p => p is not null)
                .Select(p => new AdsPlacementSwitch(p.placement ?? "", p.status ?? ""))
                .ToArray(),
        };
    }

    /// <summary>Raised with every event the controller sends, after the pipeline has it.</summary>
    public event Action<AdEventRecord>? Sent;

    internal void Deliver(AdEventRecord record)
    {
        Send(record);
        Sent?.Invoke(record);
    }
}
