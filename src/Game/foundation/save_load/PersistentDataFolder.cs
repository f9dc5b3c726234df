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

    /// <summary>The game's folder under the user's local application data.</summary>
    public static PersistentDataFolder ForCurrentUser() =>
        new(System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Game.GameInfo.ProductName));
}
