using Engine.DI;
using Ravnix.Modules.AssetProvider;

namespace Installers;

/// <summary>Binds the asset provider over the game's content.</summary>
public sealed class AssetProviderInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<IAssetProvider>().To<ResourcesAssetProvider>().AsSingle();
}
