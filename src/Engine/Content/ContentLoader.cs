using System.Text.Json;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Content from a folder on disk (the game's Resources folder beside the executable by default).
/// JSON assets are deserialised with <see cref="ContentJson.Options"/> and kept, one instance per
/// path and type, for the whole run. A JSON asset may name its type in a root "$type" property;
/// when it does, loading it as any other type yields null, so LoadAll of a mixed folder picks the
/// right files. A malformed asset is logged as an error and yields null.
/// </summary>
public sealed class ContentLoader : IContentLoader
{
    /// <summary>The extensions <see cref="LoadText"/> looks for, in this order.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".txt", ".tsv", ".csv", ".json", ".xml", ".html", ".md"];

    private const string TypeProperty = "$type";
    private readonly string _root;
    private readonly Logger? _log;
    private readonly Dictionary<(string Path, Type Type), object> _assets = new();
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public ContentLoader(string root, Logger? log = null)
    {
        Root = Path.GetFullPath(root);
        _root = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        _log = log;
    }

    /// <summary>The Resources folder that the game's build copies beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The full path of the content folder.</summary>
    public string Root { get; }

    public T? Load<T>(string path) where T : class
    {
        var key = ContentPath.Normalize(path);
        if (_templates.TryGetValue(key, out var template) && template is T t) return t;
        if (typeof(T) == typeof(Template)) return null;

        lock (_assets)
        {
            if (_assets.TryGetValue((key, typeof(T)), out var cached)) return (T)cached;
        }
        var file = FilePath(key + ".json");
        if (!File.Exists(file)) return null;
        var asset = Deserialize<T>(key, file);
        if (asset is null) return null;
        lock (_assets)
        {
            // Another thread may have won the race; everyone gets the first instance.
            if (_assets.TryGetValue((key, typeof(T)), out var first)) return (T)first;
            _assets[(key, typeof(T))] = asset;
        }
        return asset;
    }

    public T[] LoadAll<T>(string folder) where T : class
    {
        var key = ContentPath.Normalize(folder, allowEmpty: true);
        var found = new List<(string Path, T Asset)>();
        if (typeof(T).IsAssignableFrom(typeof(Template)))
        {
            foreach (var (path, template) in _templates)
                if (IsUnder(path, key)) found.Add((path, (T)(object)template));
        }
        if (typeof(T) != typeof(Template))
        {
            var dir = FilePath(key);
            if (Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
                {
                    var path = ResourcePathOf(file);
                    if (path is null || _templates.ContainsKey(path)) continue;
                    if (Load<T>(path) is { } asset) found.Add((path, asset));
                }
            }
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return found.Select(f => f.Asset).ToArray();
    }

    public string? LoadText(string path)
    {
        var key = ContentPath.Normalize(path);
        foreach (var ext in TextExtensions)
        {
            var file = FilePath(key + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    public byte[]? LoadBytes(string path)
    {
        var file = FindAnyFile(ContentPath.Normalize(path));
        return file is null ? null : File.ReadAllBytes(file);
    }

    public bool Exists(string path)
    {
        var key = ContentPath.Normalize(path);
        return _templates.ContainsKey(key) || FindAnyFile(key) is not null;
    }

    public void RegisterTemplate(string path, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[ContentPath.Normalize(path)] = template;
    }

    public Template? LoadTemplate(string path) =>
        _templates.TryGetValue(ContentPath.Normalize(path), out var t) ? t : null;

    private T? Deserialize<T>(string key, string file) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), ContentJson.DocumentOptions);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty(TypeProperty, out var typeName)
                && typeName.ValueKind == JsonValueKind.String
                && typeName.GetString() is var name
                && name != typeof(T).Name && name != typeof(T).FullName)
                return null;
            return root.Deserialize<T>(ContentJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Content: '{key}' could not be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The first file, by name, whose name without extension is the last segment of <paramref name="key"/>.</summary>
    private string? FindAnyFile(string key)
    {
        int slash = key.LastIndexOf('/');
        var dir = FilePath(slash < 0 ? "" : key[..slash]);
        var name = slash < 0 ? key : key[(slash + 1)..];
        if (!Directory.Exists(dir)) return null;
        return Directory.EnumerateFiles(dir)
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>The file system path of a normalised resource path, checked once more to lie inside the content folder.</summary>
    private string FilePath(string key)
    {
        var full = Path.GetFullPath(Path.Combine(_root, key));
        if (full != Root && !full.StartsWith(_root, StringComparison.Ordinal))
            throw new ArgumentException($"'{key}' lies outside the content folder.", nameof(key));
        return full;
    }

    private string? ResourcePathOf(string file)
    {
        var relative = Path.GetRelativePath(Root, file);
        var noExt = Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/');
        return ContentPath.IsValid(noExt) ? noExt : null;
    }

    private static bool IsUnder(string path, string folder) =>
        folder.Length == 0 || (path.Length > folder.Length && path[folder.Length] == '/' && path.StartsWith(folder, StringComparison.Ordinal));
}
