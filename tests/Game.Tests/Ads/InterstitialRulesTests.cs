/*
 * Covers when an interstitial may show and what happens around it. The first tests call the time
 * rules as pure functions on a hand-made state; the others run the controller on a rig and step
 * time through load, show, close and pause. Pauses run on the game clock and fetch retries on real
 * time, so the two are checked apart. The fake ad network at the end stands in for the fallback
 * and is shared with the banner tests.
 */
using QuorvelinSpace;

namespace Game.Tests.Ads;

public sealed class InterstitialRulesTests
{
    public const string Placement = "int_timer";

    /// <summary>The controller's state at a game time of our choosing: the rules read only it, the remote values and one preference.</summary>
    private static QuorvelinAds.State StateAt(bool firstInstall, AdsRemoteValues remote, bool skipStart = false, int counter = 0, int[]? pauses = null,
        double start = 0, double lastInterstitial = 0, double lastRewarded = 0) => new()
        {
            Publisher = new PublisherLink { Remote = () => remote, GetIntPreference = key => key == "firstInstallation" && !firstInstall ? 1 : 0 },
            _skipStartInterstitialAds = skipStart,
            interstitalCounter = counter,
            betweenInterstitialArray = pauses,
            gameStartTime = start,
            timeSinceLastInterstitial = lastInterstitial,
            timeSinceLastRewarded = lastRewarded,
        };

    // Columns: the case, first install, after_start, after_first_start, the rules switched past the start window, interstitials
    // shown, the per-show pauses, game clock at start / last interstitial / last rewarded, now, whether an interstitial may show.
    [Theory]
    [InlineData("start window, just short", true, 30, 0, false, 0, "", 0d, 0d, 0d, 29.99d, false)]
    [InlineData("start window, exactly reached (>=)", true, 30, 0, false, 0, "", 0d, 0d, 0d, 30d, true)]
    [InlineData("start window counts from the controller's start", true, 30, 0, false, 0, "", 10d, 10d, 10d, 39d, false)]
    [InlineData("first install waits after_first_start", true, 30, 60, false, 0, "", 0d, 0d, 0d, 59d, false)]
    [InlineData("first install, after_first_start reached", true, 30, 60, false, 0, "", 0d, 0d, 0d, 60d, true)]
    [InlineData("a later run of the install waits after_start only", false, 30, 60, false, 0, "", 0d, 0d, 0d, 30d, true)]
    [InlineData("after_first_start 0 falls back on after_start", true, 30, 0, false, 0, "", 0d, 0d, 0d, 30d, true)]
    [InlineData("first pause of the list after the first interstitial", false, 30, 0, true, 1, "40,60", 0d, 100d, 0d, 139d, false)]
    [InlineData("first pause of the list reached", false, 30, 0, true, 1, "40,60", 0d, 100d, 0d, 140d, true)]
    [InlineData("second pause of the list after the second", false, 30, 0, true, 2, "40,60", 0d, 100d, 0d, 159d, false)]
    [InlineData("second pause of the list reached", false, 30, 0, true, 2, "40,60", 0d, 100d, 0d, 160d, true)]
    [InlineData("past the list: between_interstitial", false, 30, 0, true, 3, "40,60", 0d, 100d, 0d, 135d, true)]
    [InlineData("past the list: between_interstitial, short", false, 30, 0, true, 3, "40,60", 0d, 100d, 0d, 134d, false)]
    [InlineData("no list: between_interstitial", false, 30, 0, true, 1, "", 0d, 100d, 0d, 135d, true)]
    [InlineData("a rewarded close before any interstitial: between_interstitial since start, even with a list", false, 30, 0, true, 0, "40,60", 0d, 0d, -100d, 34d, false)]
    [InlineData("a rewarded close before any interstitial: after_rewarded since the close", false, 30, 0, true, 0, "40,60", 0d, 0d, 20d, 64d, false)]
    [InlineData("a rewarded close before any interstitial: both pauses over", false, 30, 0, true, 0, "40,60", 0d, 0d, 20d, 65d, true)]
    [InlineData("after_rewarded holds back a due interstitial", false, 30, 0, true, 1, "", 0d, 0d, 100d, 144d, false)]
    [InlineData("after_rewarded reached (>=)", false, 30, 0, true, 1, "", 0d, 0d, 100d, 145d, true)]
    public void The_time_rules_decide_on_the_game_clock(string @case, bool firstInstall, int afterStart, int afterFirstStart, bool skipStart, int counter,
        string pauses, double start, double lastInterstitial, double lastRewarded, double now, bool expected)
    {
        // With these values a row's limit is the last close plus its pause: 100 + 35 = 135 for
        // between_interstitial, 100 + 45 = 145 for after_rewarded. The row with a rewarded close
        // at -100 isolates the first rule: 134 s have passed since that close, but only 34 of the
        // 35 since the start.
        var remote = new AdsRemoteValues { AfterStart = afterStart, AfterFirstStart = afterFirstStart, BetweenInterstitial = 35, AfterRewarded = 45 };
        // An empty column means no list at all; splitting it would give one empty entry, on which
        // int.Parse throws.
        int[]? list = pauses.Length == 0 ? null : pauses.Split(',').Select(int.Parse).ToArray();
        var state = StateAt(firstInstall, remote, skipStart, counter, list, start, lastInterstitial, lastRewarded);
        Assert.True(expected == QuorvelinAds.TimeRulesPass(state, now), @case);
    }

    /// <summary>
    /// The counter is one-based into the list: 1 takes 40, 2 takes 60. With 0, with 3 or with an
    /// empty list there is no entry, so the default of 35 applies.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 35)]
    [InlineData(null, 3, 35)]
    [InlineData(new[] { 40, 60 }, 0, 35)]
    [InlineData(new[] { 40, 60 }, 1, 40)]
    [InlineData(new[] { 40, 60 }, 2, 60)]
    [InlineData(new[] { 40, 60 }, 3, 35)]
    [InlineData(new int[0], 1, 35)]
    public void The_pause_after_the_nth_interstitial_comes_from_the_list_while_it_has_an_entry(int[]? pauses, int counter, int expected) =>
        Assert.Equal(expected, QuorvelinAds.BetweenInterstitials(pauses, counter, 35));

    /// <summary>
    /// The options callback runs last and can override the timings set here. A remote argument
    /// replaces the whole default set, so a test that passes one must name each unit and pause it
    /// relies on.
    /// </summary>
    private static AdsRig Rig(Action<TestAdsOptions>? options = null, AdsRemoteValues? remote = null) => new(o =>
    {
        o.LoadSeconds[AdFormat.Interstitial] = 1f;
        o.InterstitialSeconds = 3f;
        options?.Invoke(o);
    }, remote ?? new AdsRemoteValues { InterstitialId = "test-interstitial-unit", RewardedId = AdsRig.RewardedUnit, AfterStart = 30, BetweenInterstitial = 35, AfterRewarded = 10 });

    [Fact]
    public void An_interstitial_shows_once_the_start_window_is_over_and_the_next_only_after_the_pause_since_its_close()
    {
        var rig = Rig();
        Assert.True(rig.Host.StepUntil(() => QuorvelinAds.interstitialFetched, 5 * 60));
        // The ad is loaded after about a second, but the 30 s start window still refuses it.
        Assert.False(QuorvelinAds.InterstitialAvailable(Placement));
        var closes = new List<int>();
        // A refused show still runs the close callback, before it returns false, so a caller
        // waiting on the callback can go on.
        Assert.False(QuorvelinAds.ShowInterstitial(Placement, () => closes.Add(1)));
        Assert.Single(closes);

        Assert.True(rig.Host.StepUntil(() => QuorvelinAds.InterstitialAvailable(Placement), 40 * 60));
        double opened = rig.Host.Runtime.Clock.ElapsedTime;
        // The upper bound allows six frames past the exact end of the window.
        Assert.InRange(opened, 30d, 30.1d);
        closes.Clear();
        double closedAt = -1;
        Assert.True(QuorvelinAds.ShowInterstitial(Placement, () =>
        {
            closes.Add(2);
            closedAt = rig.Host.Runtime.Clock.ElapsedTime;
        }));
        Assert.True(rig.Sdk.Screen!.IsOpen);
        Assert.False(QuorvelinAds.InterstitialAvailable(Placement));
        // A second request while it is up shows nothing and answers its own callback at once.
        Assert.False(QuorvelinAds.ShowInterstitial(Placement, () => closes.Add(3)));
        // Only the second request has been answered; the callback of the ad on screen waits for
        // its close.
        Assert.Equal([3], closes);
        // Goes past the 3 s interstitial length set in Rig before the close button is tapped.
        rig.Seconds(4f);
        rig.Finger.Tap(TestAdScreen.CloseName);
        rig.Seconds(0.1f);
        Assert.Equal([3, 2], closes);
        Assert.Equal(1, QuorvelinAds.interstitalCounter);
        // The shown interstitial stores this preference, and with the value 1 the time rules treat
        // a run as a later one, which waits after_start only.
        Assert.Equal(1, rig.Preferences["firstInstallation"]);
        Assert.Contains("int_start", rig.Names);
        Assert.Contains("int_closed", rig.Names);
        Assert.Equal(Placement, rig.Event("int_paid").Placement);

        // The pause counts from the close; a new ad has loaded long before it is over.
        Assert.True(rig.Host.StepUntil(() => QuorvelinAds.InterstitialAvailable(Placement), 60 * 60));
        // The ad stayed up for more than 4 s, so a pause counted from its opening would end near
        // 31 s here and fail the range.
        Assert.InRange(rig.Host.Runtime.Clock.ElapsedTime - closedAt, 34.9d, 35.1d);
    }

    [Fact]
    public void The_pauses_stand_still_while_the_time_scale_is_zero_and_the_fetch_retries_go_on_in_real_time()
    {
        var rig = Rig(o => o.FillRate[AdFormat.Interstitial] = 0d);
        // Stops the game clock right after the controller's start, so the whole start window is
        // still ahead. The event times come from the real-time clock, which runs on.
        rig.Host.Runtime.Clock.TimeScale = 0f;
        // The eight gaps checked below add up to 175 s, so 250 s holds them all.
        rig.Seconds(250f);
        var fetches = rig.Events.Where(e => e.Record.EventName == "int_fetch").Select(e => e.At).ToArray();
        var waits = fetches.Zip(fetches.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        // Measured from fetch to fetch, so the one-second load is part of each gap. The wait grows
        // by 5 s per failure and stays at 35.
        Assert.Equal([5d, 10d, 15d, 20d, 25d, 30d, 35d, 35d], waits.Take(8));
        Assert.Equal(35f, QuorvelinAds.fetchInterstitialDelay);

        // Fill comes back: the ad loads, but the game clock has not moved, so the start window still holds it.
        rig.Options.FillRate[AdFormat.Interstitial] = 1d;
        // 40 s covers the longest wait of 35 s and the one-second load after it.
        Assert.True(rig.Host.StepUntil(() => QuorvelinAds.interstitialFetched, 40 * 60));
        Assert.False(QuorvelinAds.InterstitialAvailable(Placement));
        rig.Host.Runtime.Clock.TimeScale = 1f;
        rig.Seconds(30f);
        Assert.True(QuorvelinAds.InterstitialAvailable(Placement));
        // Once the wait has reached 35 s it is never recomputed in this run.
        Assert.Equal(35f, QuorvelinAds.fetchInterstitialDelay);
    }

    /// <summary>
    /// Both comparisons are case-sensitive: the status "On" blocks, while a row for "INT_TIMER"
    /// does not concern "int_timer". With no row the placement is allowed.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData("int_timer", "on", true)]
    [InlineData("int_timer", "On", false)]
    [InlineData("int_timer", "off", false)]
    [InlineData("INT_TIMER", "off", true)]
    public void A_placement_is_blocked_only_by_its_own_row_whose_status_is_not_exactly_on(string row, string status, bool allowed)
    {
        var rig = Rig(remote: new AdsRemoteValues
        {
            InterstitialId = "test-interstitial-unit",
            AfterStart = 0,
            Placements = row.Length == 0 ? [] : [new AdsPlacementSwitch(row, status)],
        });
        Assert.True(rig.Host.StepUntil(() => QuorvelinAds.interstitialFetched, 5 * 60));
        Assert.Equal(allowed, QuorvelinAds.InterstitialAvailable(Placement));
        // The show must agree with the answer given just before it, so a blocked placement cannot
        // slip through by being shown directly.
        Assert.Equal(allowed, QuorvelinAds.ShowInterstitial(Placement, null));
    }

    [Theory]
    [InlineData("switched off remotely", false, true)]
    [InlineData("no-ads player", true, false)]
    public void A_refused_show_runs_its_callback_at_once_and_leaves_the_counters(string @case, bool noAds, bool disabled)
    {
        var rig = Rig(remote: new AdsRemoteValues { InterstitialId = "test-interstitial-unit", AfterStart = 0, DisableInterstitial = disabled });
        Assert.True(rig.Host.StepUntil(() => QuorvelinAds.interstitialFetched, 5 * 60));
        // Switched off remotely the controller still answers available: the timed interstitial then counts down with no ad after it.
        Assert.True(QuorvelinAds.InterstitialAvailable(Placement), @case);
        // Set only after the availability check, so that the check sees a normal player and the
        // refusal comes from the show itself.
        rig.NoAds = noAds;
        int closes = 0;
        Assert.False(QuorvelinAds.ShowInterstitial(Placement, () => closes++));
        Assert.Equal(1, closes);
        // The counter picks the entry in the pause list, so a refused show must not move it.
        Assert.Equal(0, QuorvelinAds.interstitalCounter);
        Assert.DoesNotContain("int_start", rig.Names);
    }

    /// <summary>
    /// Two ways to reach the network: in test mode it goes first although the SDK has an ad;
    /// without test mode it steps in because the 100 s load is still running when the request comes
    /// at 3 s.
    /// </summary>
    [Theory]
    [InlineData("test mode, the SDK has an ad", true, true)]
    [InlineData("no test mode, a load in flight", false, false)]
    public void The_ad_network_takes_a_timely_request_the_sdk_cannot_serve_and_the_banner_comes_back_after_it(string @case, bool testMode, bool sdkFills)
    {
        var network = new FakeAdNetwork { TestMode = testMode };
        var rig = Rig(o =>
        {
            o.FillRate[AdFormat.Interstitial] = sdkFills ? 1d : 0d;
            o.LoadSeconds[AdFormat.Interstitial] = sdkFills ? 1f : 100f;
        }, new AdsRemoteValues { InterstitialId = "test-interstitial-unit", BannerId = "test-banner-unit", AfterStart = 0, BetweenInterstitial = 35, AfterRewarded = 0 });
        QuorvelinAds.AdNetwork = network;
        rig.Seconds(3f);
        QuorvelinAds.ShowBanner();
        Assert.True(QuorvelinAds.bannerShowing);
        int closes = 0;
        Assert.True(QuorvelinAds.ShowInterstitial(Placement, () => closes++), @case);
        Assert.Equal([Placement], network.Shown);
        // The banner is hidden while the network's page is up, and its close brings it back.
        Assert.False(QuorvelinAds.bannerShowing);
        Assert.DoesNotContain("int_start", rig.Names);
        // Unlike an interstitial from the SDK, the network's page does not store the first-install
        // preference.
        Assert.False(rig.Preferences.ContainsKey("firstInstallation"));
        rig.Seconds(5f);
        network.Close();
        // A repeated close from the network must count once: the caller's callback runs a single
        // time and the counter goes up by one.
        network.Close();
        Assert.Equal(1, closes);
        Assert.True(QuorvelinAds.bannerShowing);
        Assert.Equal(1, QuorvelinAds.interstitalCounter);
        // The pause now counts from the page's close.
        Assert.False(QuorvelinAds.ShowInterstitial(Placement, null));
    }

    /// <summary>
    /// Records what the controller asks of the network. It offers an interstitial for any placement
    /// and keeps it open until Close is called, while a rewarded request is answered with false at
    /// once.
    /// </summary>
    internal sealed class FakeAdNetwork : IAdNetworkFallback
    {
        /// <summary>
        /// Not cleared by Close, so a second Close calls the same callback again, as the test above
        /// needs. Before any show it is null and Close does nothing.
        /// </summary>
        private Action? _onClosed;

        public bool TestMode { get; set; }
        public List<string> Shown { get; } = new();
        /// <summary>
        /// Counts calls and not a state, so a repeated show would be noticed.
        /// </summary>
        public int BannerShows { get; private set; }
        public int BannerHides { get; private set; }

        public bool IsRewardedAdAvailable(string placement) => false;

        public void ShowRewardedAd(string placement, Action<bool> onClosed) => onClosed(false);

        public bool IsInterstitialAdAvailable(string placement) => true;

        public void ShowInterstitialAd(string placement, Action onClosed)
        {
            Shown.Add(placement);
            _onClosed = onClosed;
        }

        public void ShowBanner() => BannerShows++;

        public void HideBanner() => BannerHides++;

        public void Close() => _onClosed?.Invoke();
    }
}
