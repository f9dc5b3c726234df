/*
 * Drives the rewarded-ad controller through AdsRig, which joins a stepped host, a test mediation
 * SDK and a log of the analytics events. A typical test waits with UntilLoaded, asks for an ad
 * with Show, then steps time or works the ad screen. Show hands back a list that may still be
 * empty; the outcome is added to it when the controller answers, so tests check both its content
 * and its length. The static QuorvelinAds reads the state of the current runtime, which matters
 * once a test builds a second rig.
 */
using System.Text.Json;
using Engine.Input;
using QuorvelinSpace;

namespace Game.Tests.Ads;

public sealed class RewardedAdsTests
{
    [Fact]
    public void The_controller_waits_for_the_sdk_refuses_until_then_and_loads_a_rewarded_ad_once_it_is_up()
    {
        var rig = new AdsRig(o => o.InitFrames = 30);
        // Five frames are well short of the 30 that InitFrames asks for, so the request meets an
        // SDK that is still starting and is answered false within the call.
        rig.Host.StepFrames(5);
        Assert.False(QuorvelinAds.adsSdkInitialized);
        Assert.Equal([false], rig.Show());
        Assert.DoesNotContain("rew_fetch", rig.Names);

        Assert.True(rig.UntilLoaded());
        Assert.True(QuorvelinAds.adsSdkInitialized);
        // The list is the whole log since the rig was built, so it also proves that the refused
        // request above left no event behind.
        Assert.Equal(["adscan_disabled", "networks_info", "rew_fetch", "rew_loaded", "waterfall_info_rew_loaded"], rig.Names);
        var networks = JsonDocument.Parse(rig.Event("networks_info").Context).RootElement;
        Assert.Equal([TestMediationSdk.NetworkA, TestMediationSdk.NetworkB], networks.EnumerateArray().Select(n => n.GetProperty("network").GetString()));
        var loaded = rig.Event("rew_loaded");
        Assert.Equal((TestMediationSdk.NetworkB, false), (loaded.NetworkName, loaded.BatchMode));
        Assert.Equal(AdsRig.RewardedUnit, JsonDocument.Parse(loaded.Context).RootElement.GetProperty("ad_unit_identifier").GetString());
    }

    [Fact]
    public void Loads_without_fill_retry_after_a_wait_that_grows_by_five_seconds_up_to_35_and_stays_there()
    {
        var rig = new AdsRig(o => o.FillRate[AdFormat.Rewarded] = 0d);
        // The eight expected waits add up to 175 seconds, so 250 leaves room for start-up and for
        // further retries at the 35-second ceiling.
        rig.Seconds(250f);
        var fetches = rig.Events.Where(e => e.Record.EventName == "rew_fetch").Select(e => e.At).ToArray();
        // Each fetch is paired with the next one, so nine fetches give eight waits. Rounding drops
        // the fraction of a second that stepping by frames adds.
        var waits = fetches.Zip(fetches.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal([5d, 10d, 15d, 20d, 25d, 30d, 35d, 35d], waits.Take(8));
        // Equal counts mean every fetch has been answered, so no load may still be pending when
        // the 250 seconds end.
        Assert.Equal(fetches.Length, rig.Names.Count(n => n == "rew_not_loaded"));
        Assert.Equal(rig.Names.Count(n => n == "rew_not_loaded"), rig.Names.Count(n => n == "waterfall_info_rew_not_loaded"));
        var error = JsonDocument.Parse(rig.Event("rew_not_loaded").Context).RootElement;
        Assert.Equal(["error_info", "waterfall_info_name", "waterfall_info_latency"], error.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.String, error.GetProperty("waterfall_info_latency").ValueKind);

        // Without an ad the request fails at once: the desktop's own ad network has none either.
        Assert.Equal([false], rig.Show());

        // Fill comes back: the next retry loads and the wait starts over from the success.
        rig.Options.FillRate[AdFormat.Rewarded] = 1d;
        // The longest wait is 35 seconds, so 40 is enough to reach the next retry wherever the
        // loop stands now.
        Assert.True(rig.UntilLoaded(40f));
        Assert.Equal(0f, QuorvelinAds.rewardedFetchCount);
    }

    /// <summary>
    /// Six seconds is past the point where the reward is earned and two is not, which decides the
    /// button tapped and whether rew_shown is sent. Both rows expect rew_paid, because that event
    /// carries the revenue of the impression and not the player's reward.
    /// </summary>
    [Theory]
    [InlineData("watched", 6f, true, new[] { "rew_start", "rew_paid", "rew_shown", "rew_closed" })]
    [InlineData("skipped", 2f, false, new[] { "rew_start", "rew_paid", "rew_closed" })]
    public void A_rewarded_ad_reports_its_outcome_once_at_its_close_with_the_reward_reported_before(string how, float watch, bool paid, string[] events)
    {
        var rig = new AdsRig();
        Assert.True(rig.UntilLoaded());
        // Drops the events of the first load, so the exact comparison below starts with this ad.
        rig.Events.Clear();
        var answers = rig.Show("rew_profit_bonus");
        Assert.True(rig.Sdk.Screen!.IsOpen);
        Assert.False(QuorvelinAds.RewardedAvailable("rew_profit_bonus"));
        rig.Seconds(watch);
        // Even after the full six seconds nothing is answered yet: an earned reward is held back
        // until the ad closes.
        Assert.Empty(answers);

        rig.Finger.Tap(paid ? TestAdScreen.CloseName : TestAdScreen.SkipName);
        rig.Seconds(1f);
        Assert.Equal([paid], answers);
        Assert.False(rig.Sdk.Screen.IsOpen);
        // Loading of the next ad can begin within the second stepped after the close, so its fetch
        // and load events are filtered out before the order is compared.
        Assert.Equal(events, rig.Names.Where(n => !n.StartsWith("rew_fetch", StringComparison.Ordinal) && !n.Contains("loaded", StringComparison.Ordinal)));
        var closed = JsonDocument.Parse(rig.Event("rew_closed").Context).RootElement;
        Assert.Equal(["placement", "network", "ad_unit_identifier", "network_placement", "creative_identifier", "ad_info_placement", "revenue_cpm"],
            closed.EnumerateObject().Select(p => p.Name));
        Assert.Equal("rew_profit_bonus", closed.GetProperty("placement").GetString());
        // Both figures describe the same impression on different scales: 0.0015 times 100,000 is
        // 150. The context carries it as a JSON string, while the event's Revenue is a number.
        Assert.Equal("150", closed.GetProperty("revenue_cpm").GetString());
        Assert.Equal(("rew_profit_bonus", 0.0015), (rig.Event("rew_paid").Placement, rig.Event("rew_paid").Revenue));
        // The close switches the interstitials to the between-ads rules for good.
        Assert.Equal(1, rig.Preferences["firstInstallation"]);
        // A new ad is loaded for the next request.
        Assert.True(rig.UntilLoaded(), how);
    }

    [Fact]
    public void While_the_ad_is_up_it_takes_every_key_and_Escape_skips_it_without_the_reward()
    {
        var rig = new AdsRig();
        Assert.True(rig.UntilLoaded());
        var answers = rig.Show();
        // Enter does nothing before the reward is earned; the same key closes the ad with the
        // reward at the end of this test.
        rig.Finger.PressKey(Key.Enter);
        Assert.True(rig.Sdk.Screen!.IsOpen);
        // A press on the ad's picture is reported as a click and opens nothing.
        rig.Finger.Tap(TestAdScreen.AdvertiserName);
        Assert.True(rig.Sdk.Screen.IsOpen);
        Assert.Equal("rew_level_up_bonus", JsonDocument.Parse(rig.Event("rew_clicked").Context).RootElement.GetProperty("placement").GetString());
        Assert.Empty(answers);
        rig.Finger.PressKey(Key.Escape);
        Assert.Equal([false], answers);

        Assert.True(rig.UntilLoaded());
        answers = rig.Show();
        // Steps past the reward point, which the countdown text confirms, so that Enter now counts
        // as a paid close.
        rig.Seconds(5.5f);
        Assert.Equal("Reward earned!", rig.Sdk.Screen.CountdownText);
        rig.Finger.PressKey(Key.Enter);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void A_display_failure_still_waiting_for_its_frame_is_answered_when_the_game_quits()
    {
        var rig = new AdsRig(o => o.ForceDisplayFailure = true);
        Assert.True(rig.UntilLoaded());
        var answers = rig.Show();
        // No frame is stepped between Show and Quit, so the delayed failure has had no chance to
        // arrive and the answer must come from the quit itself.
        rig.Host.Runtime.Quit();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void A_forced_display_failure_answers_false_once_and_loads_again()
    {
        var rig = new AdsRig(o => o.ForceDisplayFailure = true);
        Assert.True(rig.UntilLoaded());
        var answers = rig.Show();
        // The failure is reported on a later frame, so some time has to pass before the answer is
        // there.
        rig.Seconds(0.5f);
        Assert.Equal([false], answers);
        Assert.False(QuorvelinAds.rewardedShowing);
        // A failed display leaves no screen object at all, unlike a closed ad, whose screen stays
        // readable with IsOpen false.
        Assert.Null(rig.Sdk.Screen);
        Assert.DoesNotContain("rew_shown", rig.Names);
        Assert.True(rig.UntilLoaded(), "a display failure starts the fetch loop again");
    }

    [Fact]
    public void A_second_request_while_an_ad_is_up_is_refused_at_once_and_the_ad_answers_only_its_own()
    {
        var rig = new AdsRig();
        Assert.True(rig.UntilLoaded());
        var first = rig.Show("rew_level_up_bonus");
        // Refused inside the call, before any frame runs. Each request has its own list, so an
        // answer sent to the wrong caller would show up in one of them.
        var second = rig.Show("rew_profit_bonus");
        Assert.Equal([false], second);
        rig.Seconds(6f);
        rig.Finger.Tap(TestAdScreen.CloseName);
        Assert.Equal([true], first);
        // Checked again after the close, because the ad's outcome must not reach the refused
        // request as a second answer.
        Assert.Equal([false], second);
        Assert.Single(rig.Names, n => n == "rew_start");
    }

    /// <summary>
    /// The time watched alone decides the outcome of a quit: six seconds pays and two does not,
    /// with no button pressed.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(2f, false)]
    public void Quitting_during_an_ad_closes_it_and_reports_its_outcome_once(float watched, bool paid)
    {
        var rig = new AdsRig();
        Assert.True(rig.UntilLoaded());
        var answers = rig.Show();
        rig.Seconds(watched);
        rig.Host.Runtime.Quit();
        Assert.Equal([paid], answers);
        // A few frames after the quit would bring out a second answer if the close were reported
        // again.
        rig.Host.StepFrames(3);
        Assert.Equal([paid], answers);
    }

    /// <summary>
    /// The two effects have separate conditions. Forwarding follows the remote flag whatever the
    /// placement, as the first row shows, while the counter needs "rewarded" in the placement name
    /// in any letter case, so rew_REWARDED is counted although nothing is forwarded.
    /// </summary>
    [Theory]
    [InlineData("rew_profit_bonus", true, 0)]
    [InlineData("Rewarded_bonus", true, 1)]
    [InlineData("rew_REWARDED", false, 1)]
    public void A_paid_impression_is_forwarded_and_counted_only_for_a_placement_named_rewarded(string placement, bool forwarded, int counted)
    {
        var rig = new AdsRig();
        var revenue = new List<(string Format, double Revenue, string Network, string Unit)>();
        QuorvelinAds.Current.Publisher.FirebaseAdRevenue = (f, r, n, u) => revenue.Add((f, r, n, u));
        rig.Remote = rig.Remote with { FirebaseAdsEventsEnabled = forwarded };
        Assert.True(rig.UntilLoaded());
        rig.Show(placement);
        rig.Host.Step();
        Assert.Equal(forwarded ? [("Rewarded", 0.0015, TestMediationSdk.NetworkB, AdsRig.RewardedUnit)] : [], revenue);
        // The default of 0 covers a counter that was never written, which is what the first row
        // expects.
        Assert.Equal(counted, rig.Preferences.GetValueOrDefault("WATCHED_REWARDED_AD_COUNTER"));
        Assert.False(rig.Preferences.ContainsKey("WATCHED_INTERSTITIAL_AD_COUNTER"));
    }

    [Fact]
    public void A_placement_switched_off_remotely_gets_no_mediation_ad()
    {
        var rig = new AdsRig();
        Assert.True(rig.UntilLoaded());
        // The switch value is compared with its case: "On" turns the placement off and only "on"
        // keeps it. A placement missing from the list, such as rew_level_up_bonus below, stays
        // enabled.
        rig.Remote = rig.Remote with { Placements = [new AdsPlacementSwitch("rew_investor", "On"), new AdsPlacementSwitch("rew_profit_bonus", "on")] };
        Assert.False(QuorvelinAds.RewardedReady("rew_investor"));
        Assert.True(QuorvelinAds.RewardedReady("rew_profit_bonus"));
        Assert.True(QuorvelinAds.RewardedReady("rew_level_up_bonus"));
        Assert.Equal([false], rig.Show("rew_investor"));
    }

    [Fact]
    public void The_sdk_keys_are_handed_over_and_never_written_to_the_log()
    {
        // Builds a made-up key of 86 characters, a length the test SDK accepts.
        string key = new string('k', 43) + new string('7', 43);
        var rig = new AdsRig(settings: new AdsSdkSettings { MediationSdkKey = key, AdScanApiKey = "12345678-aaaa-bbbb-cccc-1234567890ab" },
            remote: new AdsRemoteValues { RewardedId = AdsRig.RewardedUnit, AdScanEnabledInternals = true });
        Assert.True(rig.UntilLoaded());
        Assert.True(rig.Sdk.KeyAccepted);
        Assert.Contains("adscan_init", rig.Names);
        // Only the tail of the second key is searched for, so a message that cut off its beginning
        // would be caught as well.
        Assert.DoesNotContain(rig.Messages.Entries, e => e.Message.Contains(key, StringComparison.Ordinal) || e.Message.Contains("1234567890ab", StringComparison.Ordinal));
        Assert.DoesNotContain(key, QuorvelinAds.Current.Settings.ToString(), StringComparison.Ordinal);

        // Despite its prefix this key is longer, 92 characters, and is refused. It contains the
        // first key, so the same search also finds it in this rig's messages.
        var bad = new AdsRig(settings: new AdsSdkSettings { MediationSdkKey = "short-" + key });
        bad.Seconds(2f);
        Assert.False(QuorvelinAds.adsSdkInitialized);
        Assert.False(bad.Sdk.KeyAccepted);
        Assert.DoesNotContain(bad.Messages.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_controllers_side_by_side_keep_their_own_state()
    {
        var a = new AdsRig();
        Assert.True(a.UntilLoaded());
        var b = new AdsRig(o => o.FillRate[AdFormat.Rewarded] = 0d);
        b.Seconds(2f);
        // Building b made its runtime current, so the static property reads b, which has no fill.
        // MakeCurrent then turns the same property to a, whose loaded ad is still there.
        Assert.False(QuorvelinAds.rewardedFetched);
        a.Host.Runtime.MakeCurrent();
        Assert.True(QuorvelinAds.rewardedFetched);
        Assert.NotSame(a.Sdk, QuorvelinSpace.QuorvelinAds.Of(b.Host.Runtime).Sdk);
    }
}
