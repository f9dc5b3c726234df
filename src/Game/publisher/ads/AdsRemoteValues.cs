namespace QuorvelinSpace;

/// <summary>One row of the remote placement switches: a placement whose status is not exactly "on" gets no mediation ad.</summary>
public sealed record AdsPlacementSwitch(string Placement, string Status);

/// <summary>
/// The values of the remote configuration the ads controller reads, with their defaults. The controller reads
/// them afresh at every decision (only the interstitial pauses array is copied once, at the end of start-up).
/// </summary>
public sealed record AdsRemoteValues
{
    public string BannerId { get; init; } = "";
    public string InterstitialId { get; init; } = "";
    public string RewardedId { get; init; } = "";
    public string AmazonAppId { get; init; } = "";
    public string AmazonRewardedId { get; init; } = "";
    public string AmazonInterstitialId { get; init; } = "";
    public bool AdScanEnabledAdInternals { get; init; }
    public bool AdScanEnabledInternals { get; init; }
    public bool UseAdScanVersionSettings { get; init; }
    public int AdScanInterAdTimeLimit { get; init; } = 30;
    public bool AdScanInterstitialWatch { get; init; }
    public bool AdScanRewardedWatch { get; init; }
    public bool AdScanBannerWatch { get; init; }
    public bool InterstitialEnabled { get; init; } = true;
    public bool RewardedEnabled { get; init; } = true;
    public bool MediationDebugger { get; init; }
    public bool FirebaseAdsEventsEnabled { get; init; } = true;
    public float AfterStart { get; init; } = 30f;
    public float AfterFirstStart { get; init; }
    public float AfterRewarded { get; init; } = 45f;
    public float BetweenInterstitial { get; init; } = 35f;
    public bool DisableInterstitial { get; init; }
    public bool DisableBanner { get; init; }
    public bool BannerEnabledInternals { get; init; } = true;
    public bool BannerEnabledAdInternals { get; init; } = true;
    public bool UseBannerVersionSettings { get; init; }
    public int[]? BetweenInterstitialArray { get; init; }
    public IReadOnlyList<AdsPlacementSwitch> Placements { get; init; } = Array.Empty<AdsPlacementSwitch>();

    /// <summary>The scanner is on: the ad_internals switch when the version settings rule, else the internals one.</summary>
    public bool AdScanEnabled => UseAdScanVersionSettings ? AdScanEnabledAdInternals : AdScanEnabledInternals;

    /// <summary>The banner is on: the ad_internals switch when the version settings rule, else the internals one.</summary>
    public bool BannerEnabled => UseBannerVersionSettings ? BannerEnabledAdInternals : BannerEnabledInternals;

    /// <summary>True when a row for the placement exists whose status is not exactly "on" (case-sensitive).</summary>
    public bool DontShowAdsByPlacement(string placement)
    {
        foreach (var row in Placements)
            if (string.Equals(row.Placement, placement, StringComparison.Ordinal)) return !string.Equals(row.Status, "on", StringComparison.Ordinal);
        return false;
    }
}
