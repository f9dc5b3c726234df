using System.Text.Json;

namespace Ravnix.Modules.AssetProvider;

/// <summary>
/// A plain content store: objects registered under their resource paths (templates, assets made in
/// code), and configuration assets read on first use from JSON files under a content folder
/// (path + ".json"), deserialised into the type first asked for and shared from then on. A later
/// request for the same path with another type gets null, as does a file that does not parse.
/// Folders are listed from registered objects only.
/// </summary>
public sealed class ContentCatalog : IContentLoader
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly string? _contentFolder;

    public ContentCatalog(string? contentFolder = null)
    {
        _contentFolder = contentFolder;
    }

    public void Register(string path, object asset) => _assets[path] = asset;

    public TAsset? Load<TAsset>(string path) where TAsset : class
    {
        if (_assets.TryGetValue(path, out var asset)) return asset as TAsset;
        if (_contentFolder is null) return null;

        var file = Path.Combine(_contentFolder, path + ".json");
        if (!File.Exists(file)) return null;
        try
        {
            var loaded = JsonSerializer.Deserialize<TAsset>(File.ReadAllText(file), Json);
            if (loaded is not null) _assets[path] = loaded;
            return loaded;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException)
        {
            return null;
        }
    }

    public TAsset[] LoadAll<TAsset>(string folder) where TAsset : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        return _assets
            .Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal) && p.Value is TAsset)
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => (TAsset)p.Value)
            .ToArray();
    }

    public Task<TAsset?> LoadAsync<TAsset>(string path) where TAsset : class => Task.FromResult(Load<TAsset>(path));
}
