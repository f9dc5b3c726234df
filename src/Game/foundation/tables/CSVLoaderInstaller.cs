using CSVLoaderSystem;
using Engine.DI;

namespace Installers;

/// <summary>Binds the table loader of the persistent tree; the start scene sees it.</summary>
public sealed class CSVLoaderInstaller : Installer
{
    public CSVLoader? csvLoader;

    public override void InstallBindings() => Container.Bind<CSVLoader>().FromInstance(SceneInstances.Required(csvLoader, this));
}
