using AdsManagment;
using Engine.DI;

namespace Installers;

/// <summary>Binds the ads service of the persistent tree and the watched-ads tracker; both are seen from every scene.</summary>
public sealed class AdsInstaller : Installer
{
    public AdsManager? adsManager;

    public override void InstallBindings()
    {
        Container.Bind<IAdsManager>().FromInstance(SceneInstances.Required(adsManager, this)).NonLazy();
        Container.Bind<IAdsTracker>().To<AdsTracker>().AsSingle().NonLazy();
    }
}
