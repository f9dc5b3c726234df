using Ravnix.QuorvelinExternals.Discord;

namespace Ravnix.Boot;

/// <summary>
/// The publisher's add-on offers: the Discord offer's hidden manager and its window, kept for the whole run. They
/// meet the reward handler of the user interface only through the offers' callback lists.
/// </summary>
public sealed class CrossPromoRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        tree.Add<DiscordManager>(DiscordManager.ObjectName);
        tree.Add<DiscordUI>(nameof(DiscordUI));
    }
}
