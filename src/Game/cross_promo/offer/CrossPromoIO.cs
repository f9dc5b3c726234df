using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>
/// The cross-promotion's creatives: downloaded from the endpoint once and kept in the cache folder "crosspromo",
/// used from there whenever the file exists (no expiry, no revalidation). A creative's path comes from outside,
/// so it is confined to the cache: a rooted path, a ".." part, a backslash or an empty part is refused, and the
/// joined path must still lie inside the folder. Downloads are bounded in time and size.
/// </summary>
public static class CrossPromoIO
{
    public const string CacheFolder = "crosspromo";
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(60);

    private sealed class State
    {
        public string endpoint = "";
    }

    /// <summary>The download root, set by the manager from the payload.</summary>
    public static string endpoint
    {
        get => FacadeState.Current<State>().endpoint;
        set => FacadeState.Current<State>().endpoint = value ?? "";
    }

    public static void SetEndpoint(string endpoint) => CrossPromoIO.endpoint = endpoint;

    public static string GetDownloadAssetPath(string filePath) => endpoint + "/" + filePath;

    /// <summary>The cache file of <paramref name="filePath"/>, or null when the path would leave the cache folder.</summary>
    public static string? GetFileFullPath(string? filePath)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var cache = runtime?.Services.Find<AppPaths>()?.TemporaryCachePath;
        return cache is null ? null : GetFileFullPath(cache, filePath);
    }

    public static string? GetTemporaryCacheAssetPath(string? filePath) => GetFileFullPath(filePath);

    /// <summary><paramref name="systemDirectory"/> joined with "crosspromo" and the path, or null for a path that is not a plain relative one.</summary>
    public static string? GetFileFullPath(string systemDirectory, string? filePath)
    {
        if (!IsPlainRelativePath(filePath)) return null;
        var root = Path.GetFullPath(Path.Combine(systemDirectory, CacheFolder));
        var full = Path.GetFullPath(Path.Combine(root, filePath!.Replace('/', Path.DirectorySeparatorChar)));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Folders and a file name joined by "/": no root, no drive, no "." or "..", no backslash, no empty part.</summary>
    public static bool IsPlainRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.Trim().Length == 0 || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return true;
    }

    public static bool IsFileExists(string? fullPath) => fullPath is not null && File.Exists(fullPath);

    public static string GetFileName(string? filePath, bool withoutExtension)
    {
        var name = (filePath ?? "").Split('/')[^1];
        return withoutExtension ? Path.GetFileNameWithoutExtension(name) : name;
    }

    /// <summary>Makes sure the file is in the cache, then calls <paramref name="onComplete"/>; a failure is logged and calls nothing.</summary>
    public static async Task LoadFile(string? filePath, Action onComplete, CancellationToken token = default)
    {
        var full = GetFileFullPath(filePath);
        if (full is null)
        {
            CrossPromoLogger.LogError("Refused a creative path outside the cache: " + filePath);
            return;
        }
        if (File.Exists(full))
        {
            CrossPromoLogger.Log("Local file is exists; no download needed: " + filePath);
            onComplete();
            return;
        }
        await DownloadFile(filePath!, full, onComplete, token);
    }

    public static async Task DownloadFile(string filePath, string cacheFilePath, Action onComplete, CancellationToken token = default)
    {
        var address = GetDownloadAssetPath(filePath);
        CrossPromoLogger.Log("Trying to download file: " + PublisherHttp.ForLog(address));
        if (!Engine.Platform.AppPlatform.IsWebLink(endpoint))
        {
            CrossPromoLogger.LogError("Failed to download file: the endpoint is not an http or https address, " + PublisherHttp.ForLog(address));
            return;
        }
        var (bytes, error) = await PublisherHttp.GetBytes(address, null, DownloadTimeout, MaxFileBytes, token);
        if (bytes is null)
        {
            CrossPromoLogger.LogError("Failed to download file: " + error + ", " + PublisherHttp.ForLog(address));
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cacheFilePath)!);
            var temporary = cacheFilePath + ".part";
            await File.WriteAllBytesAsync(temporary, bytes, token);
            File.Move(temporary, cacheFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CrossPromoLogger.LogError("Failed to download file: " + e.Message + ", " + PublisherHttp.ForLog(address));
            return;
        }
        CrossPromoLogger.Log("File downloaded and saved to: " + cacheFilePath);
        onComplete();
    }

    /// <summary>The cached picture as a sprite over the whole of it, or null when it is missing or does not decode.</summary>
    public static Sprite? LoadSprite(string? filePath)
    {
        var full = GetFileFullPath(filePath);
        if (full is null || !File.Exists(full)) return null;
        CrossPromoLogger.Log("Trying to load file: " + full);
        Texture2D? texture = null;
        try
        {
            var bytes = File.ReadAllBytes(full);
            texture = PngImage.Decode(bytes, GetFileName(filePath, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (texture is null)
        {
            CrossPromoLogger.LogError("Failed to load texture from file: " + filePath);
            return null;
        }
        CrossPromoLogger.Log("Texture is loaded from file: " + full);
        return new Sprite(texture, null, GetFileName(filePath, true));
    }
}
