using BoostersSystem;
using Engine.DI;

namespace Installers;

/// <summary>Binds the running profit booster, created with the container.</summary>
public sealed class ProfitBoosterInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<ProfitBoosterManager>().AsSingle().NonLazy();
}
