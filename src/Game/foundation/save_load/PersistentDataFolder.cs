namespace Ravnix.SaveLoadSystem;

/// <summary>The folder that keeps the player's data between runs.</summary>
public interface IPersistentDataFolder
{
    string Path { get; }
}

/// <summary>A persistent data folder at a given place on disk.</summary>
public sealed class PersistentDataFolder : IPersistentDataFolder
{
    public PersistentDataFolder(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>The persistent-data folder of the run's data folders.</summary>
    public PersistentDataFolder(Engine.Storage.AppPaths paths)
        : this(paths.PersistentDataPath)
    {
    }
}
