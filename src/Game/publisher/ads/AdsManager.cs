using Engine.Scenes;

namespace AdsManagment;

/// <summary>
/// The desktop's ads service until the ads layer comes: every rewarded placement is available and pays
/// at once, as a placement that needs no real ad does.
/// </summary>
public sealed class AdsManager : Component, IAdsManager
{
    public event Action<string>? OnRewardedVideoShown;

    public bool AvialableRewarded(string placement) => true;

    public void ShowRewarded(string placement, Action onSucessfful, Action? onFailed = null)
    {
        Runtime.Log.Info("AdsManager: rewarded placement " + placement + " granted");
        onSucessfful();
        OnRewardedVideoShown?.Invoke(placement);
    }
}
