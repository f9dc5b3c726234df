/*
 * Tests the cross-promotion from its static helpers up to the running offer inside an OfferWorld.
 * The world tests put the remote config, level, save file or cached creatives in place before
 * Start, then step the host and read the window, log lines, events, opened links and save file.
 * The current item and the initialised flag are static members of CrossPromoManager, so they are
 * read through the type and not through the world.
 */
using Game.Tests.Fixtures;
using Ravnix.QuorvelinExternals.CrossPromo;

namespace Game.Tests.Offers;

/// <summary>The cross-promotion: its cache, click link, gates, attributions, window and embedded panel.</summary>
public sealed class CrossPromoOfferTests
{
    /// <summary>
    /// Read once at type initialisation, so a missing sample folder shows up as a type
    /// initialisation error and not as a failed assertion. The bytes serve as cached pictures, as
    /// the loopback server's answer and as decoder input.
    /// </summary>
    private static readonly byte[] Logo = File.ReadAllBytes(Path.Combine(SampleFolder(), "logo.png"));

    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive's root and takes the nearest
    /// match, so the depth of the build output does not matter. The loop ends when Parent is null,
    /// and then it throws.
    /// </summary>
    private static string SampleFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "offers-sample");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("scripts/offers-sample");
    }

    /// <summary>
    /// Config, level and cached files are all set before Start. The cached video is three arbitrary
    /// bytes, enough for a file that merely has to exist, while the logo must be a real picture
    /// because a test reads its texture width.
    /// </summary>
    private static OfferWorld World(string payload = OfferWorld.CrossPromoPayload, int level = 1, bool cached = true)
    {
        var world = new OfferWorld();
        world.Core.remoteConfig.CrossPromoData = payload;
        world.Core.remoteConfig.CrossPromoItemsData = OfferWorld.Items;
        world.Level = level;
        if (cached)
        {
            world.Cache("one/trailer_video.mp4", [1, 2, 3]);
            world.Cache("one/logo.png", Logo);
            world.Cache("one/icon.png", Logo);
        }
        return world.Start();
    }

    /// <summary>
    /// The form of the path is judged, not just where it leads: "one//x.png" and "./x.png" would
    /// stay inside the folder and are refused all the same. A refusal is a null result, also for
    /// null input, and not an exception.
    /// </summary>
    [Theory]
    [InlineData("one/logo.png", true)]
    [InlineData("deep/er/file.mp4", true)]
    [InlineData("../outside.png", false)]
    [InlineData("one/../../outside.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("one\\..\\x.png", false)]
    [InlineData("C:/x.png", false)]
    [InlineData("one//x.png", false)]
    [InlineData("./x.png", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_creative_path_stays_inside_the_cache_folder(string? path, bool allowed)
    {
        var root = Path.Combine(Path.GetTempPath(), "cache-root");
        var full = CrossPromoIO.GetFileFullPath(root, path);
        Assert.Equal(allowed, full is not null);
        // The separator at the end of the prefix matters: without it, a sibling folder whose name
        // merely begins with the cache folder's name would pass.
        if (full is not null) Assert.StartsWith(Path.Combine(root, CrossPromoIO.CacheFolder) + Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text is cut at the first colon, so "A:B:C" gives "A" and not "A:B". Outer white space
    /// goes, and an inner run, tabs included, becomes a single underscore or space.
    /// </summary>
    [Theory]
    [InlineData("Harbour  Master: Cargo Tycoon", "Harbour_Master", "Harbour Master")]
    [InlineData("  Waystation  ", "Waystation", "Waystation")]
    [InlineData("One Two\tThree", "One_Two_Three", "One Two Three")]
    [InlineData("A:B:C", "A", "A")]
    public void Titles_lose_their_subtitle_and_runs_of_white_space(string input, string underscored, string shortTitle)
    {
        Assert.Equal(underscored, CrossPromoExtensions.ConvertToUnderscoreFormat(input));
        Assert.Equal(shortTitle, CrossPromoExtensions.GetShortTitle(input));
    }

    [Fact]
    public void The_click_link_carries_the_campaign_and_the_videos_base_name()
    {
        using var world = new OfferWorld();
        world.Runtime.Platform.ProductName = "Way Station: Roads";
        var item = new CrossPromoItem { androidClickUrl = "https://t.example.com/abc?x=1", video = "videos/harbour_video_v2.mp4" };
        // The product name is cut at its colon and underscored to Way_Station. The video loses
        // folder, extension and its "_video" part, so harbour_video_v2 becomes harbour_v2. The
        // address already has a query, hence the joining with "&".
        Assert.Equal("https://t.example.com/abc?x=1&adj_campaign=CrossPromo_Way_Station&adj_creative=harbour_v2", CrossPromoManager.ConstructClickUrl(item));
    }

    /// <summary>
    /// A level passes when its distance from showAfterLevel is a multiple of the step: with 5 and
    /// 3, levels 8 and 11 are 3 and 6 away and pass, while 6 and 7 leave a remainder. Step 0 passes
    /// level 5 but not 6, without a division error, and a step of -2 still lets level 7 through.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5, true)]
    [InlineData(5, 3, 8, true)]
    [InlineData(5, 3, 11, true)]
    [InlineData(5, 3, 6, false)]
    [InlineData(5, 3, 7, false)]
    [InlineData(5, 0, 5, true)]
    [InlineData(5, 0, 6, false)]
    [InlineData(5, -2, 7, true)]
    public void In_level_step_mode_only_the_steps_pass(int showAfterLevel, int step, int level, bool shows)
    {
        // The settings are changed by text replacement, which does nothing when the fragment is
        // not found. The payload constant must therefore keep these exact spellings, without
        // spaces around the colon.
        var payload = OfferWorld.CrossPromoPayload.Replace("\"showAfterLevel\":3", "\"showAfterLevel\":" + showAfterLevel, StringComparison.Ordinal)
            .Replace("\"enabled\":true", "\"enabled\":true,\"controlByLevel\":true,\"showLevelStep\":" + step, StringComparison.Ordinal);
        using var world = World(payload, level: level);
        world.CrossPromo!.TryShowCrossPromo(true);
        world.Host.StepFrames(3);
        Assert.True(shows == world.CrossPromoWindow!.IsOpen, string.Join("\n", world.Lines));
        if (!shows) Assert.Contains("[CrossPromo] Crosspromo is not ready (level step).", world.Lines);
    }

    [Fact]
    public void With_its_creatives_cached_the_offer_gets_ready_without_network_and_the_window_shows_the_game()
    {
        using var world = World(level: 2);
        // The two level rises have different parts: reaching 3 picks the item and makes it ready
        // from the cached files, and the rise to 4 brings up the window. At level 2 no item is
        // chosen yet.
        Assert.Null(CrossPromoManager.CurrentCrossPromoItem);
        world.Level = 3;
        world.Host.StepSeconds(1.5f);
        Assert.Equal("com.example.one", CrossPromoManager.CurrentCrossPromoItem?.packageName);
        Assert.True(world.CrossPromo!.isReadyToShow);
        world.Level = 4;
        world.Host.StepSeconds(1.5f);

        var window = world.CrossPromoWindow!;
        Assert.True(window.IsOpen);
        // The window keeps the full title with its double space and subtitle, unlike the embedded
        // panel, which shows the short form.
        Assert.Equal(("Harbour  Master: Cargo", "Ships.", "+40"), (window.titleText!.Content, window.descriptionText!.Content, window.rewardText!.Content));
        // 640 is the width of the sample picture, which proves that the cached logo was decoded
        // and put on the sprite.
        Assert.Equal(640, window.videoLogo!.Sprite!.Texture.Width);
        Assert.True(window.videoLogo.GameObject.ActiveSelf);
        Assert.Equal("file://" + Path.Combine(world.Paths.TemporaryCachePath, "crosspromo", "one", "trailer_video.mp4"), window.resourcesSetter!.videoAddress);
        Assert.Equal(0f, world.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Play_now_records_the_click_opens_the_link_and_a_return_without_the_install_closes_the_window()
    {
        using var world = World(level: 3);
        world.Host.StepSeconds(0.5f);
        world.Level = 4;
        world.Host.StepSeconds(1.5f);
        world.Pointer.Tap(CrossPromoUI.PlayNowButtonName);

        Assert.Equal(["https://example.com/store?id=one&adj_campaign=CrossPromo_Waystation&adj_creative=trailer"], world.Runtime.Platform.OpenedLinks);
        // The click is saved as soon as the link opens, with the reward still open. This entry is
        // what later keeps the item from being chosen again.
        Assert.Equal("""{"attributions":[{"packageName":"com.example.one","clicked":true,"rewardReceived":false}]}""", File.ReadAllText(world.CrossPromoFile));
        Assert.Contains("crosspromo_clicked", world.Events.Names);

        // Coming back without the installed package must end the freeze and close the window, but
        // raise no reward event.
        world.LeaveAndReturn();
        world.Host.Step();
        Assert.False(world.CrossPromoWindow!.IsOpen);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        Assert.DoesNotContain("crosspromo_rewarded", world.Events.Names);

        // The same item stays current; a second click records nothing new.
        world.CrossPromo!.OnDownloadButtonClicked();
        // Attributions are matched by package name, so the repeated click finds com.example.one in
        // the list and leaves its single entry as it is.
        Assert.Contains("[CrossPromo] App com.example.one already exists in the list.", world.Lines);
        Assert.Single(System.Text.Json.JsonDocument.Parse(File.ReadAllText(world.CrossPromoFile)).RootElement.GetProperty("attributions").EnumerateArray());
    }

    [Fact]
    public void Items_with_an_attribution_are_never_chosen_and_none_left_ends_the_offer()
    {
        using var world = new OfferWorld();
        // Written before Start so that the first choice already sees it: item one is passed over
        // and item two is taken.
        File.WriteAllText(world.CrossPromoFile, """{"attributions":[{"packageName":"com.example.one","clicked":true,"rewardReceived":false}]}""");
        world.Core.remoteConfig.CrossPromoData = OfferWorld.CrossPromoPayload;
        world.Core.remoteConfig.CrossPromoItemsData = OfferWorld.Items;
        world.Level = 3;
        world.Start();
        Assert.Equal("com.example.two", CrossPromoManager.CurrentCrossPromoItem?.packageName);

        // Once item two has an attribution as well, no candidate is left. The next choice then
        // clears the current item and switches the offer off.
        world.CrossPromo!.SaveAttribution(CrossPromoManager.CurrentCrossPromoItem!);
        world.CrossPromo.GetNextCrossPromo();
        Assert.Null(CrossPromoManager.CurrentCrossPromoItem);
        Assert.False(world.CrossPromo.isEnabled);
    }

    /// <summary>
    /// The first row is not JSON at all, the second is valid JSON with a number where the list
    /// belongs. Both must end alike, and the file must keep its text, so a failed load may not be
    /// followed by a save.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("{\"attributions\":7}")]
    public void An_unreadable_save_file_is_logged_kept_and_leaves_the_offer_off(string saved)
    {
        using var world = new OfferWorld();
        File.WriteAllText(world.CrossPromoFile, saved);
        world.Core.remoteConfig.CrossPromoData = OfferWorld.CrossPromoPayload;
        world.Core.remoteConfig.CrossPromoItemsData = OfferWorld.Items;
        world.Level = 5;
        world.Start();
        Assert.Contains("[CrossPromo] CrossPromotion save file was invalid!", world.Lines);
        Assert.False(CrossPromoManager.Initialized);
        Assert.Equal(saved, File.ReadAllText(world.CrossPromoFile));
    }

    [Fact]
    public void The_embedded_panel_shows_the_short_title_once_the_video_is_cached_and_its_click_opens_the_link_unrecorded()
    {
        // The full-screen window comes only from level 10 on: the panel alone shows the game.
        using var world = World(OfferWorld.CrossPromoPayload.Replace("\"showAfterLevel\":3", "\"showAfterLevel\":10", StringComparison.Ordinal), level: 1);
        var panel = new Engine.Scenes.GameObject(world.Runtime, "Panel").AddComponent<CrossPromoWindowed>();
        world.Host.StepFrames(3);
        Assert.False(panel.content!.ActiveSelf);
        world.Level = 3;
        world.Host.StepSeconds(1.5f);
        Assert.True(panel.content.ActiveSelf);
        Assert.Equal("Harbour Master", panel.videoTitle!.Content);

        world.Pointer.Tap(CrossPromoWindowed.PlayButtonName);
        Assert.Single(world.Runtime.Platform.OpenedLinks);
        Assert.Contains("crosspromo_windowed_clicked", world.Events.Names);
        // A click on the panel opens the link and raises its own event but writes no attribution,
        // so the save file is not even created.
        Assert.False(File.Exists(world.CrossPromoFile));
    }

    [Fact]
    public void A_missing_creative_is_downloaded_into_the_cache_once_and_a_failed_one_never_makes_the_offer_ready()
    {
        // Paths ending in missing.mp4 get a 404 and all others the logo's bytes, the trailer
        // included. The offer becomes ready all the same, so readiness does not depend on a
        // playable video.
        using var server = new LoopbackServer(request => request.Path.EndsWith("missing.mp4", StringComparison.Ordinal)
            ? LoopbackServer.Answer.Status(404)
            : LoopbackServer.Answer.Bytes(200, Logo));
        var payload = OfferWorld.CrossPromoPayload.Replace("https://example.com/c", server.BaseUrl + "/c", StringComparison.Ordinal);
        using var world = World(payload, level: 3, cached: false);
        // The download goes through a real loopback connection, so the test steps until the
        // condition holds instead of for a fixed time. The log lines become the failure message.
        Assert.True(world.StepUntilReal(() => world.CrossPromo!.isReadyToShow), string.Join("\n", world.Lines));
        Assert.Equal(Logo, File.ReadAllBytes(Path.Combine(world.Paths.TemporaryCachePath, "crosspromo", "one", "logo.png")));
        // The exact list checks order and number together: a second download of a creative would
        // add an entry and fail here.
        Assert.Equal(["/c/one/icon.png", "/c/one/logo.png", "/c/one/trailer_video.mp4"], server.Requests.Select(r => r.Path));

        var item = new CrossPromoItem { video = "two/missing.mp4" };
        bool arrived = false;
        // A failed download still completes its task, so waiting on IsCompleted ends. Success is
        // told by the callback, which must stay uncalled after the 404.
        var load = CrossPromoIO.LoadFile(item.video, () => arrived = true);
        Assert.True(world.StepUntilReal(() => load.IsCompleted));
        Assert.False(arrived);
        Assert.Contains(world.Lines, l => l.StartsWith("[CrossPromo] Failed to download file: HTTP/1.1 404", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both inputs are far too short to hold a picture. The decoder must report that with null and
    /// not with an exception, which would fail the test.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48 })]
    public void A_picture_that_does_not_decode_gives_no_texture(byte[] bytes) => Assert.Null(PngImage.Decode(bytes));

    [Fact]
    public void The_sample_picture_decodes_to_its_pixels()
    {
        var texture = PngImage.Decode(Logo)!;
        Assert.Equal((640, 360), (texture.Width, texture.Height));
        // Sky at the top left, the sun's yellow at its centre.
        var sky = texture.GetPixel(5, 5);
        // Bounds instead of exact values leave room for shading. Since y counts from the top row,
        // a decoder that turned the rows upside down would read other parts of the picture.
        Assert.True(sky.B > 0.95f && sky.R < 0.5f);
        var sun = texture.GetPixel(470, 110);
        Assert.True(sun.R > 0.95f && sun.B < 0.4f);
    }
}
