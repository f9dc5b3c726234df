namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The record "Progress": the current stage, the player level and stars, the intro flag.</summary>
public sealed class ProgressData : RootSaveData
{
    /// <summary>The current stage number, 1-based.</summary>
    public int Stage = 1;

    /// <summary>The player level.</summary>
    public int Level = 1;

    /// <summary>Stars collected towards the next player level.</summary>
    public int Stars;

    /// <summary>The intro dialog has been played to its end.</summary>
    public bool IsCompleteIntro;
}
