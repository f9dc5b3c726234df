using Engine.Async;
using Engine.Hosting;

namespace QuorvelinSpace;

// The rewarded side: loads with a growing retry wait, one ad shown at a time whose outcome is reported once, and the
// fall-back on the publisher's own ad network.
public sealed partial class QuorvelinAds
{
    /// <summary>Registers the rewarded callbacks and starts loading; a second call does nothing.</summary>
    public static void InitRewarded()
    {
        var s = S;
        if (s.rewardedInit || s.Sdk is not { } sdk) return;
        s.rewardedInit = true;
        sdk.AdLoaded += (format, ad) => { if (format == AdFormat.Rewarded) OnRewardedAdLoadedEvent(s, ad); };
        sdk.AdLoadFailed += (format, _, error) => { if (format == AdFormat.Rewarded) OnRewardedAdLoadFailedEvent(s, error); };
        sdk.AdDisplayFailed += (format, _) => { if (format == AdFormat.Rewarded) OnRewardedAdDisplayFailedEvent(s); };
        sdk.AdReceivedReward += (format, ad) => { if (format == AdFormat.Rewarded) OnRewardedAdReceivedRewardEvent(s, ad); };
        sdk.AdHidden += (format, ad) => { if (format == AdFormat.Rewarded) OnRewardedAdHiddenEvent(s, ad); };
        sdk.AdRevenuePaid += (format, ad) => { if (format == AdFormat.Rewarded) OnRewardedAdRevenuePaidEvent(s, ad); };
        sdk.AdClicked += (format, ad) => { if (format == AdFormat.Rewarded) AdEvents.SendAdEvent(s, "rew_clicked", "", ad, AdEventContexts.AdInfoObject(s.rewarded_placement, ad), true); };

        var remote = s.Publisher.Remote();
        if (s._isAmazonEnabled && remote.AmazonRewardedId.Length > 0)
        {
            s.HeaderBidding.RequestBid(AdFormat.Rewarded, remote.AmazonRewardedId,
                () =>
                {
                    AdEvents.SendEventAfterInit(s, "amazon_rew_loaded", "");
                    StartRewardedLoop(s);
                },
                (code, message) =>
                {
                    AdEvents.SendEventAfterInit(s, "amazon_rew_error", code + ": " + message);
                    StartRewardedLoop(s);
                });
            return;
        }
        StartRewardedLoop(s);
    }

    /// <summary>Starts one load when the unit is set and no ad is loaded, loading or showing.</summary>
    public static void FetchRewarded() => FetchRewarded(S);

    private static void FetchRewarded(State s)
    {
        if (s._rewardedVideoAdUnits.Length == 0 || s.rewardedFetched || s.rewardedFetching || s.rewardedShowing || s.Sdk is null) return;
        AdEvents.SendAdEvent(s, "rew_fetch", "", null, "", true);
        s.rewardedFetching = true;
        s.rewardedFetched = false;
        s.rewardedFetchCount++;
        s.Sdk.Load(AdFormat.Rewarded, s._rewardedVideoAdUnits);
    }

    // One loop at a time: a second start while one runs would load twice as often.
    private static void StartRewardedLoop(State s)
    {
        if (s.rewardedLoopRunning || s.adsInstance is not { IsDestroyed: false } instance) return;
        s.rewardedLoopRunning = true;
        instance.FetchRewardedDelay(s).Forget();
    }

    // The fetch loop of the rewarded ads (see FetchLoop).
    private Task FetchRewardedDelay(State s) => FetchLoop(
        () => s.rewardedFetched,
        () => s.fetchRewardDelay = GrowFetchWait(s.fetchRewardDelay, s.rewardedFetchCount),
        () => FetchRewarded(s),
        () => s.rewardedLoopRunning = false);

    /// <summary>A mediation rewarded ad may be shown for the placement now.</summary>
    public static bool RewardedReady(string placement) => RewardedReady(S, placement);

    private static bool RewardedReady(State s, string placement)
    {
        if (!s.adsSdkInitialized || s.Sdk is null || s.Publisher.Remote().DontShowAdsByPlacement(placement)) return false;
        if (s.rewardedFetching || !s.Sdk.IsReady(AdFormat.Rewarded, s._rewardedVideoAdUnits)) return false;
        if (s._isAdScanEnabled && s.Publisher.Remote().AdScanRewardedWatch && s.Scanner.IsBlocked(AdFormat.Rewarded, s._rewardedVideoAdUnits))
        {
            s.rewardedFetched = false;
            s.rewardedShowing = false;
            StartRewardedLoop(s);
            return false;
        }
        return true;
    }

    /// <summary>False while a rewarded ad is showing; otherwise whether the mediation SDK or the ad network has one.</summary>
    public static bool RewardedAvailable(string placement)
    {
        var s = S;
        if (s.rewardedShowing) return false;
        return RewardedReady(s, placement) || s.AdNetwork.IsRewardedAdAvailable(placement);
    }

    /// <summary>
    /// Shows a rewarded ad for the placement; <paramref name="onRewardedCallback"/> gets, exactly once, whether the
    /// reward was earned. While an ad is on screen a further request is refused at once (false to its own callback),
    /// so the ad's outcome reaches only the request that showed it.
    /// </summary>
    public static void ShowRewarded(string placement, Action<bool>? onRewardedCallback)
    {
        var s = S;
        if (!s.adsSdkInitialized || s.rewardedShowing)
        {
            onRewardedCallback?.Invoke(false);
            return;
        }
        bool testMode = s.AdNetwork.TestMode;
        bool ready = RewardedReady(s, placement);
        if (testMode || !ready)
        {
            ShowCrossPromoRewarded(s, placement, onRewardedCallback);
            return;
        }
        s.rewarded_placement = placement;
        s.rewardedShowing = true;
        AdEvents.SendAdEvent(s, "rew_start", placement, null, placement, false);
        s.ShowRewardedCallback = onRewardedCallback;
        s.rewarded = false;
        s.rewardedFetched = false;
        s.Sdk!.Show(AdFormat.Rewarded, s._rewardedVideoAdUnits, placement);
        s.timeSinceLastRewarded = GameClock;
    }

    public static void ShowCrossPromoRewarded(string placement, Action<bool>? onRewardedCallback) => ShowCrossPromoRewarded(S, placement, onRewardedCallback);

    private static void ShowCrossPromoRewarded(State s, string placement, Action<bool>? onRewardedCallback)
    {
        if (!s.AdNetwork.IsRewardedAdAvailable(placement))
        {
            onRewardedCallback?.Invoke(false);
            return;
        }
        s.rewarded_placement = placement;
        s.rewardedShowing = true;
        s.rewarded = false;
        s.timeSinceLastRewarded = GameClock;
        bool answered = false;
        s.AdNetwork.ShowRewardedAd(placement, success =>
        {
            if (answered) return;
            answered = true;
            s.rewardedShowing = false;
            s.rewarded = success;
            s.timeSinceLastRewarded = GameClock;
            onRewardedCallback?.Invoke(success);
        });
    }

    private static void OnRewardedAdLoadedEvent(State s, AdInfo ad)
    {
        s.rewardedFetching = false;
        s.rewardedFetched = true;
        s.rewardedFetchCount = 0;
        EngineRuntime.CurrentOrNull?.Log.Info("[Ads] A rewarded ad is loaded.");
        AdEvents.SendAdEvent(s, "rew_loaded", "", ad, AdEventContexts.LoadedObject(ad), false);
        AdEvents.SendWaterfallInfo(s, "waterfall_info_rew_loaded", ad.Waterfall);
    }

    private static void OnRewardedAdLoadFailedEvent(State s, AdErrorInfo error)
    {
        s.rewardedFetching = false;
        s.rewardedFetched = false;
        EngineRuntime.CurrentOrNull?.Log.Info("[Ads] No rewarded ad: " + error.Message + "; the next try waits " + Math.Min((s.rewardedFetchCount) * 5f, timeBetweenFetch).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s.");
        AdEvents.SendAdEvent(s, "rew_not_loaded", "", null, AdEventContexts.RewardedErrorObject(error), false);
        AdEvents.SendWaterfallInfo(s, "waterfall_info_rew_not_loaded", error.Waterfall);
        // An ad on screen keeps its placement for its own closing events.
        if (!s.rewardedShowing) s.rewarded_placement = "";
        StartRewardedLoop(s);
    }

    private static void OnRewardedAdDisplayFailedEvent(State s)
    {
        if (!s.rewardedShowing) return;
        TakeCallback(s)?.Invoke(false);
        s.rewardedFetched = false;
        s.rewardedShowing = false;
        StartRewardedLoop(s);
    }

    private static void OnRewardedAdReceivedRewardEvent(State s, AdInfo ad)
    {
        s.rewarded = true;
        AdEvents.SendAdEvent(s, "rew_shown", s.rewarded_placement, ad, s.rewarded_placement, false);
    }

    private static void OnRewardedAdHiddenEvent(State s, AdInfo ad)
    {
        TakeCallback(s)?.Invoke(s.rewarded);
        AdEvents.SendAdEvent(s, "rew_closed", "", ad, AdEventContexts.AdInfoObject(s.rewarded_placement, ad), false);
        if (GameClock + s.Publisher.Remote().AfterRewarded > TimeAfterStart())
        {
            s._skipStartInterstitialAds = true;
            s.Publisher.SetIntPreference("firstInstallation", 1);
        }
        s.timeSinceLastRewarded = GameClock;
        s.rewardedShowing = false;
        StartRewardedLoop(s);
    }

    private static void OnRewardedAdRevenuePaidEvent(State s, AdInfo ad)
    {
        AdEvents.SendAdEvent(s, "rew_paid", s.rewarded_placement, ad, AdEventContexts.AdInfoObject(s.rewarded_placement, ad), false);
        AdEvents.ForwardRevenue(s, ad);
    }

    // The callback is taken before it runs, so a callback that starts another request, or a second SDK report, never reaches it again.
    private static Action<bool>? TakeCallback(State s)
    {
        var callback = s.ShowRewardedCallback;
        s.ShowRewardedCallback = null;
        return callback;
    }
}
