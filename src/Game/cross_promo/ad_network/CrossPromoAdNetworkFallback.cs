using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>
/// The ad network as the ads controller in the publisher room below sees it: its fallback interface, answered
/// through the <see cref="CrossPromoAds"/> facade, so the test mode and availability are read at every decision.
/// </summary>
public sealed class CrossPromoAdNetworkFallback : IAdNetworkFallback
{
    public bool TestMode => CrossPromoAds.remoteData.testMode;

    public bool IsRewardedAdAvailable(string placement) => CrossPromoAds.IsRewardedAdAvailable(placement);

    public void ShowRewardedAd(string placement, Action<bool> onClosed) => CrossPromoAds.ShowRewardedAd(placement, onClosed);
}
