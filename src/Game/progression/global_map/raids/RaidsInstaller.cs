using Engine.DI;
using Installers;

namespace Raids;

/// <summary>Binds the stage scene's raid countdown and the heroes registry beside it.</summary>
public sealed class RaidsInstaller : Installer
{
    public RaidsManager? raidsManager;

    public override void InstallBindings()
    {
        Container.Bind<HeroesManager>().AsSingle().NonLazy();
        Container.Bind<IRaidsManager>().FromInstance(SceneInstances.Required(raidsManager, this));
    }
}
