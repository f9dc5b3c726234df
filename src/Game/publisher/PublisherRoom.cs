using AdsManagment;
using Installers;

namespace Ravnix.Boot;

/// <summary>The publisher services: the ads service and its tracker in the persistent tree; analytics is a static facade.</summary>
public sealed class PublisherRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree) =>
        tree.AddInstaller<AdsInstaller>().adsManager = tree.Add<AdsManager>("[Ads]");
}
