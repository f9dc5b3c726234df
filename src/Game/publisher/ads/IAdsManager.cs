namespace AdsManagment;

/// <summary>Rewarded and interstitial ads by placement name.</summary>
public interface IAdsManager
{
    /// <summary>Raised after a rewarded placement has paid out.</summary>
    event Action<string>? OnRewardedVideoShown;

    bool AvialableRewarded(string placement);

    /// <summary>Shows a rewarded ad (or grants it at once when no ad is needed); <paramref name="onSucessfful"/> runs when the reward is earned.</summary>
    void ShowRewarded(string placement, Action onSucessfful, Action? onFailed = null);
}

/// <summary>The watched-ads milestones; the start-up sequence initialises the tracker once the save records are loaded.</summary>
public interface IAdsTracker
{
    void Initialize();
}
