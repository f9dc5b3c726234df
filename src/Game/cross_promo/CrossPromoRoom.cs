using QuorvelinSpace;
using Ravnix.QuorvelinExternals.CrossPromoAds;

namespace Ravnix.Boot;

/// <summary>
/// The cross-promotion of the publisher's other games: the publisher's own ad network on "[CrossPromoAdsManager]",
/// kept across scene loads, on the bundled test payloads when the run asks for its test mode; the ads controller
/// below falls back on it through its own interface.
/// </summary>
public sealed class CrossPromoRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        if (AdNetworkTestMode.Requested(Environment.GetEnvironmentVariable)) AdNetworkTestMode.Apply(tree.Runtime, tree.Content);
        tree.Add<CrossPromoAdsManager>(CrossPromoAdsManager.ObjectName);
        QuorvelinAds.Of(tree.Runtime).AdNetwork = new CrossPromoAdNetworkFallback();
    }
}
