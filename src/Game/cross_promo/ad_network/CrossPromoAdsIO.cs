using Engine.Hosting;
using Engine.Storage;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>Where the network's files come from: the ad server, or the pictures bundled for the test mode.</summary>
public interface IAdFileSource
{
    /// <summary>Fetches <paramref name="filePath"/> (at <paramref name="url"/>) into <paramref name="target"/>, whole or not at all.</summary>
    Task<PublisherFileAnswer> Fetch(string filePath, string url, string? ifModifiedSince, string target, CancellationToken token);
}

/// <summary>The ad server, through the publisher layer's client with its time-out and size bound.</summary>
public sealed class HttpAdFileSource : IAdFileSource
{
    public Task<PublisherFileAnswer> Fetch(string filePath, string url, string? ifModifiedSince, string target, CancellationToken token)
    {
        var settings = PublisherSettings.Current;
        var timeout = settings.RequestTimeout;
        var maxBytes = settings.MaxResponseBytes;
        return Task.Run(() => PublisherHttp.DownloadFile(url, ifModifiedSince, target, timeout, maxBytes, token), token);
    }
}

/// <summary>
/// The network's transport: each file's server address and cache file, the cached copy when the caller allows it,
/// and otherwise a conditional download. Paths come from the remote configuration, so a path that would leave the
/// cache folder (rooted, "..", a back-slash or a drive) is refused and counts as a failed download.
/// </summary>
public static class CrossPromoAdsIO
{
    public const string CacheFolderName = "crosspromo_ads";
    public const string LastModifiedKeyPrefix = "crosspromo_ads_lastModified_";

    public sealed class State
    {
        public string? endpoint;
        public IAdFileSource source = new HttpAdFileSource();

        /// <summary>The folder the cache folder sits in; the runtime's temporary cache folder unless a test names one.</summary>
        public string? cacheRoot;
    }

    private static State S => FacadeState.Current<State>();

    public static string? endpoint => S.endpoint;

    public static IAdFileSource Source
    {
        get => S.source;
        set => S.source = value ?? new HttpAdFileSource();
    }

    public static void SetEndpoint(string? value) => S.endpoint = value;

    /// <summary>The temporary cache folder the pages are opened from.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            var s = S;
            if (s.cacheRoot is not null) return s.cacheRoot;
            var paths = EngineRuntime.CurrentOrNull?.Services.Find<AppPaths>();
            return paths?.TemporaryCachePath ?? Path.Combine(Path.GetTempPath(), "waystation-cache");
        }
        set => S.cacheRoot = value;
    }

    public static string GetDownloadAssetPath(string filePath) => S.endpoint + "/" + filePath;

    /// <summary>The cache file of <paramref name="filePath"/>, or null when the path would leave the cache folder.</summary>
    public static string? GetTemporaryCacheAssetPath(string? filePath) => GetFileFullPath(TemporaryCachePath, filePath);

    /// <summary><paramref name="systemDirectory"/>, the cache folder and <paramref name="fileName"/> joined; null when the name is not a plain relative path.</summary>
    public static string? GetFileFullPath(string systemDirectory, string? fileName)
    {
        if (!IsPlainRelativePath(fileName)) return null;
        var folder = Path.GetFullPath(Path.Combine(systemDirectory, CacheFolderName));
        var full = Path.GetFullPath(Path.Combine([folder, .. fileName!.Split('/')]));
        return full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Segments parted by "/", none empty, ".", "..", nor holding a back-slash, a colon or a control character.</summary>
    public static bool IsPlainRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (char c in segment)
                if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        }
        return true;
    }

    public static bool IsFileExists(string? filePath) => GetTemporaryCacheAssetPath(filePath) is { } file && File.Exists(file);

    public static string GetFileName(string filePath, bool withoutExtension)
    {
        var last = filePath[(filePath.LastIndexOf('/') + 1)..];
        if (!withoutExtension) return last;
        int dot = last.LastIndexOf('.');
        return dot > 0 ? last[..dot] : last;
    }

    /// <summary>
    /// Serves <paramref name="filePath"/> from the cache when it is there and <paramref name="useCache"/> allows it,
    /// else downloads it; a failed download of a file with an older copy still completes when the cache was not
    /// allowed (a page that could not be refreshed). Exactly one of the two actions runs.
    /// </summary>
    public static async Task LoadFile(string filePath, bool useCache, Action? onComplete, Action? onFail, CancellationToken token = default)
    {
        var cacheFile = GetTemporaryCacheAssetPath(filePath);
        if (cacheFile is null)
        {
            CrossPromoAdsLogger.LogError("Refused a path that leaves the cache folder: " + filePath);
            onFail?.Invoke();
            return;
        }
        bool existed = File.Exists(cacheFile);
        if (existed && useCache)
        {
            CrossPromoAdsLogger.Log("Local file is exists; no download needed: " + filePath);
            onComplete?.Invoke();
            return;
        }
        bool failed = false;
        await DownloadFile(filePath, cacheFile, onComplete, () => failed = true, token);
        if (!failed) return;
        if (existed && !useCache) onComplete?.Invoke();
        else onFail?.Invoke();
    }

    /// <summary>One GET of the file, conditional on the stored "Last-Modified" while the cache holds a copy.</summary>
    public static async Task DownloadFile(string filePath, string cacheFilePath, Action? onComplete, Action? onFail, CancellationToken token = default)
    {
        var url = GetDownloadAssetPath(filePath);
        CrossPromoAdsLogger.Log("Trying to download file: " + url);
        var preferences = EngineRuntime.CurrentOrNull?.Services.Find<PreferencesStore>();
        var key = LastModifiedKeyPrefix + filePath;
        var lastModified = preferences?.GetString(key, "") ?? "";
        string? condition = lastModified.Length > 0 && File.Exists(cacheFilePath) ? lastModified : null;
        PublisherFileAnswer answer;
        try
        {
            answer = await S.source.Fetch(filePath, url, condition, cacheFilePath, token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException)
        {
            answer = PublisherFileAnswer.Failure(e.Message);
        }
        if (answer.NotModified)
        {
            CrossPromoAdsLogger.Log("File not modified on server: " + filePath);
            onComplete?.Invoke();
        }
        else if (answer.Saved)
        {
            CrossPromoAdsLogger.Log("File downloaded and saved to: " + cacheFilePath);
            if (!string.IsNullOrEmpty(answer.LastModified)) preferences?.SetString(key, answer.LastModified);
            onComplete?.Invoke();
        }
        else
        {
            CrossPromoAdsLogger.LogError("Failed to download file: " + answer.Error + ", " + PublisherHttp.ForLog(url));
            onFail?.Invoke();
        }
    }
}
