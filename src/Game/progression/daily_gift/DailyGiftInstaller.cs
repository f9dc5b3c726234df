using DailyGiftSystem;
using Engine.DI;

namespace Installers;

/// <summary>Binds the daily gift service of the persistent tree, seen from every scene.</summary>
public sealed class DailyGiftInstaller : Installer
{
    public DailyGiftManagerBase? dailyGiftManager;

    public override void InstallBindings() =>
        Container.Bind<IDailyGiftManager>().FromInstance(SceneInstances.Required(dailyGiftManager, this)).NonLazy();
}
