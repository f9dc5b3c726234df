/*
 * Checks how CrossPromoAdsIO downloads, caches and refuses files, using a real HTTP exchange with
 * a loopback server. The constructor points the endpoint at that server, and each test then swaps
 * in its own Handler and may place a file or a stored date beforehand. AdNetworkWorld.Load steps
 * frames until the task ends and returns the pair (completed, failed). The outcome is then read
 * from three places: the requests the server recorded, the file in the cache folder and the date
 * in the preferences.
 */
using System.Text;
using Game.Tests.Fixtures;
using Ravnix.QuorvelinExternals.CrossPromoAds;

namespace Game.Tests.AdNetwork;

/// <summary>The network's download cache against a loopback server that counts the requests and their headers.</summary>
public sealed class AdNetworkCacheTests : IDisposable
{
    private const string Page = "banner.html";
    /// <summary>
    /// The date is stored, sent back and compared as plain text, so the tests expect this exact
    /// string to return unchanged.
    /// </summary>
    private const string Stamp = "Wed, 21 Oct 2026 07:28:00 GMT";

    private readonly AdNetworkWorld _world = new();
    private readonly LoopbackServer _server;

    public AdNetworkCacheTests()
    {
        // Until a test sets Handler, a request is answered with 404, so a test that expects a file
        // has to supply the answer itself.
        _server = new LoopbackServer(_ => LoopbackServer.Answer.Status(404));
        // The "/ads" part belongs to the endpoint, which is why the recorded request paths begin
        // with it while cache paths and preference keys do not.
        CrossPromoAdsIO.SetEndpoint(_server.BaseUrl + "/ads");
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Null means that no file exists, which keeps a missing file apart from an empty one.
    /// </summary>
    private string? Cached(string path) => File.Exists(_world.CacheFile(path)) ? File.ReadAllText(_world.CacheFile(path)) : null;

    /// <summary>
    /// The key is the prefix plus the raw path, and an empty result means that no date is stored
    /// for it.
    /// </summary>
    private string StoredStamp(string path) => _world.Preferences.GetString(CrossPromoAdsIO.LastModifiedKeyPrefix + path, "");

    [Fact]
    public void A_first_download_is_saved_with_its_date_and_a_cached_creative_is_then_served_without_a_request()
    {
        _server.Handler = _ => LoopbackServer.Answer.Status(200, "<page one>", ("Last-Modified", Stamp));

        // The space in the folder name is deliberate: the cache file and the preference key keep
        // it as it is, while the request path carries it as %20.
        Assert.Equal((true, false), _world.Load("games/a b/banner.png", useCache: true));
        Assert.Equal("<page one>", Cached("games/a b/banner.png"));
        Assert.Equal(Stamp, StoredStamp("games/a b/banner.png"));
        var first = Assert.Single(_server.Requests);
        Assert.Equal("/ads/games/a%20b/banner.png", first.Path);
        // Nothing was cached before this load, so there was no date to send.
        Assert.False(first.Headers.ContainsKey("If-Modified-Since"));

        // The count of one request after this second load shows that the file came from disk. The
        // handler would still have answered with the same text, so the content alone would prove
        // nothing.
        Assert.Equal((true, false), _world.Load("games/a b/banner.png", useCache: true));
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A_page_is_asked_for_with_its_date_and_an_unchanged_one_is_served_from_the_cache()
    {
        _world.PutInCache(Page, Encoding.UTF8.GetBytes("<old page>"));
        _world.Preferences.SetString(CrossPromoAdsIO.LastModifiedKeyPrefix + Page, Stamp);
        // A 304 is given only for the exact stored date. With a missing or altered header the
        // server would send "<new page>", and the check of the cached text below would fail.
        _server.Handler = r => r.Headers.TryGetValue("If-Modified-Since", out var since) && since == Stamp
            ? LoopbackServer.Answer.Status(304)
            : LoopbackServer.Answer.Status(200, "<new page>");

        // With useCache false the server is asked although a copy exists, and a 304 still counts
        // as completed.
        Assert.Equal((true, false), _world.Load(Page, useCache: false));

        var request = Assert.Single(_server.Requests);
        Assert.Equal(Stamp, request.Headers["If-Modified-Since"]);
        Assert.Equal("<old page>", Cached(Page));
    }

    [Fact]
    public void After_the_cache_was_emptied_the_stored_date_is_not_sent_and_the_whole_file_comes_again()
    {
        // Only the date is set here, with no file beside it. Sending that date would bring a 304
        // without a body, and there would be no page to serve.
        _world.Preferences.SetString(CrossPromoAdsIO.LastModifiedKeyPrefix + Page, Stamp);
        _server.Handler = r => r.Headers.ContainsKey("If-Modified-Since")
            ? LoopbackServer.Answer.Status(304)
            : LoopbackServer.Answer.Status(200, "<whole page>");

        Assert.Equal((true, false), _world.Load(Page, useCache: false));

        Assert.False(Assert.Single(_server.Requests).Headers.ContainsKey("If-Modified-Since"));
        Assert.Equal("<whole page>", Cached(Page));
    }

    /// <summary>
    /// Four kinds of failure, each run without and with an older copy, give eight cases. A text
    /// that the switch in the test does not name falls through to its last arm.
    /// </summary>
    public static TheoryData<string, bool> BrokenAnswers => new()
    {
        { "404", false },
        { "cut", false },
        { "too large", false },
        { "offline", false },
        { "404", true },
        { "cut", true },
        { "too large", true },
        { "offline", true },
    };

    /// <summary>
    /// A failed download never leaves a half or foreign file where the cache is read: a page with an older copy is
    /// still served from it (and that copy is untouched), a file without one fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void A_failed_download_leaves_the_cache_as_it_was_and_serves_an_older_page(string broken, bool olderCopy)
    {
        if (olderCopy) _world.PutInCache(Page, Encoding.UTF8.GetBytes("<old page>"));
        // The "too large" case passes 256 * 1024, four times the 64 * 1024 that AdNetworkWorld
        // sets as MaxResponseBytes. In the "offline" case the server is not meant to be reached,
        // so its body would give away a request that got through.
        _server.Handler = _ => broken switch
        {
            "404" => LoopbackServer.Answer.Status(404, "<not found page>"),
            "cut" => LoopbackServer.Answer.CutShort("<half a pa", 5000),
            "too large" => LoopbackServer.Answer.Endless(256 * 1024),
            _ => LoopbackServer.Answer.Status(200, "never asked"),
        };
        // This replaces the endpoint from the constructor, so the loopback server is out of the
        // path for this case only.
        if (broken == "offline") CrossPromoAdsIO.SetEndpoint("http://127.0.0.1:9/ads");

        var (completed, failed) = _world.Load(Page, useCache: false);

        // The expected pair follows from olderCopy: with a copy the load ends as (true, false)
        // even though the download failed, without one as (false, true).
        Assert.Equal(olderCopy, completed);
        Assert.Equal(!olderCopy, failed);
        Assert.Equal(olderCopy ? "<old page>" : null, Cached(Page));
        // Directory.GetFiles throws when the folder is missing, which can happen when nothing was
        // cached, so a missing folder counts as having no partial files.
        Assert.Empty(Directory.Exists(_world.CacheFolder) ? Directory.GetFiles(_world.CacheFolder, "*.part") : []);
        // The error is logged in both cases, so serving an older page does not hide the failed
        // download.
        Assert.Contains(_world.Errors, e => e.StartsWith("[CrossPromoAds] Failed to download file: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_creative_that_cannot_be_downloaded_fails_even_when_the_server_sends_a_body_with_the_error()
    {
        _server.Handler = _ => LoopbackServer.Answer.Status(500, "<error page>");

        // No older copy exists here, so the load must fail, and neither the error body nor a date
        // may be stored under this path.
        Assert.Equal((false, true), _world.Load("banners/x.png", useCache: true));
        Assert.Null(Cached("banners/x.png"));
        Assert.Equal("", StoredStamp("banners/x.png"));
    }

    /// <summary>Paths come from the remote configuration: one that could leave the cache folder is refused without a request and fails.</summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("games/../../escape.png")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/escape.png")]
    [InlineData("games\\..\\..\\escape.png")]
    [InlineData("games//x.png")]
    [InlineData("./x.png")]
    [InlineData("")]
    public void A_path_that_leaves_the_cache_folder_is_refused_as_a_failed_download(string path)
    {
        _server.Handler = _ => LoopbackServer.Answer.Status(200, "payload");

        // Both modes are tried because a refusal must not depend on whether the cache or the
        // server would be asked first.
        Assert.Equal((false, true), _world.Load(path, useCache: true));
        Assert.Equal((false, true), _world.Load(path, useCache: false));

        Assert.Empty(_server.Requests);
        Assert.Null(CrossPromoAdsIO.GetTemporaryCacheAssetPath(path));
        // The cache folder lies directly inside TemporaryCachePath, so "../escape.png" would land
        // exactly here if the step upwards were followed.
        Assert.False(File.Exists(Path.Combine(_world.Paths.TemporaryCachePath, "escape.png")));
    }

    [Theory]
    [InlineData("banner.html", "banner.html")]
    [InlineData("games/Hill Farm/banners/one.png", "games/Hill Farm/banners/one.png")]
    [InlineData("x..y/z.png", "x..y/z.png")]
    public void A_plain_relative_path_names_its_file_inside_the_cache_folder(string path, string inside)
    {
        // In "x..y/z.png" the two dots are part of a folder name and not a step upwards, so the
        // path is accepted.
        var file = CrossPromoAdsIO.GetTemporaryCacheAssetPath(path);
        Assert.Equal(_world.CacheFile(inside), file);
        // The download address keeps spaces as they are; the escaping to %20 shows only in the
        // request that reaches the server.
        Assert.Equal(_server.BaseUrl + "/ads/" + path, CrossPromoAdsIO.GetDownloadAssetPath(path));
    }
}
