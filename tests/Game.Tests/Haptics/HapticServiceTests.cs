using Engine.DI;
using Engine.Hosting;
using Engine.Platform;
using Ravnix.Modules.Haptic;

namespace Game.Tests.Haptics;

public class HapticServiceTests
{
    private sealed class RecordingDevice : IVibrationDevice
    {
        public bool Enabled { get; set; } = true;
        public List<HapticPulse> Played { get; } = new();
        public void Play(HapticPulse pulse)
        {
            if (Enabled) Played.Add(pulse);
        }
    }

    [Fact]
    public void Pulses_go_to_the_device_and_the_desktop_keeps_only_the_switch()
    {
        var device = new RecordingDevice();
        IHapticService haptics = new HapticService(device);
        haptics.Light();
        haptics.Medium();
        haptics.Heavy();
        haptics.TapUI();
        device.Enabled = false;
        haptics.Light();
        Assert.Equal(new[] { HapticPulse.LightImpact, HapticPulse.MediumImpact, HapticPulse.HeavyImpact, HapticPulse.Selection }, device.Played);

        var platform = new AppPlatform();
        var desktop = new DesktopVibration(platform) { Enabled = false };
        Assert.False(platform.VibrationEnabled);
        new HapticService(desktop).Light();
    }

    [Fact]
    public void The_installer_binds_one_haptic_service_over_the_platforms_switch()
    {
        var host = new HeadlessHost();
        var container = DiContext.Build(null, new HapticInstaller());

        var first = container.Resolve<IHapticService>();
        Assert.IsType<HapticService>(first);
        Assert.Same(first, container.Resolve<IHapticService>());
        var device = container.Resolve<IVibrationDevice>();
        device.Enabled = false;
        Assert.False(host.Runtime.Platform.VibrationEnabled);
        first.Light();
    }
}
