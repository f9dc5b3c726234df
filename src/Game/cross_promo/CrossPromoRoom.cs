using QuorvelinSpace;
using Ravnix.QuorvelinExternals.CrossPromo;
using Ravnix.QuorvelinExternals.CrossPromoAds;
using Ravnix.QuorvelinExternals.Discord;

namespace Ravnix.Boot;

/// <summary>
/// The publisher's add-on offers and its own ad network, kept for the whole run: the Discord offer's hidden manager
/// and its window; the cross-promotion's hidden manager and its window (with the creatives' fetcher), whose embedded
/// panel is part of the main screen (ui); and the ad network on "[CrossPromoAdsManager]", on the bundled test
/// payloads when the run asks for its test mode, on which the ads controller below falls back through its own
/// interface. The offers meet the reward handler of the user interface only through their callback lists.
/// </summary>
public sealed class CrossPromoRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        if (AdNetworkTestMode.Requested(Environment.GetEnvironmentVariable)) AdNetworkTestMode.Apply(tree.Runtime, tree.Content);
        tree.Add<CrossPromoAdsManager>(CrossPromoAdsManager.ObjectName);
        QuorvelinAds.Of(tree.Runtime).AdNetwork = new CrossPromoAdNetworkFallback();
        tree.Add<DiscordManager>(DiscordManager.ObjectName);
        tree.Add<DiscordUI>(nameof(DiscordUI));
        tree.Add<CrossPromoManager>(CrossPromoManager.ObjectName);
        tree.Add<CrossPromoUI>(nameof(CrossPromoUI));
        tree.Add<CrossPromoRewardHandler>(nameof(CrossPromoRewardHandler));
    }
}
