/*
 * Runs the whole ad network on a headless host and drives it through the CrossPromoAds facade,
 * with pages and creatives served by a loopback server. A test builds its payload and items as
 * JSON, starts the network, steps frames until the formats are initialised and an ad is fetched,
 * then shows ads and taps the buttons of the page. Results are read from the callbacks, the time
 * scale and volume, the opened links, the recorded requests and the logged errors. Some checks
 * reach into the manager's state, which is filled only once the network has been started.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Timing;
using Game.Tests.Fixtures;
using Ravnix.QuorvelinExternals.CrossPromoAds;

namespace Game.Tests.AdNetwork;

/// <summary>The network started on its payloads against a loopback ad server, seen through the facade the ads layer calls.</summary>
public sealed class AdNetworkFormatsTests : IDisposable
{
    /// <summary>
    /// This address already has a query, so the campaign parameters expected in the opened links
    /// are joined to it with "&amp;".
    /// </summary>
    private const string Click = "https://track.test.invalid/c?game=farm";

    private readonly AdNetworkWorld _world = new();
    private readonly LoopbackServer _server;
    private readonly PointerDriver _finger;

    public AdNetworkFormatsTests()
    {
        // Each path under "/ads/" gets a 200 with its own path as the body, so pages and creatives
        // need no entry of their own.
        _server = new LoopbackServer(r => r.Path.StartsWith("/ads/", StringComparison.Ordinal)
            ? LoopbackServer.Answer.Status(200, "file " + r.Path)
            : LoopbackServer.Answer.Status(404));
        _finger = new PointerDriver(_world.Host);
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// The extra text is placed just before the closing brace, so it must start with a comma, as in
    /// ",\"playableInterval\":1". Without an endpoint argument the address of this test's server is
    /// used. The refresh and fetch intervals are small so that repeats happen within the time a
    /// test waits.
    /// </summary>
    private string Payload(string extra = "", string? endpoint = null) =>
        "{\"enabled\":true,\"endpoint\":\"" + (endpoint ?? _server.BaseUrl + "/ads") + "\",\"bannerPartUrl\":\"banner.html\",\"fullscreenPartUrl\":\"full.html\"," +
        "\"bannerRefreshRate\":2,\"bannerFetchInterval\":1,\"fullcreenFetchInterval\":1,\"privacyPolicyUrl\":\"https://pp.test.invalid/privacy\"" + extra + "}";

    /// <summary>
    /// One game with two videos and two banners, enough for a choice without repeats to have
    /// somewhere to go, and a single playable.
    /// </summary>
    private const string Items =
        "{\"items\":[{\"name\":\"Farm\",\"androidClickUrl\":\"" + Click + "\"," +
        "\"videos\":[\"v/one.mp4\",\"v/two.mp4\"],\"banners\":[\"b/one.png\",\"b/two.png\"],\"playables\":[\"p/play.html\"]}]}";

    /// <summary>
    /// The limit is real time, not game time, because the downloads run over a real socket while
    /// the frames are stepped.
    /// </summary>
    private bool Step(Func<bool> condition, double seconds = 15) => _world.StepUntil(condition, TimeSpan.FromSeconds(seconds));

    private CrossPromoAdsManager Manager => _world.Manager._instance!;

    /// <summary>
    /// Initialised formats and a fetched ad are separate stages, so both are awaited in turn. The
    /// logged errors become the failure message, which shows why a start got stuck.
    /// </summary>
    private void StartReady()
    {
        _world.Start(Payload(), Items);
        Assert.True(Step(() => CrossPromoAdsManager._fullscreenAdInitialized && CrossPromoAdsManager._bannerAdInitialized), string.Join("\n", _world.Errors));
        Assert.True(Step(() => CrossPromoAds.IsInterstitialAdAvailable("int_timer")), string.Join("\n", _world.Errors));
    }

    [Fact]
    public void Without_a_payload_the_build_settings_stand_and_no_ad_is_ever_available()
    {
        _world.Start(null, null);
        _world.Host.StepSeconds(3);
        bool called = false;

        // The callback sets the flag whatever result it is given, so the later check proves that
        // it did not run at all, not even with false.
        CrossPromoAds.ShowRewardedAd("rew_investor", _ => called = true);
        CrossPromoAds.ShowBanner();
        // A second of frames gives a wrongly opened view the chance to appear before its absence
        // is checked.
        _world.Host.StepSeconds(1);

        Assert.False(CrossPromoAds.remoteData.testMode);
        Assert.False(CrossPromoAds.remoteData.enabled);
        Assert.False(CrossPromoAds.IsRewardedAdAvailable("rew_investor"));
        Assert.False(CrossPromoAds.ShowInterstitialAd("int_timer", () => called = true));
        Assert.False(called);
        Assert.Empty(_server.Requests);
        Assert.Null(_world.Runtime.Scenes.FindObject(WebViewPlayer.ViewObjectName));
    }

    /// <summary>The start checks the publisher layer once a second, at most five times, and then goes on regardless.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_waits_for_the_publisher_layer_at_most_five_checks_and_then_goes_on(bool comesUp)
    {
        var core = QuorvelinSpace.QuorvelinManager.Of(_world.Runtime);
        _world.Start(Payload(), Items);
        // Start marks the publisher layer as up, so this has to come after it and before the first
        // frame; set earlier, it would be overwritten.
        core.initialized = false;
        // Two and a half seconds end between two of the checks made once a second, so a small
        // shift in timing does not change the outcome.
        _world.Host.StepSeconds(2.5f);
        if (comesUp) core.initialized = true;
        else
        {
            // This makes 4.5 seconds in all, still short of the point where the five checks are
            // used up.
            _world.Host.StepSeconds(2f);
            // Game time can pass far faster than a request travels. The real pause and one more
            // frame let a request sent too early reach the server before the list is checked.
            Thread.Sleep(200);
            _world.Host.Step();
        }
        Assert.Empty(_server.Requests);

        // Both cases end in a started network; only the reason for going on differs.
        Assert.True(Step(() => CrossPromoAdsManager._fullscreenAdInitialized, 10));
    }

    [Fact]
    public void A_payload_that_does_not_read_leaves_the_network_off()
    {
        // The text breaks off inside the word true, so it cannot be parsed, and enabled must keep
        // its value of false.
        _world.Start("{\"enabled\":tru", Items);
        _world.Host.StepSeconds(3);
        Assert.False(CrossPromoAds.remoteData.enabled);
        Assert.Empty(_server.Requests);
        Assert.Contains(_world.Errors, e => e.StartsWith("[CrossPromoAds] ", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_at_start_nothing_loads_until_the_network_is_reachable()
    {
        // This must be set before Start, or the first frames would already find the network
        // reachable.
        _world.Online = false;
        _world.Start(Payload(), Items);
        _world.Host.StepSeconds(4);
        Assert.Empty(_server.Requests);

        _world.Online = true;
        // Start is not called again: the waiting start has to notice the change by itself.
        Assert.True(Step(() => CrossPromoAdsManager._fullscreenAdInitialized && CrossPromoAdsManager._bannerAdInitialized));
        Assert.Contains(_server.Requests, r => r.Path == "/ads/banner.html");
        Assert.Contains(_server.Requests, r => r.Path == "/ads/full.html");
    }

    [Fact]
    public void A_page_neither_downloaded_nor_cached_leaves_its_format_off()
    {
        _world.Start(Payload(), Items);
        // Only the full-screen page fails, so a working banner shows that one missing page does
        // not stop the other format.
        _server.Handler = r => r.Path == "/ads/full.html" ? LoopbackServer.Answer.Status(404) : LoopbackServer.Answer.Status(200, "file");
        Assert.True(Step(() => CrossPromoAdsManager._bannerAdInitialized));
        // The extra time is for the full-screen format. Checked straight after the banner was
        // ready, it might merely not have finished yet.
        _world.Host.StepSeconds(2);

        Assert.False(CrossPromoAdsManager._fullscreenAdInitialized);
        Assert.False(CrossPromoAds.IsInterstitialAdAvailable("int_timer"));
    }

    [Fact]
    public void A_rewarded_ad_freezes_the_game_while_its_page_is_open_and_pays_once_when_it_closes()
    {
        StartReady();
        // The two starting values differ from the usual 1 so that the end state tells restoring
        // from resetting. Volume returns to 0.8, while a slowed scale of 0.5 comes back as 1.
        Time.TimeScale = 0.5f;
        AudioListener.Volume = 0.8f;
        var results = new List<bool>();
        Assert.True(CrossPromoAds.IsRewardedAdAvailable("rew_level_up_bonus"));

        CrossPromoAds.ShowRewardedAd("rew_level_up_bonus", results.Add);
        Assert.True(Step(() => _world.Runtime.Scenes.FindObject(WebViewPlayer.CloseButtonName) is not null));

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        // An ad on screen cannot be offered a second time.
        Assert.False(CrossPromoAds.IsRewardedAdAvailable("rew_level_up_bonus"));
        var page = Manager._crossPromoAdsFullscreen!._webViewPlayer!.Page!;
        Assert.Equal("rew", page.Value("adType"));
        // The video is picked at random, so either of the two is right.
        Assert.Contains(page.Value("video"), new[] { "v/one.mp4", "v/two.mp4" });
        // Opening the page pays nothing; the reward is tied to the close below.
        Assert.Empty(results);

        _finger.Tap(WebViewPlayer.CloseButtonName);
        // The tap only sends the message of the button. One more frame lets the closing, and with
        // it the callback, run through.
        _world.Host.Step();

        Assert.Equal([true], results);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.8f, AudioListener.Volume);
        Assert.True(Step(() => CrossPromoAds.IsRewardedAdAvailable("rew_level_up_bonus")), "The next ad was not fetched.");
    }

    [Fact]
    public void An_interstitial_keeps_a_faster_time_scale_and_runs_its_callback_on_close()
    {
        StartReady();
        // A scale above 1 is brought back as it was, unlike the 0.5 in the rewarded test, which
        // ends at 1.
        Time.TimeScale = 2f;
        int closed = 0;

        Assert.True(CrossPromoAds.ShowInterstitialAd("int_timer", () => closed++));
        Assert.True(Step(() => _world.Runtime.Scenes.FindObject(WebViewPlayer.CloseButtonName) is not null));
        // A second show while the page is open is refused. Its callback would add 10, so a final
        // count of 1 proves that only the first callback ran, and only once.
        Assert.False(CrossPromoAds.ShowInterstitialAd("int_timer", () => closed += 10));
        _finger.Tap(WebViewPlayer.CloseButtonName);
        _world.Host.Step();

        Assert.Equal(1, closed);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void Offline_a_cached_interstitial_can_show_but_a_rewarded_ad_cannot()
    {
        // The ad is fetched while the network is still reachable, so its files are in the cache
        // when the connection goes.
        StartReady();
        _world.Online = false;
        Assert.True(CrossPromoAds.IsInterstitialAdAvailable("int_timer"));
        Assert.False(CrossPromoAds.IsRewardedAdAvailable("rew_investor"));
        bool called = false;
        CrossPromoAds.ShowRewardedAd("rew_investor", _ => called = true);
        _world.Host.StepSeconds(1);
        // The refused rewarded ad reports nothing, not even false, so a caller has to ask for
        // availability first.
        Assert.False(called);
        Assert.Null(_world.Runtime.Scenes.FindObject(WebViewPlayer.ViewObjectName));
    }

    /// <summary>
    /// The "{video}" mark is filled in by the test, because the creative is picked at random and
    /// known only once the page is open.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { WebViewPlayer.StoreButtonName + " install", Click + "&adj_campaign=CrossPromoAds_Waystation&adj_creative={video}_fullscreen" },
        { WebViewPlayer.PrivacyButtonName, "https://pp.test.invalid/privacy" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_full_screen_page_opens_the_links_of_its_ad(string button, string link)
    {
        StartReady();
        CrossPromoAds.ShowInterstitialAd("int_timer", null);
        Assert.True(Step(() => _world.Runtime.Scenes.FindObject(button) is not null));
        // The name is read from the open page before the tap, so the expected link names the video
        // that is really showing.
        var video = CrossPromoAdsIO.GetFileName(Manager._crossPromoAdsFullscreen!._webViewPlayer!.Page!.Value("video")!, true);

        _finger.Tap(button);

        // Comparing the whole list also proves that one tap opens one link and no more.
        Assert.Equal([link.Replace("{video}", video)], _world.Runtime.Platform.OpenedLinks);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://open#Intent;end")]
    [InlineData("games/privacy.html")]
    public void A_link_from_the_payload_that_is_not_a_web_address_is_never_opened(string link)
    {
        // The same bad link replaces both the privacy address and the click address, so each
        // button is tested with it.
        _world.Start(Payload().Replace("https://pp.test.invalid/privacy", link), Items.Replace(Click, link));
        Assert.True(Step(() => CrossPromoAds.IsInterstitialAdAvailable("int_timer")));
        CrossPromoAds.ShowInterstitialAd("int_timer", null);
        Assert.True(Step(() => _world.Runtime.Scenes.FindObject(WebViewPlayer.PrivacyButtonName) is not null));

        // A refused link leaves the page open, so the store button can still be tapped afterwards.
        _finger.Tap(WebViewPlayer.PrivacyButtonName);
        _finger.Tap(WebViewPlayer.StoreButtonName + " install");

        Assert.Empty(_world.Runtime.Platform.OpenedLinks);
        Assert.Contains(_world.Errors, e => e.StartsWith("[CrossPromoAds] Refused to open a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are an empty list, an empty text, and a game that has a link but no videos or
    /// banners.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[]}")]
    [InlineData("")]
    [InlineData("{\"items\":[{\"name\":\"Bare\",\"androidClickUrl\":\"https://t.test.invalid/c?x=1\"}]}")]
    public void Without_games_or_creatives_the_formats_start_but_never_have_an_ad_and_nothing_escapes(string items)
    {
        _world.Start(Payload(), items);
        Assert.True(Step(() => CrossPromoAdsManager._fullscreenAdInitialized && CrossPromoAdsManager._bannerAdInitialized));
        CrossPromoAds.ShowBanner();
        _world.Host.StepSeconds(3);

        Assert.False(CrossPromoAds.IsInterstitialAdAvailable("int_timer"));
        Assert.False(CrossPromoAds.IsRewardedAdAvailable("rew_investor"));
        Assert.Null(_world.Runtime.Scenes.FindObject(WebViewPlayer.ViewObjectName));
        // The exception for an empty list has to end up as a logged message. The next check makes
        // sure that no task was left to fail unobserved.
        Assert.Contains(CrossPromoAdsExtensions.EmptyArrayMessage, _world.Errors);
        Assert.DoesNotContain(_world.Messages.Entries, e => e.Message.Contains("abandoned task", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_strip_moves_to_another_creative_each_period_and_closes_on_hide()
    {
        StartReady();
        // The reference is kept for the whole test, so the later checks show that the same player
        // serves each period.
        var player = Manager._crossPromoAdsBanner!._webViewPlayer!;

        CrossPromoAds.ShowBanner();
        // The second call must change nothing: the count of created views below has to stay at 1.
        CrossPromoAds.ShowBanner();
        Assert.True(Step(() => player.Page is not null));
        var shown = new List<string> { player.Page!.Value("banner")! };
        // Three refreshes after the first banner give four entries and three neighbouring pairs to
        // compare.
        for (int period = 0; period < 3; period++)
        {
            var before = player.LoadedUrl;
            Assert.True(Step(() => player.LoadedUrl != before), "The banner did not refresh.");
            shown.Add(player.Page!.Value("banner")!);
        }

        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(1, player.ViewsCreated);
        Assert.Equal(WebViewPlayer.TopMargin(CrossPromoAdsManager.BannerSize, _world.Runtime.Platform.ScreenHeight), player.Margins.Top);

        _finger.Tap(WebViewPlayer.StoreButtonName);
        // Only the start and the end of the link are fixed, since the creative between them
        // depends on the current banner. Assert.Single also makes the index in the next line
        // valid.
        Assert.StartsWith(Click + "&adj_campaign=CrossPromoAds_Waystation&adj_creative=", Assert.Single(_world.Runtime.Platform.OpenedLinks), StringComparison.Ordinal);
        Assert.EndsWith("_banner", _world.Runtime.Platform.OpenedLinks[0], StringComparison.Ordinal);

        CrossPromoAds.HideBanner();
        _world.Host.Step();
        Assert.False(player.IsOpen);
        // A closed view alone is not enough, because a refresh still running could open the strip
        // again.
        Assert.False(Manager._crossPromoAdsBanner.IsRefreshing);
    }

    [Fact]
    public void Every_playable_interval_plus_one_fetches_an_ad_carries_the_playable()
    {
        // In the cache already, so each fetch is over within its frame and the count is of fetches alone.
        _world.PutInCache("p/play.html", "playable"u8.ToArray());
        // An interval of 1 means every second fetch, 1 + 1, carries the playable. Four ads
        // therefore give false, true, false, true.
        _world.Start(Payload(",\"playableInterval\":1"), Items);
        Assert.True(Step(() => CrossPromoAds.IsInterstitialAdAvailable("int_timer")));
        var carried = new List<bool>();
        for (int ad = 0; ad < 4; ad++)
        {
            // The wait also asks for an idle fetcher, since a show during a running fetch would
            // mix up which fetch the page came from.
            Assert.True(Step(() => CrossPromoAds.IsInterstitialAdAvailable("int_timer") && Manager._crossPromoAdsFullscreen!._isFetching == false));
            _world.Host.StepSeconds(0.2f);
            CrossPromoAds.ShowInterstitialAd("int_timer", null);
            Assert.True(Step(() => _world.Runtime.Scenes.FindObject(WebViewPlayer.CloseButtonName) is not null));
            // This is read while the page is open; the tap below closes it.
            carried.Add(Manager._crossPromoAdsFullscreen!._webViewPlayer!.Page!.Value("playable") == "p/play.html");
            _finger.Tap(WebViewPlayer.CloseButtonName);
            _world.Host.Step();
        }
        Assert.Equal([false, true, false, true], carried);
    }
}
