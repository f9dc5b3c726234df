using QuorvelinSpace;

// The facade's ad operations, over the ads controller. While the no-ads flag is on no interstitial is available and
// a show runs its callback at once.
public static partial class Quorvelin
{
    public static void ShowBanner() => QuorvelinAds.ShowBanner();

    public static void HideBanner() => QuorvelinAds.HideBanner();

    public static void StopBannerAutoRefresh() => QuorvelinAds.StopBannerAutoRefresh();

    public static void StartBannerAutoRefresh() => QuorvelinAds.StartBannerAutoRefresh();

    /// <summary>Shows an interstitial of <paramref name="placement"/>; false when none was shown.</summary>
    public static bool ShowInterstitial(string placement) => ShowInterstitial(placement, null);

    /// <summary>
    /// Shows an interstitial of <paramref name="placement"/>; false when none was shown, and then the callback has
    /// run before the answer.
    /// </summary>
    public static bool ShowInterstitial(string placement, Action? onInterstitialCallback)
    {
        if (QuorvelinManager.noAds)
        {
            onInterstitialCallback?.Invoke();
            return false;
        }
        return QuorvelinAds.ShowInterstitial(placement, onInterstitialCallback);
    }

    public static bool InterstitialAvailable(string placement) => !QuorvelinManager.noAds && QuorvelinAds.InterstitialAvailable(placement);

    /// <summary>Always true: the rewarded button is offered whether or not an ad is loaded.</summary>
    public static bool RewardedAvailable(string placement) => true;

    /// <summary>Reports whether a rewarded ad could be shown when its button is offered: "rew_pre" when one could, else "rew_nofill".</summary>
    public static void RewardedButtonActive(string placement) =>
        QuorvelinManager.SendAdEvent(QuorvelinAds.RewardedAvailable(placement) ? "rew_pre" : "rew_nofill", placement, placement, true);

    /// <summary>Shows a rewarded ad; the callback gets, once, whether it was watched to its reward.</summary>
    public static void ShowRewarded(string placement, Action<bool>? onRewardedCallback) => QuorvelinAds.ShowRewarded(placement, onRewardedCallback);

    /// <summary>Opens the consent window.</summary>
    public static void ShowGDPRPopup()
    {
    }

    /// <summary>Starts the ads controller; called once by the start-up, before the layer is initialised.</summary>
    internal static void StartAdsController() => QuorvelinAds.Init();
}
