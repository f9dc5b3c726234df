using Engine.Platform;

namespace Ravnix.Modules.Haptic;

/// <summary>Forwards each pulse to the vibration device; holds no state of its own.</summary>
public sealed class HapticService : IHapticService
{
    public const string SAVE_KEY = "haptic";

    private readonly IVibrationDevice _device;

    public HapticService(IVibrationDevice device)
    {
        _device = device;
    }

    public void Light() => _device.Play(HapticPulse.LightImpact);
    public void Medium() => _device.Play(HapticPulse.MediumImpact);
    public void Heavy() => _device.Play(HapticPulse.HeavyImpact);
    public void TapUI() => _device.Play(HapticPulse.Selection);
}

/// <summary>
/// A desktop has no vibration motor: the switch is kept (it is the platform's vibration setting) and
/// a pulse does nothing else.
/// </summary>
public sealed class DesktopVibration : IVibrationDevice
{
    private readonly AppPlatform _platform;

    public DesktopVibration(AppPlatform platform)
    {
        _platform = platform;
    }

    public bool Enabled
    {
        get => _platform.VibrationEnabled;
        set => _platform.VibrationEnabled = value;
    }

    public void Play(HapticPulse pulse)
    {
    }
}
