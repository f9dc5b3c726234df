namespace AdsManagment;

/// <summary>Rewarded and interstitial ads and the banner, asked for by placement name.</summary>
public interface IAdsManager
{
    bool AvialableInterstitial(string placement);

    bool AvialableRewarded(string placement);

    /// <summary>True from the first rewarded ad watched to the end in this run; never reset during the run.</summary>
    bool HasWatchedAdThisSession { get; }

    /// <summary>Raised when the ads layer has loaded an ad.</summary>
    event Action? OnLoadedAds;

    /// <summary>Raised after every rewarded placement that paid out.</summary>
    event Action? OnShowedRewardVideo;

    /// <summary>Shows an interstitial for the placement; <paramref name="callBack"/> runs when it is over (shown or not).</summary>
    void ShowInterstitial(string placement, Action? callBack);

    /// <summary>Shows a rewarded ad (or grants it at once when no ad is needed); <paramref name="onSucessfful"/> runs when the reward is earned.</summary>
    void ShowRewarded(string placement, Action onSucessfful, Action? onFailed = null);

    void ShowBanner();

    void HideBanner();
}
