using Engine.DI;
using Ravnix.Boot;

namespace Installers;

/// <summary>Fills the start scene's container with the one start-up entry point, <see cref="BootLoader"/>.</summary>
public sealed class BootInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<BootLoader>().AsSingle().NonLazy();
    }
}
