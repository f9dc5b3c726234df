namespace Ravnix.Features.SettingsUI;

/// <summary>The graphics presets; stored by number.</summary>
public enum GraphicsLevelType
{
    Low = 0,
    Medium = 1,
    High = 2,
}
