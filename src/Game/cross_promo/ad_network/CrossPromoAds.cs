using Engine.Hosting;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>
/// The ad network as the ads layer reaches it: the settings in force, availability and shows of the full-screen
/// formats, and the banner's show and hide. Every answer is false and every call does nothing until the network's
/// page of that format has been loaded.
/// </summary>
public static class CrossPromoAds
{
    /// <summary>The payload when the network is enabled, else the build's own settings.</summary>
    public static CrossPromoAdsData remoteData => CrossPromoAdsManager.S.config.remoteData;

    private static CrossPromoAdsFullscreen? Fullscreen => CrossPromoAdsManager.Instance?._crossPromoAdsFullscreen;

    private static CrossPromoAdsBanner? Banner => CrossPromoAdsManager.Instance?._crossPromoAdsBanner;

    /// <summary>Whether a rewarded ad can show now; asking may start a fetch. Offline it is false even with a cached video.</summary>
    public static bool IsRewardedAdAvailable(string placement) =>
        CrossPromoAdsManager._fullscreenAdInitialized && Fullscreen is { } f && f.IsRewardedAdAvailable(placement) && InternetConnectionChecker.HasConnection();

    /// <summary>Shows a rewarded ad when one is available; the callback gets true when it closes, and is never called otherwise.</summary>
    public static void ShowRewardedAd(string placement, Action<bool> callback)
    {
        if (IsRewardedAdAvailable(placement)) Fullscreen!.ShowRewardedAd(placement, callback);
    }

    /// <summary>Whether an interstitial can show now; cached ads play offline.</summary>
    public static bool IsInterstitialAdAvailable(string placement) =>
        CrossPromoAdsManager._fullscreenAdInitialized && Fullscreen is { } f && f.IsInterstitialAdAvailable(placement);

    /// <summary>Shows an interstitial when one is available (the callback runs when it closes); false, without the callback, when not.</summary>
    public static bool ShowInterstitialAd(string placement, Action? callback)
    {
        if (!IsInterstitialAdAvailable(placement)) return false;
        Fullscreen!.ShowInterstitialAd(placement, callback);
        return true;
    }

    public static bool ShowInterstitialAd(string placement) => ShowInterstitialAd(placement, null);

    public static void ShowBanner()
    {
        if (CrossPromoAdsManager._bannerAdInitialized) Banner?.ShowBannerAd();
    }

    public static void HideBanner()
    {
        if (CrossPromoAdsManager._bannerAdInitialized) Banner?.HideBannerAd();
    }

    /// <summary>Starts the network once a run.</summary>
    public static void Initialize()
    {
        if (EngineRuntime.CurrentOrNull is not null) CrossPromoAdsManager.Init();
    }
}
