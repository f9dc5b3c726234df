namespace Engine.Storage;

/// <summary>
/// Where the game keeps what outlives a run. Everything sits under one data folder: the user's
/// local application data folder (~/.local/share/NAME, %LOCALAPPDATA%\NAME) unless the command line
/// names another (--data-dir), so a test or CI run never touches a player's saves.
/// <code>
/// DATA/data/               persistent data: save files and the game's own records
/// DATA/cache/              temporary cache: downloads and tables that can be fetched again
/// DATA/preferences.json    the preferences store
/// DATA/logs/NAME.log       this run's log (the one before as NAME.previous.log)
/// </code>
/// </summary>
public sealed class AppPaths
{
    public AppPaths(string dataRoot, string productName = "Waystation")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataRoot);
        DataRoot = Path.GetFullPath(dataRoot);
        PersistentDataPath = Path.Combine(DataRoot, "data");
        TemporaryCachePath = Path.Combine(DataRoot, "cache");
        PreferencesFile = Path.Combine(DataRoot, "preferences.json");
        LogFile = Path.Combine(DataRoot, "logs", productName + ".log");
    }

    public string DataRoot { get; }
    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public string PreferencesFile { get; }
    public string LogFile { get; }

    /// <summary>The folder named on the command line, else the product's folder in the user's data folder.</summary>
    public static AppPaths Resolve(string? dataDir, string productName)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return new AppPaths(dataDir, productName);
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // No home folder at all (a bare service account): the temporary folder is the only place left.
        if (string.IsNullOrEmpty(userData)) userData = Path.GetTempPath();
        return new AppPaths(Path.Combine(userData, productName), productName);
    }

    /// <summary>
    /// Why <see cref="EnsureCreated"/> failed with <paramref name="error"/>, in plain words for the player:
    /// a part of the way that is a file, a folder without the right to write in it, or else what the system said.
    /// </summary>
    public string DescribeFailure(Exception error)
    {
        foreach (var folder in new[] { PersistentDataPath, TemporaryCachePath, Path.GetDirectoryName(LogFile)! })
            for (var part = folder; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
                if (File.Exists(part)) return $"'{part}' is a file, not a folder";
        return error is UnauthorizedAccessException
            ? $"the data folder '{DataRoot}' cannot be created or written: permission denied"
            : $"the data folder '{DataRoot}' cannot be created ({error.Message})";
    }

    /// <summary>Creates the folders; the preferences and log files are created when first written.</summary>
    public AppPaths EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        return this;
    }
}
