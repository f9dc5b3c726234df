using Engine.DI;
using Enviroment.Buildings;

namespace CommonCode;

/// <summary>The installer of the sample scene: binds its <see cref="buildingsManager"/> as the scene's single, eagerly injected buildings manager.</summary>
public sealed class SceneBase : Installer
{
    public BuildingsManager buildingsManager = null!;

    public override void InstallBindings() => Container.Bind<BuildingsManager>().FromInstance(buildingsManager).AsSingle().NonLazy();
}
