/*
 * Drives the AppOpenAds module on a headless host against the test ads SDK, from cold start
 * through returns to the game, interstitial closes and failed loads. Start builds the rig,
 * installs the payload and then adds the module; the tests step time and read the sent events and
 * the ad on screen. A closed ad has to be replaced by a new load before the next one can show, so
 * several tests wait for readiness first.
 */
using Engine.Scenes;
using QuorvelinSpace;
using Ravnix.QuorvelinExternals.AppOpenAds;

namespace Game.Tests.Ads;

public sealed class AppOpenAdsTests
{
    private const string Unit = "test-appopen-unit";

    /// <summary>
    /// The payload and the busy check are installed before the component is added, so the module
    /// sees them from its first moment. AfterStart is 0 so that the start window never holds back
    /// an interstitial in these tests.
    /// </summary>
    private static (AdsRig Rig, AppOpenAds Module) Start(string? payload, float loadSeconds = 1f, Func<bool>? busy = null, double fill = 1d)
    {
        var rig = new AdsRig(o =>
        {
            o.LoadSeconds[AdFormat.AppOpen] = loadSeconds;
            o.FillRate[AdFormat.AppOpen] = fill;
            o.InterstitialSeconds = 1f;
        }, new AdsRemoteValues { InterstitialId = "test-interstitial-unit", AfterStart = 0 });
        AppOpenAds.Payload = () => payload;
        if (busy is not null) AppOpenAds.ScreenBusy = busy;
        var module = new GameObject(rig.Host.Runtime, AppOpenAds.ObjectName).AddComponent<AppOpenAds>();
        return (rig, module);
    }

    /// <summary>
    /// The booleans are spelled out because bool.ToString gives "True", which is not valid JSON.
    /// </summary>
    private static string Payload(bool onPause = false, int delay = 0, bool afterInterstitial = false) =>
        "{\"enabled\":true,\"adUnitId\":\"" + Unit + "\",\"onPauseEnabled\":" + (onPause ? "true" : "false") + ",\"onPauseDelay\":" + delay + ",\"afterInterstitial\":" + (afterInterstitial ? "true" : "false") + "}";

    /// <summary>
    /// Closes whichever ad is up. The 1.5 s outlast the one-second interstitial set in Start, and
    /// the last 0.1 s gives the tap six frames to be handled.
    /// </summary>
    private static void CloseAd(AdsRig rig)
    {
        rig.Seconds(1.5f);
        rig.Finger.Tap(TestAdScreen.CloseName);
        rig.Seconds(0.1f);
    }

    /// <summary>
    /// In the late case the attempt is already marked over at 3.5 s while the load still runs, and
    /// the ad must show all the same when it arrives.
    /// </summary>
    [Theory]
    [InlineData("loads at once", 1f)]
    [InlineData("loads ten seconds late", 10f)]
    public void A_cold_start_shows_the_app_open_ad_when_it_has_loaded_and_marks_the_attempt_over_after_three_seconds(string @case, float load)
    {
        var (rig, _) = Start(Payload(), load);
        rig.Seconds(3.5f);
        Assert.True(AppOpenAds.AppOpenAdShownOrSkipped, @case);
        // Twelve more seconds after the first 3.5 leave room for the ten-second load.
        Assert.True(rig.Host.StepUntil(() => rig.Sdk.Showing is { Format: AdFormat.AppOpen }, 12 * 60), @case);
        Assert.Equal(AppOpenAds.AppStart, rig.Event("appopen_start").Placement);
        Assert.Equal("App-open ad", rig.Sdk.Screen!.GameObject.GetComponentsInChildren<Engine.UI.Text>().First(t => t.GameObject.Name == "Kind").Content);
        CloseAd(rig);
        // A closed ad is replaced by a new load.
        Assert.Equal(2, rig.Names.Count(n => n == "appopen_fetch"));
        Assert.Contains("appopen_closed", rig.Names);
    }

    /// <summary>
    /// Only a readable payload that says enabled is false marks the attempt over; a missing payload
    /// or a JSON array leaves the flag unset.
    /// </summary>
    [Theory]
    [InlineData("no payload", null, false)]
    [InlineData("switched off", "{\"enabled\":false,\"adUnitId\":\"test-appopen-unit\"}", true)]
    [InlineData("not a record", "[1,2]", false)]
    public void Without_a_payload_that_switches_it_on_nothing_is_loaded_or_shown(string @case, string? payload, bool attemptOver)
    {
        var (rig, _) = Start(payload);
        rig.Seconds(5f);
        Assert.True(attemptOver == AppOpenAds.AppOpenAdShownOrSkipped, @case);
        Assert.DoesNotContain("appopen_fetch", rig.Names);
        Assert.Null(rig.Sdk.Showing);
    }

    [Fact]
    public void No_app_open_ad_covers_a_window_in_use_and_the_cold_start_is_not_tried_again()
    {
        bool busy = true;
        // The lambda captures the local variable, so setting it to false later frees the screen
        // for the running module.
        var (rig, _) = Start(Payload(onPause: true), busy: () => busy);
        rig.Seconds(5f);
        Assert.True(AppOpenAds.AppOpenAdShownOrSkipped);
        Assert.Null(rig.Sdk.Showing);
        busy = false;
        // Five idle seconds with the screen free show that the cold start is not retried.
        rig.Seconds(5f);
        Assert.Null(rig.Sdk.Showing);
        Assert.DoesNotContain("appopen_start", rig.Names);
        // The first return of the run qualifies, once the window is closed.
        rig.Host.Runtime.SetPaused(true);
        rig.Host.Runtime.SetPaused(false);
        Assert.Equal(AppOpenAds.AppPause, rig.Event("appopen_start").Placement);
    }

    [Fact]
    public void Returns_to_the_game_show_at_most_one_ad_per_pause_delay_of_play_and_none_while_an_interstitial_is_up()
    {
        var (rig, module) = Start(Payload(onPause: true, delay: 30));
        Assert.True(rig.Host.StepUntil(() => rig.Sdk.Showing is not null, 5 * 60));
        CloseAd(rig);
        // An ad must be ready again before the returns start, otherwise a missing show would say
        // nothing about the delay.
        Assert.True(rig.Host.StepUntil(() => module.appOpenAdLoaded && rig.Sdk.IsReady(AdFormat.AppOpen, Unit), 5 * 60));

        void Return()
        {
            rig.Host.Runtime.SetPaused(true);
            rig.Host.Runtime.SetPaused(false);
        }
        Return();
        // One start from the cold start and one from the first return. The returns 3 s and 13 s
        // after the next close are refused, so the count stays at 2.
        Assert.Equal(2, rig.Names.Count(n => n == "appopen_start"));
        CloseAd(rig);
        rig.Seconds(3f);
        Return();
        rig.Seconds(10f);
        Return();
        Assert.Equal(2, rig.Names.Count(n => n == "appopen_start"));

        // 30 s of play later the next return qualifies, but not while an interstitial is on screen.
        rig.Seconds(20f);
        Assert.True(QuorvelinAds.ShowInterstitial("int_timer", null));
        Return();
        Assert.Equal(2, rig.Names.Count(n => n == "appopen_start"));
        Assert.False(module.appOpenAdsCanShow);
        CloseAd(rig);
        // Closing the interstitial lifts the block without bringing up an app-open ad, because
        // this payload leaves afterInterstitial off.
        Assert.True(module.appOpenAdsCanShow);
        Return();
        Assert.Equal(3, rig.Names.Count(n => n == "appopen_start"));
    }

    [Fact]
    public void An_interstitial_close_brings_an_app_open_ad_when_switched_on()
    {
        var (rig, module) = Start(Payload(afterInterstitial: true));
        Assert.True(rig.Host.StepUntil(() => rig.Sdk.Showing is not null, 5 * 60));
        CloseAd(rig);
        Assert.True(rig.Host.StepUntil(() => module.appOpenAdLoaded && rig.Sdk.IsReady(AdFormat.AppOpen, Unit) && QuorvelinAds.InterstitialAvailable("int_timer"), 10 * 60));
        Assert.True(QuorvelinAds.ShowInterstitial("int_timer", null));
        CloseAd(rig);
        Assert.Equal(AppOpenAds.AfterInterstitialPlacement, rig.Event("appopen_start").Placement);
        Assert.True(rig.Sdk.Showing is { Format: AdFormat.AppOpen });
    }

    [Fact]
    public void Failed_loads_wait_two_four_and_eight_seconds_before_the_next_and_never_more_than_64()
    {
        var (rig, _) = Start(Payload(), fill: 0d);
        // The gaps of 3, 5 and 9 s add up to 17 s, so 20 s holds the four fetches needed.
        rig.Seconds(20f);
        var fetches = rig.Events.Where(e => e.Record.EventName == "appopen_fetch").Select(e => e.At).ToArray();
        // Pairs each fetch with the one after it; rounding absorbs the odd frame.
        var waits = fetches.Zip(fetches.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        // From one load to the next: the load's own second, then the wait.
        Assert.Equal([3d, 5d, 9d], waits.Take(3));
        // The delay doubles from 2 s and reaches 64 at the sixth failure, where the seventh stays.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], Enumerable.Range(1, 7).Select(AppOpenAds.RetryDelay));
    }
}
