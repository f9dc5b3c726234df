using Engine.DI;
using Engine.Hosting;

namespace Ravnix.Modules.Haptic;

/// <summary>
/// Binds the haptic service, made on its first injection, over the desktop's vibration: the platform's
/// switch and no motor.
/// </summary>
public sealed class HapticInstaller : Installer
{
    public override void InstallBindings()
    {
        var platform = EngineRuntime.Current.Platform;
        Container.Bind<IVibrationDevice>().FromInstance(new DesktopVibration(platform));
        Container.Bind<IHapticService>().To<HapticService>().AsSingle();
    }
}
