/*
 * Runs the publisher layer's start against scripted answers and checks which configuration ends up
 * in force: the server's, the cached or the embedded one. The fetch has two steps: the first
 * answer gives the country and the address of the document, and the document gives the settings.
 * Server always answers the first step well and leaves the second to the test, while Bad makes the
 * faulty answers for either step. Cache files, preferences and the server address have to be in
 * place before Start, because they are read while the layer initialises. The last tests cover
 * which server addresses are accepted.
 */
using System.Text;
using Engine.Diagnostics;
using Game.Tests.Fixtures;
using QuorvelinSpace;
using static Game.Tests.Fixtures.LoopbackServer;

namespace Game.Tests.Publisher;

/// <summary>
/// The configuration's fetch against a server on loopback: the good road (two requests, applied, cached, overrides)
/// and every bad answer, after which the game starts on what it had, says so in one line and keeps its cache.
/// </summary>
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Compared with the request's path alone, so the query that the layer adds to the first
    /// address does not matter here.
    /// </summary>
    private const string FirstPath = "/configs/version/" + QuorvelinConfig.gameId + "/" + global::Game.GameInfo.Version;

    /// <summary>
    /// The values are chosen so that a wrong choice shows: only one of the four level tokens is
    /// well formed, and "de" stands in two tiers with different times. In this raw string single
    /// braces are plain JSON, and only double braces insert a value.
    /// </summary>
    private static string Document(string bannerId = "server-banner", string extra = "") => $$"""
        {
          "version": "2.5.0",
          "game_config": { "NotificationEnabled": true, "DiscordData": "{\"level\":3}" },
          "game_settings": { "live_version": "live-7", "zephratine_key": "top-secret-key", "zephratine_host": "cloud.example",
                             "adjust_level_end_tokens": ["5:tok5", "nocolon", "1:2:3", "x:tok"] },
          "internals": { "offline_time_enabled": false },
          "ad_config": {
            "after_start": 30, "between_interstitial": 35, "after_rewarded": 45,
            "additional_time_settings": {
              "countries": [
                { "id": "tier_b", "countries": ["fr"], "after_start": 99 },
                { "id": "tier_a", "countries": ["de", "at"], "after_start": 10, "between_interstitial": 20 },
                { "id": "tier_c", "countries": ["de"], "after_start": 77 }
              ]
            }
          },
          "ad_internals": { "banner_id": "{{bannerId}}", "rewarded_id": "server-rewarded" }{{extra}}
        }
        """;

    /// <summary>
    /// The country is in upper case while the document's tiers use lower case, so a match depends
    /// on ignoring case.
    /// </summary>
    private static string FirstAnswer(string url) => $$"""{"version":"x","country":"DE","country_code":"DE","gdpr":true,"url":"{{url}}"}""";

    /// <summary>A server whose first step points at "/document" and whose document is <paramref name="document"/>.</summary>
    private static LoopbackServer Server(Func<LoopbackServer, Request, Answer> document)
    {
        // Declared before it is assigned because the handler needs the server's own address, which
        // exists only once the server is built. The handler runs on a request, when the variable
        // is set.
        LoopbackServer? server = null;
        server = new LoopbackServer(request => request.Path == FirstPath
            ? Answer.Json(FirstAnswer(server!.BaseUrl + "/document?sig=abc"))
            : document(server!, request));
        return server;
    }

    [Fact]
    public void A_good_server_is_asked_twice_and_its_document_is_applied_cached_and_read_first_next_time()
    {
        var document = Document();
        using var server = Server((_, _) => Answer.Json(document));
        using var world = new PublisherWorld();
        world.Settings.ServerUrl = server.BaseUrl;
        world.Start();

        var requests = server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        Assert.Equal("Bearer " + PublisherSettings.DefaultAppToken, requests[0].Headers["Authorization"]);
        // The app token goes to the first address only. The document's address carries its own
        // query, which Path leaves out, so "/document" matches below.
        Assert.False(requests[1].Headers.ContainsKey("Authorization"));
        Assert.Equal("/document", requests[1].Path);

        var remote = world.Remote;
        Assert.Equal("server-banner", remote.adsInternalSettings.banner_id);
        Assert.True(world.Core.remoteConfig.NotificationEnabled);
        Assert.Equal("{\"level\":3}", world.Core.remoteConfig.DiscordData);
        Assert.Equal("2.5.0", world.Core.appVersion);
        Assert.Equal("DE", world.Core.country);
        Assert.Equal("live-7", world.Core.liveVersion);
        Assert.Equal("cloud.example", world.Core.ZephratineHost);
        Assert.True(remote.gdpr);
        // The first tier listing the country wins, though the country came in upper case and a later tier lists it too.
        Assert.Equal("tier_a", remote.statusOfAdsTimeConfig);
        // tier_a replaces the first two times, 30 by 10 and 35 by 20. It has no after_rewarded, so
        // the document's 45 stays.
        Assert.Equal(10, remote.adsConfig.after_start);
        Assert.Equal(20, remote.adsConfig.between_interstitial);
        Assert.Equal(45, remote.adsConfig.after_rewarded);
        // "nocolon" has no separator, "1:2:3" has one too many and "x:tok" has no number for a
        // level. They are dropped without a warning, as the empty list of problems shows.
        Assert.Equal([(5, "tok5")], remote.parsedEndTokens.Select(t => (t.endLevel, t.endToken)));
        Assert.Empty(world.Problems);

        // The cache keeps the document, without its secret.
        var cached = File.ReadAllText(world.CachePath);
        Assert.Contains("server-banner", cached, StringComparison.Ordinal);
        Assert.DoesNotContain("top-secret-key", cached, StringComparison.Ordinal);
        Assert.DoesNotContain("top-secret-key", string.Join("\n", world.Messages.Entries.Select(e => e.Message)), StringComparison.Ordinal);

        // The next start of the same install has no server and starts on the cached copy.
        using var next = new PublisherWorld(world.Paths.DataRoot);
        // This world was given its folder, so it does not delete it; it is also disposed before
        // the first world, which does. Its server address is the refusing default.
        next.Start();
        Assert.Equal("server-banner", next.Remote.adsInternalSettings.banner_id);
        // The country comes with the first answer and is not part of the cached document, so
        // without a server no tier is chosen and the status stays at "default".
        Assert.Equal("", next.Core.country);
        Assert.Equal("default", next.Remote.statusOfAdsTimeConfig);
        Assert.Empty(next.Remote.parsedEndTokens);
    }

    [Fact]
    public void A_slow_server_within_the_time_out_is_waited_for_while_the_frames_go_on()
    {
        // One second is well inside the five seconds that PublisherWorld allows a request, so this
        // answer must be used and not given up.
        using var server = Server((_, _) => Answer.Slow(TimeSpan.FromSeconds(1), Answer.Json(Document("late-banner"))));
        using var world = new PublisherWorld();
        world.Settings.ServerUrl = server.BaseUrl;
        world.Runtime.MakeCurrent();
        Quorvelin.Init();
        // StepUntil checks its condition once before each frame, so counting there counts frames.
        // Even where a sleep of 2 ms takes some 15 ms, one second leaves room for about 60 of
        // them, above the limit of 50.
        int framesWaiting = 0;
        Assert.True(world.StepUntil(() =>
        {
            if (!world.Core.initialized) framesWaiting++;
            return world.Core.initialized;
        }, TimeSpan.FromSeconds(20)));
        Assert.Equal("late-banner", world.Remote.adsInternalSettings.banner_id);
        // A second of waiting on the server is many frames of the game, not one long one.
        Assert.True(framesWaiting > 50, framesWaiting + " frames ran while the server was slow");
    }

    [Theory]
    [InlineData("http://example.com/document")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/document")]
    public void A_document_address_that_is_not_https_is_not_asked(string url)
    {
        // Every request gets the first answer, so a second request to this server would be
        // recorded and break the check for a single one.
        using var server = new LoopbackServer(_ => Answer.Json(FirstAnswer(url)));
        using var world = new PublisherWorld();
        world.Settings.ServerUrl = server.BaseUrl;
        world.Start();
        Assert.Single(server.Requests);
        Assert.Contains("the address is not https", Assert.Single(world.FetchProblems).Message, StringComparison.Ordinal);
        // The folder is new and holds no cache, so the banner id can only come from the
        // configuration embedded in the game.
        Assert.Equal("ws-desktop-banner-0001", world.Remote.adsInternalSettings.banner_id);
    }

    [Fact]
    public void A_document_without_secrets_is_cached_byte_for_byte()
    {
        // The odd spaces and the line break are the point: a document parsed and written out again
        // would lose them, and the comparison with the file would fail.
        var document = "{ \"ad_internals\" : { \"banner_id\" : \"plain\" } ,\n  \"version\": \"\" }";
        using var server = Server((_, _) => Answer.Json(document));
        using var world = new PublisherWorld();
        world.Settings.ServerUrl = server.BaseUrl;
        world.Start();
        Assert.Equal(document, File.ReadAllText(world.CachePath));
    }

    [Fact]
    public void Every_value_of_the_first_address_is_escaped()
    {
        using var server = Server((_, _) => Answer.Json(Document()));
        using var world = new PublisherWorld();
        world.Settings.ServerUrl = server.BaseUrl;
        // Left unescaped, the "&" would start a second install_store and the "#" would cut off the
        // rest of the query. The next value tries the same with a path and a "?".
        world.Preferences.SetString(QuorvelinManager.DeviceIdKey, "id&install_store=evil #x");
        world.Preferences.SetString(QuorvelinManager.FirstGameInstallVersionKey, "1.0/../?a=b");
        world.Start();

        // Splitting happens before unescaping, and at the first "=" only, so escaped separators
        // stay inside their value. A name that came twice would make ToDictionary throw.
        var query = server.Requests.First().Query.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal(["request_id", "device_idfa", "device_id", "bundle_id", "init_app_ver", "init_ts", "install_store"], query.Keys);
        Assert.Equal("id&install_store=evil #x", query["device_id"]);
        Assert.Equal("1.0/../?a=b", query["init_app_ver"]);
        Assert.Equal("desktop", query["install_store"]);
        Assert.Equal(Guid.Empty.ToString(), query["device_idfa"]);
        Assert.InRange(int.Parse(query["request_id"], System.Globalization.CultureInfo.InvariantCulture), 100000000, 899999999);
    }

    /// <summary>Each bad answer: its name, how the server gives it, and what the log line says of it.</summary>
    public static TheoryData<string, string, string> BadAnswers => new()
    {
        { "500", "status", "HTTP/1.1 500" },
        { "404", "status", "HTTP/1.1 404" },
        { "redirect loop", "redirect", "HTTP/1.1 302" },
        { "empty", "empty", "The answer is empty." },
        { "truncated JSON", "truncated", "The answer does not read: " },
        { "cut short", "cutshort", "the connection broke" },
        { "wrong shape", "shape", "The answer does not read: " },
        { "not JSON", "garbage", "The answer does not read: " },
        { "50 MB", "huge", "the answer is larger than " },
        { "50 MB without a length", "endless", "the answer is larger than " },
        { "invalid UTF-8", "utf8", "the answer is not valid UTF-8" },
        { "slow", "slow", "no answer within 1.5 s" },
        { "silent", "silent", "no answer within 1.5 s" },
    };

    /// <summary>
    /// Name doubles as the status code for the "status" kind. "truncated" is a complete answer
    /// holding broken JSON, whereas "cutshort" breaks off below its announced length. Each redirect
    /// gets a fresh address, so no address repeats. In "utf8", 0xC3 needs a continuation byte,
    /// which 0x28 is not, and 0xFF never occurs in UTF-8. "shape" is valid JSON with wrong types
    /// for both steps: an array for ad_internals and a number for url.
    /// </summary>
    private static Answer Bad(string kind, string name, LoopbackServer server, Request request) => kind switch
    {
        "status" => Answer.Status(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture), "{\"error\":true}"),
        "redirect" => Answer.Status(302, "", ("Location", request.Path + "?again=" + Guid.NewGuid().ToString("N"))),
        "empty" => Answer.Json(""),
        "truncated" => Answer.Json(Document()[..120]),
        "cutshort" => Answer.CutShort(Document()[..120], Document().Length),
        "shape" => Answer.Json("""{"ad_internals": ["a", "b"], "game_config": 5, "url": 12}"""),
        "garbage" => Answer.Json("<html>Service unavailable</html>"),
        "huge" => Answer.Bytes(200, new byte[50 * 1024 * 1024]),
        "endless" => Answer.Endless(50L * 1024 * 1024),
        "utf8" => Answer.Bytes(200, [.. Encoding.UTF8.GetBytes("{\"url\":\"x"), 0xC3, 0x28, 0xFF, .. Encoding.UTF8.GetBytes("\"}")]),
        "slow" => Answer.Slow(TimeSpan.FromSeconds(30), Answer.Json(Document("slow-banner"))),
        "silent" => Answer.Silent(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Prepares an install that already has a cached document, and hands back its exact bytes so a
    /// test can prove the file was left alone. The world is not started yet, and the caller
    /// disposes it.
    /// </summary>
    private static PublisherWorld WorldWithCache(string? dataRoot, out byte[] cache)
    {
        var world = new PublisherWorld(dataRoot);
        // Short enough to keep the slow and silent cases quick, and the source of the "1.5 s" in
        // their expected log text.
        world.Settings.RequestTimeout = TimeSpan.FromSeconds(1.5);
        // The secret is blanked, as it is in a cache the layer writes itself.
        var cached = Document("cached-banner").Replace("\"top-secret-key\"", "\"\"", StringComparison.Ordinal);
        cache = Encoding.UTF8.GetBytes(cached);
        File.WriteAllBytes(world.CachePath, cache);
        return world;
    }

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_document_leaves_the_cached_configuration_and_the_cache_with_one_line(string name, string kind, string reason)
    {
        // Server still gives a good first answer, so the failure falls on the second step.
        using var server = Server((s, request) => Bad(kind, name, s, request));
        using var world = WorldWithCache(null, out var cache);
        world.Settings.ServerUrl = server.BaseUrl;
        world.Start();

        Assert.Equal("cached-banner", world.Remote.adsInternalSettings.banner_id);
        // The first answer did name DE, but it takes effect only together with a usable document.
        Assert.Equal("", world.Core.country);
        Assert.Equal(cache, File.ReadAllBytes(world.CachePath));
        var line = Assert.Single(world.FetchProblems);
        // A server out of order is no fault of the game: the line is for the log file, not the console.
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Empty(world.Problems);
        // The full stop follows directly after the path, so the log line names the address without
        // its query, which may hold a signature.
        Assert.StartsWith("Problem with getting 2nd remote config from URL: " + server.BaseUrl + "/document.", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("sig=abc", line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_first_answer_starts_on_the_embedded_configuration_with_one_line(string name, string kind, string reason)
    {
        // Here the first step itself gets the bad answer, so no document address is ever learnt.
        using var server = new LoopbackServer(request => Bad(kind, name, null!, request));
        using var world = new PublisherWorld();
        world.Settings.RequestTimeout = TimeSpan.FromSeconds(1.5);
        world.Settings.ServerUrl = server.BaseUrl;
        world.Start();

        Assert.Equal("ws-desktop-banner-0001", world.Remote.adsInternalSettings.banner_id);
        // Nothing was fetched, and the embedded configuration is not written out as a cache.
        Assert.False(File.Exists(world.CachePath));
        Assert.Empty(world.Problems);
        var line = Assert.Single(world.FetchProblems);
        Assert.StartsWith("Problem with getting 1st remote config.", line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(server.Requests, r => r.Path == "/document");
    }

    [Fact]
    public void Without_any_server_the_embedded_configuration_is_in_force_and_the_offline_line_is_logged()
    {
        using var world = new PublisherWorld();
        // The default address refuses connections, so the first step fails at once and no time-out
        // has to pass.
        world.Start();

        var remote = world.Remote;
        Assert.Equal("ws-desktop-banner-0001", remote.adsInternalSettings.banner_id);
        Assert.Equal("ws-desktop-interstitial-0001", remote.adsInternalSettings.interstitial_id);
        Assert.Equal("ws-desktop-rewarded-0001", remote.adsInternalSettings.rewarded_id);
        Assert.Contains("ws-desktop-appopen-0001", world.Core.remoteConfig.AppOpenAdsData, StringComparison.Ordinal);
        Assert.Equal("", world.Core.country);
        Assert.Equal("default", remote.statusOfAdsTimeConfig);
        Assert.Empty(remote.parsedEndTokens);
        Assert.Equal(global::Game.GameInfo.Version, world.Core.appVersion);
        Assert.StartsWith("Problem with getting 1st remote config.", Assert.Single(world.FetchProblems).Message, StringComparison.Ordinal);
        Assert.Empty(world.Problems);
        // A missing cache is normal on a first start: it is logged, but below warning level, as
        // the empty list of problems above shows.
        Assert.Contains(world.Messages.Entries, e => e.Message == "Local GameConfig for version " + global::Game.GameInfo.Version + " not found");
    }

    [Fact]
    public void A_damaged_cache_gives_way_to_the_embedded_configuration()
    {
        using var world = new PublisherWorld();
        // The JSON stops where the banner's value should begin, so the file exists but cannot be
        // parsed.
        File.WriteAllText(world.CachePath, "{\"ad_internals\": {\"banner_id\": ");
        world.Start();
        Assert.Equal("ws-desktop-banner-0001", world.Remote.adsInternalSettings.banner_id);
        // Unlike a failing server, a cache that does not read is reported at warning level or
        // above.
        Assert.Contains(world.Problems, e => e.Message.StartsWith("LoadLocalGameConfig exception: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text is read without regard to case, and null counts as false without complaint. "yes"
    /// is no bool: it gives false and a logged line, while the banner id from the same file is
    /// still applied.
    /// </summary>
    [Theory]
    [InlineData("\"True\"", true, false)]
    [InlineData("\"false\"", false, false)]
    [InlineData("null", false, false)]
    [InlineData("\"yes\"", false, true)]
    public void The_cached_copys_gdpr_text_is_read_as_a_bool(string gdpr, bool expected, bool complained)
    {
        using var world = new PublisherWorld();
        File.WriteAllText(world.CachePath, "{\"gdpr\": " + gdpr + ", \"ad_internals\": {\"banner_id\": \"cached\"}}");
        world.Start();
        Assert.Equal(expected, world.Remote.gdpr);
        Assert.Equal("cached", world.Remote.adsInternalSettings.banner_id);
        Assert.Equal(complained, world.Problems.Any(e => e.Message.StartsWith("LoadLocalGameConfig Resources exception: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void A_server_address_that_would_send_the_token_in_the_clear_is_not_used(string url)
    {
        using var world = new PublisherWorld();
        world.Settings.ServerUrl = url;
        // The address builder is static and takes no runtime, so this one must be current first.
        // The layer is not started, so the fallback address is only built and nothing is sent to
        // it.
        world.Runtime.MakeCurrent();
        Assert.StartsWith(PublisherSettings.DefaultServerUrl + "/configs/version/", QuorvelinRemoteConfig.BuildRemoteConfigUrl(), StringComparison.Ordinal);
        Assert.Contains(world.Problems, e => e.Message.Contains("not an https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// An unset or blank variable leaves the default, and spaces around an address are trimmed.
    /// </summary>
    [Theory]
    [InlineData(null, PublisherSettings.DefaultServerUrl)]
    [InlineData("  ", PublisherSettings.DefaultServerUrl)]
    [InlineData("http://127.0.0.1:8123 ", "http://127.0.0.1:8123")]
    public void The_environment_variable_overrides_the_server_address(string? variable, string expected)
    {
        // The lookup is passed in as a function, so the test does not touch the environment of the
        // process, which other tests share.
        var settings = new PublisherSettings(name => name == PublisherSettings.ServerUrlVariable ? variable : null);
        Assert.Equal(expected, settings.ServerUrl);
    }
}
