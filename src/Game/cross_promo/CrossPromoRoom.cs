using Ravnix.QuorvelinExternals.CrossPromo;
using Ravnix.QuorvelinExternals.Discord;

namespace Ravnix.Boot;

/// <summary>
/// The publisher's add-on offers, kept for the whole run: the Discord offer's hidden manager and its window, the
/// cross-promotion's hidden manager, its window (with the creatives' fetcher); its embedded panel is part of the main screen (ui). They meet the
/// reward handler of the user interface only through the offers' callback lists.
/// </summary>
public sealed class CrossPromoRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        tree.Add<DiscordManager>(DiscordManager.ObjectName);
        tree.Add<DiscordUI>(nameof(DiscordUI));
        tree.Add<CrossPromoManager>(CrossPromoManager.ObjectName);
        tree.Add<CrossPromoUI>(nameof(CrossPromoUI));
        tree.Add<CrossPromoRewardHandler>(nameof(CrossPromoRewardHandler));
    }
}
