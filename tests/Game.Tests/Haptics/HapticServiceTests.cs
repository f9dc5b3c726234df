/*
 * Checks that each call on HapticService reaches the vibration device as its own pulse, using a
 * device that records what it plays. The on/off switch belongs to the device, not to the service.
 */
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
            // The service hands pulses over regardless, so a pulse sent while disabled is dropped
            // here and missing from the expected list.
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
        // DesktopVibration keeps its switch in the platform object, so the setting can be read
        // there.
        Assert.False(platform.VibrationEnabled);
        // Nothing is asserted after this call; it only has to return without throwing.
        new HapticService(desktop).Light();
    }
}
