using Ravnix.Features.SettingsUI;

namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The record "Settings": sound, music, vibration and graphics choices.</summary>
public sealed class SettingsData : RootSaveData
{
    public bool SoundEnabled = true;

    /// <summary>Sound volume, 0 to 1.</summary>
    public float SoundVolume = 1f;

    public bool MusicEnabled = true;

    /// <summary>Music volume, 0 to 1.</summary>
    public float MusicVolume = 1f;

    public bool VibrationEnabled = true;

    /// <summary>Automatic graphics quality is on.</summary>
    public bool AutoGraphic = true;

    /// <summary>The engine quality level last chosen.</summary>
    public int QualitySettings = 2;

    /// <summary>The chosen graphics preset.</summary>
    public GraphicsLevelType GraphicsLevel = GraphicsLevelType.Medium;
}
