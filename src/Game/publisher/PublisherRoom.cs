using AdsManagment;
using Installers;
using QuorvelinSpace;
using Ravnix.QuorvelinExternals.Notifications;

namespace Ravnix.Boot;

/// <summary>
/// The publisher services: the layer's core on "[Quorvelin]", which starts the layer when it wakes, the local notifications, and the ads
/// service and its tracker in the persistent tree; analytics is a static facade.
/// </summary>
public sealed class PublisherRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        // Under the persistent root, so it is kept across scene loads.
        tree.Add<QuorvelinManager>(QuorvelinManager.ObjectName);
        tree.Add<Ravnix.QuorvelinExternals.ModuleVersion.ModuleVersionSender>(Ravnix.QuorvelinExternals.ModuleVersion.ModuleVersionSender.ObjectName);
        tree.Add<NotificationsController>(NotificationsController.ObjectName);
        tree.Add<QuorvelinAds>(QuorvelinAds.ObjectName);
        tree.Add<Ravnix.QuorvelinExternals.AppOpenAds.AppOpenAds>(Ravnix.QuorvelinExternals.AppOpenAds.AppOpenAds.ObjectName);
        tree.AddInstaller<AdsInstaller>().adsManager = tree.Add<AdsManager>("[AdsManager]");
    }
}
