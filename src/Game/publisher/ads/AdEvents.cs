using Engine.Async;
using Engine.Hosting;

namespace QuorvelinSpace;

/// <summary>
/// The three ways the ads controller sends its events: an ad event with all ad fields, a plain event (placement and
/// network fields empty, revenue 0, batch mode on) and a plain event that waits until the publisher layer is up.
/// </summary>
internal static class AdEvents
{
    public static void SendAdEvent(QuorvelinAds.State s, string eventName, string placement, AdInfo? ad, string context, bool batchMode) =>
        s.Publisher.Deliver(new AdEventRecord(eventName, placement, ad?.NetworkName ?? "", ad?.NetworkPlacement ?? "", ad?.Revenue ?? 0d, context, batchMode, true));

    public static void SendEvent(QuorvelinAds.State s, string eventName, string context) =>
        s.Publisher.Deliver(new AdEventRecord(eventName, "", "", "", 0d, context, true, false));

    /// <summary>Sends once the publisher layer is up; an error while sending is swallowed.</summary>
    public static void SendEventAfterInit(QuorvelinAds.State s, string eventName, string context)
    {
        if (s.Publisher.PublisherInitialized())
        {
            Guarded(s, eventName, context);
            return;
        }
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        Later().Forget();

        async Task Later()
        {
            await runtime.Async.WaitUntil(s.Publisher.PublisherInitialized);
            Guarded(s, eventName, context);
        }
    }

    private static void Guarded(QuorvelinAds.State s, string eventName, string context)
    {
        try
        {
            SendEvent(s, eventName, context);
        }
        catch (Exception e)
        {
            EngineRuntime.CurrentOrNull?.Log.Info("[Ads] An event could not be sent: " + e.GetType().Name);
        }
    }

    /// <summary>The waterfall of a load, right after its load event.</summary>
    public static void SendWaterfallInfo(QuorvelinAds.State s, string eventName, WaterfallInfo waterfall) =>
        SendEvent(s, eventName, AdEventContexts.WaterfallArray(waterfall));

    /// <summary>
    /// Forwards a paid impression's revenue: counted for the attribution (the desktop has no attribution SDK to take the
    /// record, so the count goes to the log) and, when switched on, to the crash-reporting wrapper's ad-revenue call.
    /// </summary>
    public static void ForwardRevenue(QuorvelinAds.State s, AdInfo ad)
    {
        if (CountWatchedAds(s, ad.Placement))
            EngineRuntime.CurrentOrNull?.Log.Info("[Ads] Paid impression counted: " + s.watchedAdsCounter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (s.Publisher.Remote().FirebaseAdsEventsEnabled) s.Publisher.FirebaseAdRevenue(ad.Format.ToString(), ad.Revenue, ad.NetworkName, ad.AdUnitIdentifier);
    }

    public static bool FindAdsWatchedCounter(string keyword, string data) => data.Contains(keyword, StringComparison.OrdinalIgnoreCase);

    public static int IncreaseWatchedAdsCounter(QuorvelinAds.State s, string counterName)
    {
        int value = s.Publisher.GetIntPreference(counterName) + 1;
        s.Publisher.SetIntPreference(counterName, value);
        return value;
    }

    public static bool CountWatchedAds(QuorvelinAds.State s, string placement)
    {
        if (string.IsNullOrEmpty(placement)) return false;
        if (FindAdsWatchedCounter("rewarded", placement)) s.watchedAdsCounter = IncreaseWatchedAdsCounter(s, "WATCHED_REWARDED_AD_COUNTER");
        else if (FindAdsWatchedCounter("interstitial", placement)) s.watchedAdsCounter = IncreaseWatchedAdsCounter(s, "WATCHED_INTERSTITIAL_AD_COUNTER");
        else return false;
        return true;
    }
}
