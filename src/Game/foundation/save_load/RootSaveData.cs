namespace Ravnix.SaveLoadSystem;

/// <summary>The base of every persistent record. It stores nothing itself, so it adds no members to a save file.</summary>
public abstract class RootSaveData
{
}
