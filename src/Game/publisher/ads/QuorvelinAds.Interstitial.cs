using Engine.Async;

namespace QuorvelinSpace;

// The interstitial side: loads with a growing retry wait (real time), the rules that say whether one may show now (game
// time: the start-of-run pause, the pause between interstitials, the pause after a rewarded ad, the placement switch),
// and the fall-back on the publisher's own ad network.
public sealed partial class QuorvelinAds
{
    /// <summary>Registers the interstitial callbacks and starts loading; a second call does nothing.</summary>
    public static void InitInterstitial()
    {
        var s = S;
        if (s.interstitialInit || s.Sdk is not { } sdk) return;
        s.interstitialInit = true;
        sdk.AdLoaded += (format, ad) => { if (format == AdFormat.Interstitial) OnInterstitialAdLoadedEvent(s, ad); };
        sdk.AdLoadFailed += (format, _, error) => { if (format == AdFormat.Interstitial) OnInterstitialAdLoadFailedEvent(s, error); };
        sdk.AdDisplayFailed += (format, _) => { if (format == AdFormat.Interstitial) OnInterstitialAdDisplayFailedEvent(s); };
        sdk.AdDisplayed += (format, ad) => { if (format == AdFormat.Interstitial) OnInterstitialAdDisplayedEvent(s, ad); };
        sdk.AdHidden += (format, ad) => { if (format == AdFormat.Interstitial) OnInterstitialAdHiddenEvent(s, ad); };
        sdk.AdRevenuePaid += (format, ad) => { if (format == AdFormat.Interstitial) OnInterstitialAdRevenuePaidEvent(s, ad); };
        sdk.AdClicked += (format, ad) => { if (format == AdFormat.Interstitial) AdEvents.SendAdEvent(s, "int_clicked", s.interstitial_placement, ad, AdEventContexts.AdInfoObject(s.interstitial_placement, ad), false); };

        var remote = s.Publisher.Remote();
        if (s._isAmazonEnabled && remote.AmazonInterstitialId.Length > 0)
        {
            s.HeaderBidding.RequestBid(AdFormat.Interstitial, remote.AmazonInterstitialId,
                () =>
                {
                    AdEvents.SendEventAfterInit(s, "amazon_int_loaded", "");
                    StartInterstitialLoop(s);
                },
                (code, message) =>
                {
                    AdEvents.SendEventAfterInit(s, "amazon_int_error", code + ": " + message);
                    StartInterstitialLoop(s);
                });
            return;
        }
        StartInterstitialLoop(s);
    }

    public static bool interstitialShowing => S.interstitialShowing;

    public static bool interstitialFetched => S.interstitialFetched;

    public static bool interstitialFetching => S.interstitialFetching;

    public static int interstitalCounter => S.interstitalCounter;

    public static float fetchInterstitialDelay => S.fetchInterstitialDelay;

    /// <summary>Starts one load when the unit is set and no ad is loaded, loading or showing.</summary>
    public static void FetchInterstitial() => FetchInterstitial(S);

    private static void FetchInterstitial(State s)
    {
        if (s._interstitialAdUnits.Length == 0 || s.interstitialFetched || s.interstitialFetching || s.interstitialShowing || s.Sdk is null) return;
        s.interstitialFetching = true;
        s.interstitialFetchCount++;
        s.Sdk.Load(AdFormat.Interstitial, s._interstitialAdUnits);
        AdEvents.SendAdEvent(s, "int_fetch", "", null, "", true);
    }

    // One loop at a time, as for the rewarded ads: a second loop would only load twice as often.
    private static void StartInterstitialLoop(State s)
    {
        if (s.interstitialLoopRunning || s.adsInstance is not { IsDestroyed: false } instance) return;
        s.interstitialLoopRunning = true;
        instance.FetchInterstitialDelay(s).Forget();
    }

    // The fetch loop of the interstitials (see FetchLoop).
    private Task FetchInterstitialDelay(State s) => FetchLoop(
        () => s.interstitialFetched,
        () => s.fetchInterstitialDelay = GrowFetchWait(s.fetchInterstitialDelay, s.interstitialFetchCount),
        () => FetchInterstitial(s),
        () => s.interstitialLoopRunning = false);

    /// <summary>True when this install has not yet shown a mediation interstitial nor closed a rewarded ad past the start window.</summary>
    public static bool IsFirstGameInstallation() => S.Publisher.GetIntPreference("firstInstallation") == 0;

    /// <summary>The pause after the <paramref name="adsCounter"/>-th interstitial of the run: its entry of the per-show list (1-based), else the usual pause.</summary>
    public static int BetweenInterstitials(int adsCounter, int timeBetweenInterstitial) => BetweenInterstitials(S.betweenInterstitialArray, adsCounter, timeBetweenInterstitial);

    public static int BetweenInterstitials(int[]? pauses, int adsCounter, int timeBetweenInterstitial) =>
        pauses is null || adsCounter <= 0 || adsCounter > pauses.Length ? timeBetweenInterstitial : pauses[adsCounter - 1];

    /// <summary>The time rules on the game clock now.</summary>
    public static bool CheckingInterstitalTimeIntervals() => TimeRulesPass(S, GameClock);

    /// <summary>
    /// The time rules at game time <paramref name="now"/>: before the first interstitial, the start-of-run pause since the
    /// controller started; after it, the pause for the interstitials shown so far since the last one and the pause after a
    /// rewarded ad since the last one. Every comparison is greater-or-equal.
    /// </summary>
    public static bool TimeRulesPass(State s, double now)
    {
        var remote = s.Publisher.Remote();
        if (!s._skipStartInterstitialAds)
        {
            bool firstInstall = s.Publisher.GetIntPreference("firstInstallation") == 0;
            float afterStart = firstInstall && remote.AfterFirstStart > 0 ? remote.AfterFirstStart : remote.AfterStart;
            return now - s.gameStartTime >= afterStart;
        }
        int between = BetweenInterstitials(s.betweenInterstitialArray, s.interstitalCounter, (int)remote.BetweenInterstitial);
        return now - s.timeSinceLastInterstitial >= between && now - s.timeSinceLastRewarded >= remote.AfterRewarded;
    }

    /// <summary>The SDK is up, no load is in flight, the placement is allowed and the time rules pass.</summary>
    public static bool ShouldShowinterstitial(string placement) => ShouldShowinterstitial(S, placement);

    private static bool ShouldShowinterstitial(State s, string placement) =>
        s.adsSdkInitialized && !s.interstitialFetching && !s.Publisher.Remote().DontShowAdsByPlacement(placement) && TimeRulesPass(s, GameClock);

    /// <summary>The mediation SDK has an interstitial ready that the scanner has not blocked; the placement is not looked at.</summary>
    public static bool InterstitialReady(string placement) => InterstitialReady(S);

    private static bool InterstitialReady(State s)
    {
        if (!s.adsSdkInitialized || s.Sdk is null || !s.Sdk.IsReady(AdFormat.Interstitial, s._interstitialAdUnits)) return false;
        if (s._isAdScanEnabled && s.Publisher.Remote().AdScanInterstitialWatch && s.Scanner.IsBlocked(AdFormat.Interstitial, s._interstitialAdUnits))
        {
            s.interstitialFetching = false;
            s.interstitialFetched = false;
            s.interstitialShowing = false;
            StartInterstitialLoop(s);
            return false;
        }
        return true;
    }

    /// <summary>An interstitial could be shown now for the placement (from the mediation SDK or the ad network).</summary>
    public static bool InterstitialAvailable(string placement)
    {
        var s = S;
        return s.adsSdkInitialized && !s.interstitialShowing && ShouldShowinterstitial(s, placement)
            && (InterstitialReady(s) || s.AdNetwork.IsInterstitialAdAvailable(placement));
    }

    /// <summary>
    /// Shows an interstitial for the placement and says whether one was shown. The callback runs when the shown ad closes,
    /// or at once when nothing is shown. While one is on screen a further request shows nothing (its callback runs at
    /// once), so a close reaches only the request that showed the ad.
    /// </summary>
    public static bool ShowInterstitial(string placement, Action? onCloseInterstitialCallback)
    {
        var s = S;
        if (!s.adsSdkInitialized || s.Publisher.NoAds() || s.Publisher.Remote().DisableInterstitial || s.interstitialShowing)
        {
            onCloseInterstitialCallback?.Invoke();
            return false;
        }
        bool should = ShouldShowinterstitial(s, placement);
        bool testMode = s.AdNetwork.TestMode;
        if (!testMode && should)
        {
            if (!InterstitialReady(s)) return ShowCrossPromoInterstitial(s, placement, onCloseInterstitialCallback);
            s.CloseInterstitialCallback = onCloseInterstitialCallback;
            s.interstitial_placement = placement;
            AdEvents.SendAdEvent(s, "int_start", placement, null, placement, false);
            s._skipStartInterstitialAds = true;
            s.Publisher.SetIntPreference("firstInstallation", 1);
            s.interstitialFetched = false;
            s.interstitialShowing = true;
            s.timeSinceLastInterstitial = GameClock;
            s.interstitalCounter++;
            s.Sdk!.Show(AdFormat.Interstitial, s._interstitialAdUnits, placement);
            return true;
        }
        if (!s.Publisher.Remote().DontShowAdsByPlacement(placement) && TimeRulesPass(s, GameClock))
            return ShowCrossPromoInterstitial(s, placement, onCloseInterstitialCallback);
        onCloseInterstitialCallback?.Invoke();
        return false;
    }

    public static bool ShowCrossPromoInterstitial(string placement, Action? onCloseInterstitialCallback) => ShowCrossPromoInterstitial(S, placement, onCloseInterstitialCallback);

    private static bool ShowCrossPromoInterstitial(State s, string placement, Action? onCloseInterstitialCallback)
    {
        if (!s.AdNetwork.IsInterstitialAdAvailable(placement))
        {
            onCloseInterstitialCallback?.Invoke();
            return false;
        }
        s.interstitial_placement = placement;
        s._skipStartInterstitialAds = true;
        s.timeSinceLastInterstitial = GameClock;
        s.interstitialShowing = true;
        s.interstitalCounter++;
        s.shouldShowBanner = s.bannerShowing;
        HideBanner(s);
        bool closed = false;
        s.AdNetwork.ShowInterstitialAd(placement, () =>
        {
            if (closed) return;
            closed = true;
            s.interstitialShowing = false;
            if (s.shouldShowBanner) ShowBanner(s);
            s.timeSinceLastInterstitial = GameClock;
            onCloseInterstitialCallback?.Invoke();
        });
        return true;
    }

    private static void OnInterstitialAdLoadedEvent(State s, AdInfo ad)
    {
        s.interstitialFetching = false;
        s.interstitialFetched = true;
        s.interstitialFetchCount = 0;
        AdEvents.SendAdEvent(s, "int_loaded", "", ad, AdEventContexts.LoadedObject(ad), false);
        AdEvents.SendWaterfallInfo(s, "waterfall_info_int_loaded", ad.Waterfall);
    }

    private static void OnInterstitialAdLoadFailedEvent(State s, AdErrorInfo error)
    {
        s.interstitialFetching = false;
        s.interstitialFetched = false;
        AdEvents.SendAdEvent(s, "int_not_loaded", "", null, AdEventContexts.ErrorObject(error), false);
        AdEvents.SendWaterfallInfo(s, "waterfall_info_int_not_loaded", error.Waterfall);
        // An ad on screen keeps its placement for its own closing events.
        if (!s.interstitialShowing) s.interstitial_placement = "";
        StartInterstitialLoop(s);
    }

    private static void OnInterstitialAdDisplayFailedEvent(State s)
    {
        if (!s.interstitialShowing) return;
        TakeCloseCallback(s)?.Invoke();
        s.interstitialFetching = false;
        s.interstitialFetched = false;
        s.interstitialShowing = false;
        StartInterstitialLoop(s);
    }

    private static void OnInterstitialAdDisplayedEvent(State s, AdInfo ad)
    {
        s.timeSinceLastInterstitial = GameClock;
        AdEvents.SendAdEvent(s, "int_shown", s.interstitial_placement, ad, s.interstitial_placement, false);
    }

    private static void OnInterstitialAdHiddenEvent(State s, AdInfo ad)
    {
        TakeCloseCallback(s)?.Invoke();
        AdEvents.SendAdEvent(s, "int_closed", "", ad, AdEventContexts.AdInfoObject(s.interstitial_placement, ad), false);
        s.timeSinceLastInterstitial = GameClock;
        s.interstitialFetching = false;
        s.interstitialFetched = false;
        s.interstitialShowing = false;
        StartInterstitialLoop(s);
    }

    private static void OnInterstitialAdRevenuePaidEvent(State s, AdInfo ad)
    {
        AdEvents.SendAdEvent(s, "int_paid", s.interstitial_placement, ad, AdEventContexts.AdInfoObject(s.interstitial_placement, ad), false);
        AdEvents.ForwardRevenue(s, ad);
    }

    private static Action? TakeCloseCallback(State s)
    {
        var callback = s.CloseInterstitialCallback;
        s.CloseInterstitialCallback = null;
        return callback;
    }

}
