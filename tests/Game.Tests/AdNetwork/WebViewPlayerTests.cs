/*
 * Drives a WebViewPlayer directly, without starting the ad network, and checks the addresses it
 * loads, the space it leaves free and the events it raises. The constructor builds one player,
 * subscribes to its three events and writes them into a shared list, so a test can compare both
 * what was heard and in which order. Open runs a page load to its end; tests about buttons then
 * clear the list and tap.
 */
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.QuorvelinExternals.CrossPromoAds;

namespace Game.Tests.AdNetwork;

/// <summary>The desktop stand-in for the web view: the page addresses and margins it is given, and the messages its buttons send.</summary>
public sealed class WebViewPlayerTests : IDisposable
{
    private readonly AdNetworkWorld _world = new();
    private readonly PointerDriver _finger;
    private readonly WebViewPlayer _player;
    private readonly List<string> _heard = new();

    public WebViewPlayerTests()
    {
        _finger = new PointerDriver(_world.Host);
        // The player is a component, so it needs a scene object to live on; this one serves as the
        // parent.
        var holder = new GameObject("Players");
        _player = new GameObject("Player", holder.Transform).AddComponent<WebViewPlayer>();
        // A size of 1 covers the whole screen, which is why the margins are expected to be zero
        // further down.
        _player.size = 1f;
        _player.Initialize();
        _player.OnStarted += () => _heard.Add("started");
        _player.OnClosed += () => _heard.Add("closed");
        _player.OnClicked += message => _heard.Add(message);
        // One frame passes before a test begins, so the new objects have been through the scene's
        // step once.
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private void Open(string destination)
    {
        // The load spreads over several frames, so it is stepped until its task ends. One more
        // frame then lets the page settle before a button is looked up or tapped.
        var task = _player.OpenRoutine(destination);
        Assert.True(_world.Host.StepUntil(() => task.IsCompleted, 10));
        _world.Host.Step();
    }

    /// <summary>
    /// The margin is the height times (1 - size), with the fraction cut off: 1920 * 0.9 gives 1728,
    /// and 1001 * 0.667 = 667.667 gives 667. A size of 0 leaves the whole height free.
    /// </summary>
    [Theory]
    [InlineData(1f, 1920f, 0)]
    [InlineData(0.1f, 1920f, 1728)]
    // 0.91 in single precision is a hair under it: truncation, not rounding, gives 909.
    [InlineData(0.09f, 1000f, 909)]
    [InlineData(0.333f, 1001f, 667)]
    [InlineData(0f, 1920f, 1920)]
    public void The_view_starts_below_the_part_of_the_screen_it_leaves_free(float size, float height, int top) =>
        Assert.Equal(top, WebViewPlayer.TopMargin(size, height));

    [Fact]
    public void The_pages_are_opened_at_their_contract_addresses()
    {
        // In a value the slash becomes %2F while the space stays as it is; the file part before
        // the "?" is not changed.
        Assert.Equal("/crosspromo_ads/ads/banner page.html?banner=games%2FHill Farm%2Fb.png",
            CrossPromoAdsBanner.Destination("ads/banner page.html", "games/Hill Farm/b.png"));
        Assert.Equal("/crosspromo_ads/full.html?video=v%2Fone.mp4&adType=rew&playable=p%2Fplay one.html",
            CrossPromoAdsFullscreen.Destination("full.html", "v/one.mp4", "rew", "p/play one.html"));
        // Without a playable the parameter is left out entirely, not sent empty.
        Assert.Equal("/crosspromo_ads/full.html?video=one.mp4&adType=int",
            CrossPromoAdsFullscreen.Destination("full.html", "one.mp4", "int", null));
        // The spaces are escaped only here. A %2F that is already present must stay, since
        // escaping it again would turn it into %252F.
        Assert.Equal("file:///tmp/cache/crosspromo_ads/b.html?banner=Hill%20Farm%2Fb.png",
            WebViewPlayer.PageUrl("/tmp/cache", "/crosspromo_ads/b.html?banner=Hill Farm%2Fb.png"));

        // Parsing goes the other way: the values come back with plain slashes and spaces, even
        // though the space in the query was not escaped.
        var page = AdPageAddress.Parse("/crosspromo_ads/full.html?video=games%2FHill Farm%2Fv.mp4&adType=rew&playable=p.html");
        Assert.Equal("/crosspromo_ads/full.html", page.File);
        Assert.Equal("games/Hill Farm/v.mp4", page.Value("video"));
        Assert.Equal("rew", page.Value("adType"));
        Assert.Equal("p.html", page.Value("playable"));
    }

    [Fact]
    public void A_second_open_loads_into_the_same_view_and_each_load_starts_and_clicks_the_sound_switch()
    {
        Open("/crosspromo_ads/full.html?video=a.mp4&adType=int");
        var margins = _player.Margins;
        // The second page is opened without closing the first, and no "closed" may appear between
        // the two "started" entries.
        Open("/crosspromo_ads/full.html?video=b.mp4&adType=rew");

        Assert.Equal(1, _player.ViewsCreated);
        Assert.Equal(margins, _player.Margins);
        Assert.Equal((0, 0, 0, 0), margins);
        Assert.Equal(["started", "started"], _heard);
        // The script runs once for each load, not once for each view, as the second page starts
        // afresh in the same view.
        Assert.Equal([WebViewPlayer.SoundScript, WebViewPlayer.SoundScript], _player.ScriptsRun);
        Assert.Equal("file://" + CrossPromoAdsIO.TemporaryCachePath + "/crosspromo_ads/full.html?video=b.mp4&adType=rew", _player.LoadedUrl);
        Assert.NotNull(_world.Runtime.Scenes.FindObject(WebViewPlayer.ViewObjectName));
    }

    [Fact]
    public void Closing_without_a_view_still_tells_it_closed()
    {
        // The event is raised even though nothing was open, so a listener waiting for it is still
        // told.
        _player.Close();
        Assert.Equal(["closed"], _heard);
        Assert.False(_player.IsOpen);
    }

    /// <summary>
    /// The query decides which page is built: a video gives the full-screen one, a banner the
    /// strip. StoreButtonName therefore sends a different message on each, while both store buttons
    /// of the full-screen page send the same one.
    /// </summary>
    public static TheoryData<string, string, string> Presses => new()
    {
        { "?video=v.mp4&adType=rew&playable=p.html", WebViewPlayer.StoreButtonName + " install", "form?msg=open_store_fullscreen" },
        { "?video=v.mp4&adType=rew&playable=p.html", WebViewPlayer.StoreButtonName, "form?msg=open_store_fullscreen" },
        { "?video=v.mp4&adType=int&playable=p.html", WebViewPlayer.PlayableButtonName, "form?msg=open_store_playable" },
        { "?video=v.mp4&adType=int", WebViewPlayer.PrivacyButtonName, "form?msg=privacy_policy" },
        { "?banner=b.png", WebViewPlayer.StoreButtonName, "form?msg=open_store_banner" },
        { "?banner=b.png", WebViewPlayer.PrivacyButtonName, "form?msg=privacy_policy" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_button_of_the_page_sends_its_message(string query, string button, string message)
    {
        Open("/crosspromo_ads/page.html" + query);
        // Opening has already added "started", and clearing it leaves only what the tap causes.
        _heard.Clear();

        _finger.Tap(button);

        Assert.Equal([message], _heard);
        // Following a link is not a close, so the page has to stay open.
        Assert.True(_player.IsOpen);
    }

    [Theory]
    [InlineData("?banner=b.png")]
    [InlineData("?video=v.mp4&adType=rew")]
    public void The_close_button_sends_the_exit_message_which_closes_the_view(string query)
    {
        Open("/crosspromo_ads/page.html" + query);
        _heard.Clear();

        _finger.Tap(WebViewPlayer.CloseButtonName);
        _world.Host.Step();

        // The player deals with the exit message itself: listeners hear "closed" only, and the
        // message is not passed on through OnClicked.
        Assert.Equal(["closed"], _heard);
        Assert.False(_player.IsOpen);
        Assert.Null(_world.Runtime.Scenes.FindObject(WebViewPlayer.ViewObjectName));
    }

    [Fact]
    public void The_full_screen_page_offers_a_playable_only_when_it_carries_one()
    {
        Open("/crosspromo_ads/page.html?video=v.mp4&adType=int");
        Assert.Null(_world.Runtime.Scenes.FindObject(WebViewPlayer.PlayableButtonName));
        // The view is reused, so the button appearing now shows that its contents are built anew
        // from each address.
        Open("/crosspromo_ads/page.html?video=v.mp4&adType=int&playable=p.html");
        Assert.NotNull(_world.Runtime.Scenes.FindObject(WebViewPlayer.PlayableButtonName));
    }
}
