using Engine.Scenes;

namespace AdsManagment;

/// <summary>
/// The desktop's ads service until the ads layer comes: every rewarded placement is available and pays
/// at once, as a placement that needs no real ad does; no interstitial is available and the banner is absent.
/// </summary>
public sealed class AdsManager : Component, IAdsManager
{
    // Nothing ever loads here, so no handler is kept.
    public event Action? OnLoadedAds
    {
        add { }
        remove { }
    }

    public event Action? OnShowedRewardVideo;

    public bool HasWatchedAdThisSession => false;

    public bool AvialableInterstitial(string placement) => false;

    public bool AvialableRewarded(string placement) => true;

    public void ShowInterstitial(string placement, Action callBack) => callBack();

    public void ShowRewarded(string placement, Action onSucessfful, Action? onFailed = null)
    {
        Runtime.Log.Info("AdsManager: rewarded placement " + placement + " granted");
        onSucessfful();
        OnShowedRewardVideo?.Invoke();
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }
}
