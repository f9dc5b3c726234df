using Engine.DI;
using OfflineAwardsSystem;

namespace Installers;

/// <summary>Binds the stage scene's offline-earnings keeper, created with the container.</summary>
public sealed class OfflineAwardsInstaller : Installer
{
    public OfflineAwardsManagerBase? offlineAwardsManager;

    public override void InstallBindings() =>
        Container.Bind<OfflineAwardsManagerBase>().FromInstance(SceneInstances.Required(offlineAwardsManager, this)).NonLazy();
}
