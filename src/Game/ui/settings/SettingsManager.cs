using Engine.DI;
using Engine.Platform;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.Systems.Sounds;

namespace Ravnix.Features.SettingsUI;

/// <summary>
/// The settings store over the live "Settings" record: every setter writes its field, saves the record at
/// once and then applies the value. It keeps no copy of the record. Volumes go to the sound controller
/// (0 while their switch is off), the vibration switch to the device's vibration, the automatic-graphics
/// switch and the graphics level to the adaptive graphics quality.
///
/// <see cref="Initialize"/> runs once at start-up, before the adaptive graphics quality's own start: it
/// maps the graphics levels to the quality's presets, then re-applies every stored setting in this order:
/// sound switch, sound volume, music switch, music volume, vibration, automatic graphics, graphics level.
/// </summary>
public sealed class SettingsManager
{
    [Inject] private ISaveLoadSystem sls = null!;
    [Inject] private AdaptivePerformanceController adaptivePerformance = null!;
    [Inject] private AppPlatform platform = null!;

    private Dictionary<GraphicsLevelType, Action> graphicsDelegates = new();

    public bool SoundEnabled => Data?.SoundEnabled ?? true;
    public float SoundVolume => Data?.SoundVolume ?? 1f;
    public bool MusicEnabled => Data?.MusicEnabled ?? true;
    public float MusicVolume => Data?.MusicVolume ?? 1f;
    public bool VibrationEnabled => Data?.VibrationEnabled ?? true;
    public bool AutoGraphic => Data?.AutoGraphic ?? true;
    public GraphicsLevelType GraphicLevel => Data?.GraphicsLevel ?? GraphicsLevelType.High;

    private SettingsData? Data => sls.GetData<SettingsData>(SaveDataIds.SETTINGS);

    public void Initialize()
    {
        graphicsDelegates = new Dictionary<GraphicsLevelType, Action>
        {
            [GraphicsLevelType.Low] = adaptivePerformance.SetLowSettings,
            [GraphicsLevelType.Medium] = adaptivePerformance.SetMediumSettings,
            [GraphicsLevelType.High] = adaptivePerformance.SetHighSettings,
        };
        SetSound(SoundEnabled);
        SetSoundVolume(SoundVolume);
        SetMusic(MusicEnabled);
        SetMusicVolume(MusicVolume);
        SetVibration(VibrationEnabled);
        SetAutoGraphics(AutoGraphic);
        SetGraphicLevel(GraphicLevel);
    }

    public void SetSound(bool enable)
    {
        Write(d => d.SoundEnabled = enable);
        ApplySoundVolume();
    }

    public void SetSoundVolume(float volume)
    {
        Write(d => d.SoundVolume = volume);
        ApplySoundVolume();
    }

    public void SetMusic(bool enable)
    {
        Write(d => d.MusicEnabled = enable);
        ApplyMusicVolume();
    }

    public void SetMusicVolume(float volume)
    {
        Write(d => d.MusicVolume = volume);
        ApplyMusicVolume();
    }

    /// <summary>Stores the switch, then sets the vibration's global switch, so pulses play only while it is on.</summary>
    public void SetVibration(bool enable)
    {
        Write(d => d.VibrationEnabled = enable);
        platform.VibrationEnabled = enable;
    }

    public void SetAutoGraphics(bool enable)
    {
        Write(d => d.AutoGraphic = enable);
        if (enable) adaptivePerformance.EnableAutoSettings();
        else adaptivePerformance.DisableAutoSettings();
    }

    /// <summary>Stores the level and applies its preset; the quality level in the record is the adaptive quality's to write.</summary>
    public void SetGraphicLevel(GraphicsLevelType graphicsLevel)
    {
        Write(d => d.GraphicsLevel = graphicsLevel);
        if (graphicsDelegates.TryGetValue(graphicsLevel, out var preset)) preset();
    }

    public GraphicsLevelType SetNextGraphicLevel() => StepGraphicLevel(+1);

    public GraphicsLevelType SetPreviusGraphicLevel() => StepGraphicLevel(-1);

    private GraphicsLevelType StepGraphicLevel(int step)
    {
        SetAutoGraphics(false);
        int max = Enum.GetValues<GraphicsLevelType>().Length - 1;
        var level = (GraphicsLevelType)Math.Clamp((int)GraphicLevel + step, 0, max);
        SetGraphicLevel(level);
        // The level chosen by hand is the one in force from now on, also at the next start.
        adaptivePerformance.RecordCurrentLevel();
        return level;
    }

    private void ApplySoundVolume() => SoundController.SetSoundVolume(SoundEnabled ? SoundVolume : 0f);

    private void ApplyMusicVolume() => SoundController.SetMusicVolume(MusicEnabled ? MusicVolume : 0f);

    private void Write(Action<SettingsData> change)
    {
        var data = sls.GetData<SettingsData>(SaveDataIds.SETTINGS)
            ?? throw new InvalidOperationException("The \"Settings\" record is not loaded.");
        change(data);
        sls.Save<SettingsData>(SaveDataIds.SETTINGS);
    }
}
