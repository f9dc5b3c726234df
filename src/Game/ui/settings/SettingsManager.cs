using Engine.DI;
using Engine.Hosting;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Ravnix.Features.SettingsUI;

/// <summary>
/// The settings store over the live "Settings" record: every setter writes its field, saves the record at
/// once and then applies the value. It keeps no copy of the record. The vibration switch is applied to the
/// platform's vibration; the sound and music volumes and the graphics presets are applied by the sound
/// controller and the adaptive graphics quality, which take them over when they come.
/// </summary>
public sealed class SettingsManager
{
    [Inject] private ISaveLoadSystem sls = null!;

    private Dictionary<GraphicsLevelType, Action> graphicsDelegates = new();

    public bool SoundEnabled => Data?.SoundEnabled ?? true;
    public float SoundVolume => Data?.SoundVolume ?? 1f;
    public bool MusicEnabled => Data?.MusicEnabled ?? true;
    public float MusicVolume => Data?.MusicVolume ?? 1f;
    public bool VibrationEnabled => Data?.VibrationEnabled ?? true;
    public bool AutoGraphic => Data?.AutoGraphic ?? true;
    public GraphicsLevelType GraphicLevel => Data?.GraphicsLevel ?? GraphicsLevelType.High;

    private SettingsData? Data => sls.GetData<SettingsData>(SaveDataIds.SETTINGS);

    /// <summary>Re-applies every stored setting through the setters, in a fixed order; each saves the record.</summary>
    public void Initialize()
    {
        graphicsDelegates = new Dictionary<GraphicsLevelType, Action>();
        SetSound(SoundEnabled);
        SetSoundVolume(SoundVolume);
        SetMusic(MusicEnabled);
        SetMusicVolume(MusicVolume);
        SetVibration(VibrationEnabled);
        SetAutoGraphics(AutoGraphic);
        SetGraphicLevel(GraphicLevel);
    }

    public void SetSound(bool enable) => Write(d => d.SoundEnabled = enable);

    public void SetSoundVolume(float volume) => Write(d => d.SoundVolume = volume);

    public void SetMusic(bool enable) => Write(d => d.MusicEnabled = enable);

    public void SetMusicVolume(float volume) => Write(d => d.MusicVolume = volume);

    public void SetVibration(bool enable)
    {
        Write(d => d.VibrationEnabled = enable);
        if (EngineRuntime.CurrentOrNull is { } runtime) runtime.Platform.VibrationEnabled = enable;
    }

    public void SetAutoGraphics(bool enable) => Write(d => d.AutoGraphic = enable);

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
        return level;
    }

    private void Write(Action<SettingsData> change)
    {
        var data = sls.GetData<SettingsData>(SaveDataIds.SETTINGS)
            ?? throw new InvalidOperationException("The \"Settings\" record is not loaded.");
        change(data);
        sls.Save<SettingsData>(SaveDataIds.SETTINGS);
    }
}
