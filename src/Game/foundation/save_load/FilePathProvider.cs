namespace Ravnix.SaveLoadSystem;

/// <summary>
/// Builds and caches the file path of each record. The cache key is the id alone: the extension
/// given with the first request of an id stays in its path.
/// </summary>
public sealed class FilePathProvider : IFilePathProvider
{
    private readonly Dictionary<string, string> _filePathCache = new(StringComparer.Ordinal);
    private readonly IPersistentDataFolder _dataFolder;

    public FilePathProvider(IPersistentDataFolder dataFolder)
    {
        _dataFolder = dataFolder;
    }

    public string GetFilePath(string id, string fileFormat)
    {
        if (_filePathCache.TryGetValue(id, out var cached)) return cached;
        var path = _dataFolder.Path + "/" + id + fileFormat;
        _filePathCache[id] = path;
        return path;
    }
}
