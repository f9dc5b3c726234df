using Engine.DI;
using Installers;

namespace SelectionSystem;

/// <summary>Binds the stage scene's world selector and its tap registry, made as soon as the container is built so it exists before any station starts.</summary>
public sealed class SelectionSystemInstaller : Installer
{
    public WorldSelector? worldSelector;

    public override void InstallBindings()
    {
        Container.Bind<WorldSelector>().FromInstance(SceneInstances.Required(worldSelector, this));
        Container.Bind<SelectionsManager>().AsSingle().NonLazy();
    }
}
