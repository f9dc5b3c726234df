/*
 * Hands the container an existing CameraController instead of letting it construct one.
 */
using Engine.DI;

namespace Installers;

/// <summary>Binds the stage scene's camera rig.</summary>
public sealed class CameraInstaller : Installer
{
    /// <summary>
    /// Must be assigned before InstallBindings runs, which reads it once.
    /// </summary>
    public CameraController? cameraController;

    public override void InstallBindings() => Container.Bind<CameraController>().FromInstance(SceneInstances.Required(cameraController, this));
}
