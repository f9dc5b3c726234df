using QuorvelinSpace;

// The facade's ad operations, over the ads controller. The banner and the interstitials are not built on the
// desktop yet: no interstitial is available (a callback given runs at once) and the banner calls do nothing.
public static partial class Quorvelin
{
    public static void ShowBanner()
    {
    }

    public static void HideBanner()
    {
    }

    public static void StopBannerAutoRefresh()
    {
    }

    public static void StartBannerAutoRefresh()
    {
    }

    /// <summary>Shows an interstitial of <paramref name="placement"/>; false when none was shown.</summary>
    public static bool ShowInterstitial(string placement) => false;

    /// <summary>
    /// Shows an interstitial of <paramref name="placement"/>; false when none was shown, and then the callback has
    /// run before the answer.
    /// </summary>
    public static bool ShowInterstitial(string placement, Action? onInterstitialCallback)
    {
        onInterstitialCallback?.Invoke();
        return false;
    }

    public static bool InterstitialAvailable(string placement) => false;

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
