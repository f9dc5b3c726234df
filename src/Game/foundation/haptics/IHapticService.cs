namespace Ravnix.Modules.Haptic;

/// <summary>Short vibration pulses: fire and forget. The game uses <see cref="Light"/> for taps.</summary>
public interface IHapticService
{
    void Light();
    void Medium();
    void Heavy();
    void TapUI();
}

/// <summary>The pulses a vibration motor is asked for.</summary>
public enum HapticPulse
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Selection,
}

/// <summary>
/// The device's vibration: pulses and one global switch, set by the settings store from the saved
/// vibration setting. It plays nothing while the switch is off.
/// </summary>
public interface IVibrationDevice
{
    bool Enabled { get; set; }
    void Play(HapticPulse pulse);
}
