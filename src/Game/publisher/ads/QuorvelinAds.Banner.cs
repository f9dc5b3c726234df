/*
 * Drives the banner through flags in the shared per-run State: bannerInit guards the routine,
 * bannerInitialized opens the way for showing, and bannerShowing says a banner is wanted on
 * screen. StartUp calls InitializeBanner, whose routine subscribes to the SDK events and then
 * creates the banner. ShowBanner and HideBanner switch it afterwards, also around a
 * cross-promotion interstitial. While it is showing, load events swap the SDK's banner and the ad
 * network's, with crossPromoBannerShowing recording which one is up.
 */
using Engine.Async;

namespace QuorvelinSpace;

// The banner side: one banner at the bottom centre, created once the SDK and the publisher layer are up, shown and
// hidden on request (a show asked before creation is carried out at creation), and the ad network's banner standing in
// while the mediation banner fails to load, or for good in test mode.
public sealed partial class QuorvelinAds
{
    public static bool bannerShowing => S.bannerShowing;

    public static bool bannerInitialized => S.bannerInitialized;

    public static bool crossPromoBannerShowing => S.crossPromoBannerShowing;

    /// <summary>The banner switch of the remote configuration.</summary>
    public static bool IsBannerEnabled() => S.Publisher.Remote().BannerEnabled;

    private static void SendBannerRemoteDisabledEvent(State s)
    {
        // StartUp also comes here when the player has no ads, so the switch is checked again and
        // the event goes out only when the configuration turned banners off.
        if (!s.Publisher.Remote().BannerEnabled) AdEvents.SendEvent(s, "banner_disabled", "Banner disabled in remote config.");
    }

    /// <summary>Starts the banner routine once; a repeated call does nothing.</summary>
    public static void InitializeBanner()
    {
        var s = S;
        // The pattern fails on null as well as on a destroyed component. The flag is set only
        // after this check, so a call made too early can be repeated.
        if (s.bannerInit || s.adsInstance is not { IsDestroyed: false } instance) return;
        s.bannerInit = true;
        instance.BannerRoutine(s).Forget();
    }

    private async Task BannerRoutine(State s)
    {
        var sdk = s.Sdk!;
        await Runtime.Async.WaitUntil(() => s.Publisher.PublisherInitialized() && s.adsSdkInitialized && sdk.IsInitialized);
        // Ending here leaves bannerInit true and bannerInitialized false, so InitializeBanner does
        // not start the routine again.
        if (s._bannerAdUnits.Length == 0 || s.bannerShowing || s.Publisher.NoAds()) return;
        sdk.AdLoaded += (format, _) => { if (format == AdFormat.Banner) OnBannerAdLoaded(s); };
        sdk.AdLoadFailed += (format, _, error) => { if (format == AdFormat.Banner) OnBannerAdLoadFailed(s, error); };
        sdk.AdClicked += (format, ad) => { if (format == AdFormat.Banner) AdEvents.SendAdEvent(s, "banner_clicked", "", ad, AdEventContexts.AdInfoObject("", ad), false); };
        sdk.AdRevenuePaid += (format, ad) =>
        {
            if (format != AdFormat.Banner) return;
            // The shown event is tied to paid revenue, not to loading, so each revenue report
            // sends both events.
            AdEvents.SendAdEvent(s, "banner_shown", "", ad, AdEventContexts.AdInfoObject("", ad), false);
            AdEvents.SendAdEvent(s, "banner_paid", "", ad, AdEventContexts.AdInfoObject("", ad), false);
            AdEvents.ForwardRevenue(s, ad);
        };
        CreateBannerAd(s);
        AdEvents.SendEvent(s, "banner_init", "");
    }

    /// <summary>Creates the banner (outside test mode the SDK's, on white) and carries out a show asked for before.</summary>
    public static void CreateBannerAd() => CreateBannerAd(S);

    private static void CreateBannerAd(State s)
    {
        // Set before the pending show is carried out, because ShowBanner would otherwise only
        // store the request again. It is set in test mode too, where no SDK banner is made.
        s.bannerInitialized = true;
        if (!s.AdNetwork.TestMode && s.Sdk is { } sdk)
        {
            sdk.CreateBanner(s._bannerAdUnits);
            sdk.SetBannerBackgroundOpaque(s._bannerAdUnits, true);
        }
        if (!s.showBannerWhenReady) return;
        s.showBannerWhenReady = false;
        ShowBanner(s);
    }

    public static void ShowBanner() => ShowBanner(S);

    private static void ShowBanner(State s)
    {
        if (!s.bannerInitialized)
        {
            s.showBannerWhenReady = true;
            return;
        }
        // The bannerShowing check keeps a repeated show from sending a second banner_start.
        if (s.Publisher.NoAds() || s.Publisher.Remote().DisableBanner || s.bannerShowing) return;
        AdEvents.SendEvent(s, "banner_start", "");
        s.bannerShowing = true;
        if (!s.AdNetwork.TestMode)
        {
            s.Sdk?.ShowBanner(s._bannerAdUnits);
            return;
        }
        s.AdNetwork.ShowBanner();
        s.crossPromoBannerShowing = true;
    }

    public static void HideBanner() => HideBanner(S);

    private static void HideBanner(State s)
    {
        if (s.bannerInitialized && s.bannerShowing)
        {
            AdEvents.SendEvent(s, "banner_hide", "");
            if (!s.AdNetwork.TestMode) s.Sdk?.HideBanner(s._bannerAdUnits);
            // Called in either mode, since the ad network's banner may be standing in for the
            // SDK's.
            s.AdNetwork.HideBanner();
            s.crossPromoBannerShowing = false;
        }
        s.bannerShowing = false;
    }

    public static void StopBannerAutoRefresh()
    {
        var s = S;
        // Before creation or while hidden the call is dropped, not remembered as a show request
        // is.
        if (s.bannerInitialized && s.bannerShowing) s.Sdk?.StopBannerAutoRefresh(s._bannerAdUnits);
    }

    public static void StartBannerAutoRefresh()
    {
        var s = S;
        if (s.bannerInitialized && s.bannerShowing) s.Sdk?.StartBannerAutoRefresh(s._bannerAdUnits);
    }

    private static void OnBannerAdLoadFailed(State s, AdErrorInfo error)
    {
        AdEvents.SendAdEvent(s, "banner_not_loaded", "", null, AdEventContexts.ErrorObject(error), false);
        AdEvents.SendWaterfallInfo(s, "waterfall_info_banner_not_loaded", error.Waterfall);
        if (!s.bannerShowing || s.crossPromoBannerShowing) return;
        s.Sdk?.SetBannerBackgroundOpaque(s._bannerAdUnits, false);
        s.AdNetwork.ShowBanner();
        s.crossPromoBannerShowing = true;
    }

    private static void OnBannerAdLoaded(State s)
    {
        if (!s.bannerShowing || !s.crossPromoBannerShowing) return;
        s.Sdk?.SetBannerBackgroundOpaque(s._bannerAdUnits, true);
        s.AdNetwork.HideBanner();
        s.crossPromoBannerShowing = false;
    }
}
