using Engine.DI;
using Ravnix.Modules.Haptic;

namespace Installers;

/// <summary>Binds the haptic service over the device's vibration.</summary>
public sealed class HapticInstaller : Installer
{
    public IVibrationDevice? vibrationDevice;

    public override void InstallBindings() =>
        Container.Bind<IHapticService>().FromInstance(new HapticService(SceneInstances.Required(vibrationDevice, this)));
}
