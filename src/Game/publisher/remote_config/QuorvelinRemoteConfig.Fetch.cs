using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;

namespace QuorvelinSpace;

// The fetch of the configuration at start-up: the cached or embedded copy first, then the server's two answers,
// applied and cached. Every way out sets initialized; a bad answer leaves what was applied before it and the cache.
public static partial class QuorvelinRemoteConfig
{
    /// <summary>
    /// Fields of the document that are secrets: the cached copy never keeps them (nothing in this build reads them
    /// from it; the next download brings them again).
    /// </summary>
    public static readonly IReadOnlyList<(string Section, string Key)> SecretFields =
    [
        ("game_settings", "zephratine_key"),
        ("game_settings", "ga_secret"),
        ("game_settings", "facebook_client_token"),
    ];

    /// <summary>
    /// The start-up's fetch; it always ends with <see cref="initialized"/> set. Reading, parsing and writing files and
    /// the requests run on other threads; only applying what they gave runs on the main thread, so no frame waits.
    /// </summary>
    public static async Task RemoteConfigRoutine(EngineRuntime runtime, CancellationToken token)
    {
        var state = Of(runtime);
        try
        {
            var core = QuorvelinManager.Of(runtime);
            var settings = PublisherSettings.Of(runtime);
            var version = runtime.Platform.Version;
            var local = await Task.Run(() => ReadLocal(core, QuorvelinConfig.gameId, version, settings.MaxResponseBytes), token);
            ApplyLocal(runtime.Log, state, local);
            var url = BuildRemoteConfigUrl();
            var fetched = await Task.Run(() => FetchBoth(url, settings, token), token);
            if (fetched.Problem is not null)
            {
                runtime.Log.Info(fetched.Problem);
                return;
            }
            ApplyDownload(state, fetched.Response!, fetched.Document!);
            var text = fetched.Text!;
            await Task.Run(() => EmbedConfig(text, QuorvelinConfig.gameId), token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            runtime.Log.Error("[REMOTECONFIG] The configuration could not be applied: " + e.Message);
        }
        finally
        {
            state.initialized = true;
        }
    }

    /// <summary>What the two requests gave: the answer and the document with its text, or the one line that says why not.</summary>
    private sealed record Fetched(RemoteConfigResponse? Response, QuorvelinRemoteJSONConfig? Document, string? Text, string? Problem);

    private static async Task<Fetched> FetchBoth(string url, PublisherSettings settings, CancellationToken token)
    {
        const string First = "Problem with getting 1st remote config.";
        var first = await PublisherHttp.GetText(url, settings.AppToken, settings.RequestTimeout, settings.MaxResponseBytes, token).ConfigureAwait(false);
        if (!first.Succeeded) return Failed(First + " [REMOTECONFIG] 1st remote config error: " + FetchError(url, first.Error!));
        if (Read<RemoteConfigResponse>(first.Text, First) is var (response, firstProblem) && firstProblem is not null) return Failed(firstProblem);
        if (string.IsNullOrWhiteSpace(response!.url)) return Failed(First + " The answer names no address.");

        string problem = "Problem with getting 2nd remote config from URL: " + PublisherHttp.ForLog(response.url) + ".";
        var second = await PublisherHttp.GetText(response.url, null, settings.RequestTimeout, settings.MaxResponseBytes, token).ConfigureAwait(false);
        if (!second.Succeeded) return Failed(problem + " [REMOTECONFIG] 2nd remote config error: " + FetchError(response.url, second.Error!));
        if (Read<QuorvelinRemoteJSONConfig>(second.Text, problem) is var (document, secondProblem) && secondProblem is not null) return Failed(secondProblem);
        return new Fetched(response, document, second.Text, null);

        static Fetched Failed(string line) => new(null, null, null, line);
    }

    /// <summary>An answer's text as <typeparamref name="T"/>, or the line that says it is empty or does not read.</summary>
    private static (T? Value, string? Problem) Read<T>(string? text, string problem) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return (null, problem + " The answer is empty.");
        try
        {
            return JsonSerializer.Deserialize<T>(text, RemoteConfigJson.Options) is { } value ? (value, null) : (null, problem + " The answer is empty.");
        }
        catch (JsonException e)
        {
            return (null, problem + " The answer does not read: " + e.Message);
        }
    }

    private static string FetchError(string url, string error) => "Error while fetching remote config from " + PublisherHttp.ForLog(url) + ": " + error;

    private static void ApplyDownload(State state, RemoteConfigResponse response, QuorvelinRemoteJSONConfig document)
    {
        Apply(state, document);
        state.version = document.version ?? "";
        state.debug = response.debug;
        state.mediation_debugger = response.mediation_debugger;
        state.gdpr = response.gdpr;
        state.country = response.country ?? "";
        state.countryCode = response.country_code ?? "";
        UpdateCountryTimeSettings(state.adsConfig.additional_time_settings, state.country);
        if (!state.tokensParsed)
        {
            state.tokensParsed = true;
            state.parsedEndTokens.AddRange(ParseLevelEndTokens(state.gameSettings.adjust_level_end_tokens));
        }
    }

    /// <summary>
    /// The first request's address: the configuration of this game and version, with the install's facts as query
    /// values, each escaped.
    /// </summary>
    public static string BuildRemoteConfigUrl()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var baseUrl = ServerUrl(runtime);
        var version = runtime?.Platform.Version ?? "";
        var bundle = runtime?.Platform.Identifier ?? "";
        var query = string.Join("&",
            Pair("request_id", Random.Shared.Next(100000000, 900000000).ToString(CultureInfo.InvariantCulture)),
            Pair("device_idfa", QuorvelinManager.deviceIDFA),
            Pair("device_id", QuorvelinManager.deviceId),
            Pair("bundle_id", bundle),
            Pair("init_app_ver", QuorvelinManager.firstGameInstallAppVersion),
            Pair("init_ts", QuorvelinManager.firstGameInstallTime.ToString(CultureInfo.InvariantCulture)),
            Pair("install_store", QuorvelinManager.installStore));
        return baseUrl + "/configs/version/" + Uri.EscapeDataString(QuorvelinConfig.gameId) + "/" + Uri.EscapeDataString(version) + "?" + query;

        static string Pair(string key, string value) => key + "=" + Uri.EscapeDataString(value ?? "");
    }

    public static string GetRemoteConfigUrl() => BuildRemoteConfigUrl();

    /// <summary>
    /// The server's base address of <paramref name="runtime"/>: the setting when it is https (or http on this
    /// machine), else the default, with a warning, so the token is never sent in the clear.
    /// </summary>
    private static string ServerUrl(EngineRuntime? runtime)
    {
        var configured = PublisherSettings.Of(runtime).ServerUrl;
        if (PublisherHttp.IsAllowed(configured, out var uri)) return uri!.GetLeftPart(UriPartial.Path).TrimEnd('/');
        runtime?.Log.Warning("[REMOTECONFIG] The publisher's server address is not an https address; the default one is used.");
        return PublisherSettings.DefaultServerUrl;
    }

    /// <summary>
    /// One GET of <paramref name="url"/> off the main thread, with the app token as bearer when <paramref name="useAuth"/>;
    /// the answer's text goes to <paramref name="onSuccess"/>, a failure's text to <paramref name="onError"/>, back on
    /// the caller's thread.
    /// </summary>
    public static async Task GetRemoteConfig(string url, bool useAuth, Action<string> onSuccess, Action<string> onError, CancellationToken token = default)
    {
        var settings = PublisherSettings.Current;
        var bearer = useAuth ? settings.AppToken : null;
        var answer = await Task.Run(() => PublisherHttp.GetText(url, bearer, settings.RequestTimeout, settings.MaxResponseBytes, token), token);
        if (answer.Succeeded) onSuccess(answer.Text!);
        else onError(FetchError(url, answer.Error!));
    }

    /// <summary>The name of the cached and the embedded copy of one version's configuration.</summary>
    public static string ConfigName(string gameId, string version) => "GameConfig_" + gameId + "_" + version;

    /// <summary>
    /// Applies the cached copy of this version, or the embedded one when there is no readable cache. Neither sets the
    /// country, the level-end tokens or <see cref="initialized"/>.
    /// </summary>
    public static void LoadLocalGameConfig(string gameId, string version)
    {
        var local = ReadLocal(FacadeState.Current<QuorvelinManager.State>(), gameId, version, PublisherSettings.Current.MaxResponseBytes);
        ApplyLocal(Log, S, local);
    }

    /// <summary>A local copy read and parsed (or none), with the lines to log about it.</summary>
    private sealed record LocalCopy(QuorvelinRemoteJSONConfig? Document, bool? Gdpr, List<(LogLevel Level, string Message)> Lines);

    /// <summary>Reads and parses the cached copy, or the embedded one when the cache is missing or damaged; touches no state.</summary>
    private static LocalCopy ReadLocal(QuorvelinManager.State core, string gameId, string version, long maxBytes)
    {
        var lines = new List<(LogLevel, string)>();
        var name = ConfigName(gameId, version);
        var cache = CachePath(core, name);
        if (cache is not null && File.Exists(cache))
        {
            string text = "";
            try
            {
                text = ReadBounded(cache, maxBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidDataException)
            {
                lines.Add((LogLevel.Warning, "LoadLocalGameConfig exception: " + e.Message));
            }
            if (text.Length > 0)
            {
                if (TryParseLocal(text, out var cached, out var cachedGdpr, out var error)) return Read(cached, cachedGdpr, error);
                // A damaged cache must not leave the ad units empty: the copy that came with the build is used instead.
                lines.Add((LogLevel.Warning, "LoadLocalGameConfig exception: the cached copy does not read (" + error + "); the embedded copy is used."));
            }
        }
        else
        {
            lines.Add((LogLevel.Info, "Local GameConfig for version " + version + " not found"));
        }

        var embedded = core.content?.LoadText("Configs/" + name) ?? "";
        if (embedded.Length == 0)
        {
            lines.Add((LogLevel.Info, "Embedded GameConfig for version " + version + " not found"));
            return new LocalCopy(null, null, lines);
        }
        if (TryParseLocal(embedded, out var document, out var gdpr, out var embeddedError)) return Read(document, gdpr, embeddedError);
        lines.Add((LogLevel.Warning, "LoadLocalGameConfig Resources exception: " + embeddedError));
        return new LocalCopy(null, null, lines);

        LocalCopy Read(QuorvelinRemoteJSONConfig? read, bool? readGdpr, string problem)
        {
            if (problem.Length > 0) lines.Add((LogLevel.Warning, "LoadLocalGameConfig Resources exception: " + problem));
            return new LocalCopy(read, readGdpr, lines);
        }
    }

    private static void ApplyLocal(Logger? log, State state, LocalCopy local)
    {
        foreach (var (level, message) in local.Lines) log?.Write(level, message, null);
        if (local.Document is not { } document) return;
        Apply(state, document);
        state.debug = document.debug;
        state.mediation_debugger = document.mediation_debugger;
        if (local.Gdpr is { } gdpr) state.gdpr = gdpr;
    }

    /// <summary>
    /// Parses a local copy; false when it does not read. Its "gdpr" text reads as a bool ("" or none is false); any
    /// other text leaves <paramref name="gdpr"/> null and says so in <paramref name="error"/>.
    /// </summary>
    private static bool TryParseLocal(string text, out QuorvelinRemoteJSONConfig? document, out bool? gdpr, out string error)
    {
        gdpr = null;
        error = "";
        try
        {
            document = JsonSerializer.Deserialize<QuorvelinRemoteJSONConfig>(text, RemoteConfigJson.Options);
        }
        catch (JsonException e)
        {
            document = null;
            error = e.Message;
            return false;
        }
        if (document is null) return true;
        if (string.IsNullOrEmpty(document.gdpr)) gdpr = false;
        else if (bool.TryParse(document.gdpr, out var value)) gdpr = value;
        // Any other text leaves the flag as it was; the rest of the copy still applies.
        else error = "\"gdpr\" is neither true nor false";
        return true;
    }

    /// <summary>Applies the document's sections; a section it lacks keeps its current record.</summary>
    private static void Apply(State state, QuorvelinRemoteJSONConfig document)
    {
        state.remoteJsonConfig = document;
        QuorvelinLocalization.Setup(document.localization ?? []);
        if (document.game_config is { } gameConfig) QuorvelinManager.remoteConfig = gameConfig;
        if (document.game_settings is { } settings) state.gameSettings = settings;
        if (document.internals is { } internals) state.gameInternalSettings = internals;
        if (document.ad_config is { } adsConfig) state.adsConfig = adsConfig;
        if (document.ad_internals is { } adsInternals) state.adsInternalSettings = adsInternals;
        if (document.ads_placements is { } placements) state.adsPlacmentSettings = placements.Where(p => p is not null).ToArray();
    }

    /// <summary>
    /// Caches the downloaded document for the next start of this version, atomically. Secret fields are left out;
    /// a document without them is kept byte for byte.
    /// </summary>
    public static void EmbedConfig(string jsonString, string gameId)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var core = FacadeState.Current<QuorvelinManager.State>();
        var path = CachePath(core, ConfigName(gameId, runtime?.Platform.Version ?? ""));
        if (path is null) return;
        try
        {
            var text = WithoutSecrets(jsonString);
            var bytes = new UTF8Encoding(false).GetBytes(text);
            DurableFile.Replace(path, stream => stream.Write(bytes));
        }
        catch (Exception e)
        {
            Log?.Error("Save exception: " + e.Message);
        }
    }

    /// <summary><paramref name="json"/> without the <see cref="SecretFields"/>; the text itself when it has none.</summary>
    public static string WithoutSecrets(string json)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        if (root is null) return json;
        bool removed = false;
        foreach (var (sectionName, key) in SecretFields)
        {
            foreach (var section in Matching(root, sectionName).OfType<JsonObject>())
            {
                foreach (var name in section.Select(p => p.Key).Where(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)).ToList())
                {
                    section.Remove(name);
                    removed = true;
                }
            }
        }
        return removed ? root.ToJsonString() : json;

        static IEnumerable<JsonNode?> Matching(JsonObject root, string name) =>
            root.Where(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Select(p => p.Value).ToList();
    }

    private static string? CachePath(QuorvelinManager.State core, string name) =>
        core.persistentDataPath.Length == 0 ? null : Path.Combine(core.persistentDataPath, name);

    private static string ReadBounded(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (info.Length > maxBytes) throw new InvalidDataException("the file is larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        return File.ReadAllText(path, new UTF8Encoding(false, true));
    }

    /// <summary>
    /// The country tier's timings: the first tier listing <paramref name="country"/> (in any letter case) replaces
    /// the timings it gives and names the status.
    /// </summary>
    public static void UpdateCountryTimeSettings(AdsAdditionalSettings? settings, string? country)
    {
        if (settings?.countries is not { Length: > 0 } tiers || string.IsNullOrEmpty(country)) return;
        var wanted = country.ToLowerInvariant();
        var state = S;
        foreach (var tier in tiers)
        {
            if (tier?.countries is null) continue;
            if (!tier.countries.Any(c => c is not null && c.ToLowerInvariant() == wanted)) continue;
            Override(state.adsConfig, tier);
            state.statusOfAdsTimeConfig = tier.id ?? "";
            return;
        }
    }

    /// <summary>
    /// The campaign's timings: every keyword that <paramref name="searchInCampaign"/> contains (ignoring letter case)
    /// applies its entries in order, so a later match wins; the status is the last keyword applied.
    /// </summary>
    public static void UpdateCampaignTimeSettings(AdsAdditionalSettings? adsGameRemoteCampaigns, string? searchInCampaign)
    {
        if (adsGameRemoteCampaigns?.campaigns is not { Length: > 0 } campaigns || string.IsNullOrEmpty(searchInCampaign)) return;
        var state = S;
        foreach (var campaign in campaigns)
        {
            if (campaign?.TimeData is null) continue;
            foreach (var (keyword, entries) in campaign.TimeData)
            {
                if (string.IsNullOrEmpty(keyword) || !searchInCampaign.Contains(keyword, StringComparison.OrdinalIgnoreCase)) continue;
                foreach (var entry in entries ?? [])
                {
                    if (entry is null) continue;
                    Override(state.adsConfig, entry.after_first_start, entry.after_start, entry.after_rewarded, entry.between_interstitial);
                    if (entry.disabel_interstitial is { } noInterstitial) state.adsConfig.disabel_interstitial = noInterstitial;
                    if (entry.disabel_banner is { } noBanner) state.adsConfig.disabel_banner = noBanner;
                }
                state.statusOfAdsTimeConfig = keyword;
            }
        }
    }

    private static void Override(QuorvelinAdsConfig config, IAdsTimeSettings values) =>
        Override(config, values.after_first_start, values.after_start, values.after_rewarded, values.between_interstitial);

    private static void Override(QuorvelinAdsConfig config, int? afterFirstStart, int? afterStart, int? afterRewarded, int? betweenInterstitial)
    {
        if (afterFirstStart is { } a) config.after_first_start = a;
        if (afterStart is { } b) config.after_start = b;
        if (afterRewarded is { } c) config.after_rewarded = c;
        if (betweenInterstitial is { } d) config.between_interstitial = d;
    }

    /// <summary>"level:token" texts as level-end tokens; a text of another form is skipped.</summary>
    public static IEnumerable<AdjustLevelEndTokens> ParseLevelEndTokens(IEnumerable<string?>? texts)
    {
        foreach (var text in texts ?? [])
        {
            var parts = text?.Split(':');
            if (parts is not { Length: 2 }) continue;
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) continue;
            yield return new AdjustLevelEndTokens { endLevel = level, endToken = parts[1] };
        }
    }

    private static Logger? Log => EngineRuntime.CurrentOrNull?.Log;
}
