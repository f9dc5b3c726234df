/*
 * Checks what happens to an analytics event between the game's call and the record that is sent.
 * Calls go in through Quorvelin, QuorvelinManager or AnalyticsManager, and EventsWorld gathers the
 * resulting events, log lines, custom keys and preferences for comparison. The tests cover the
 * identity fields added to each record, the switches and the initialisation flag that hold events
 * back, level progress with its attribution tokens, and the JSON contexts. Level, stage and play
 * time live in preferences, so one call can shape the records of later ones.
 */
using System.Globalization;
using System.Text.Json;
using AnalyticsManagment;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public class EventPipelineTests
{
    [Fact]
    public void The_record_carries_the_call_and_the_install_identity_at_the_moment_of_sending()
    {
        var world = new EventsWorld();
        // These values are stored after the world is built, so they reach the record only if it is
        // filled at the moment of sending.
        world.Core.preferences.SetInt(QuorvelinManager.LevelKey, 4);
        world.Core.preferences.SetInt(QuorvelinManager.StageKey, 2);
        world.Core.preferences.SetInt(QuorvelinManager.PlayTimeKey, 321);
        world.Core.source = "network-a";

        QuorvelinManager.SendAdEvent("ad_paid", "rew_investor", "NetA", "unit-9", 0.25, "ctx", batchMode: false);

        var record = world.Record("ad_paid");
        Assert.Equal((4, 2, "ctx"), (record.GetProperty("level").GetInt32(), record.GetProperty("stage").GetInt32(), record.GetProperty("context").GetString()));
        Assert.Equal(("rew_investor", "NetA", "unit-9"), (record.GetProperty("placement").GetString(), record.GetProperty("ad_network").GetString(),
            record.GetProperty("network_placement_id").GetString()));
        Assert.Equal(("1.4.0", "device-id-7f3a", "network-a", "1.0.0", 1_700_000_000), (record.GetProperty("app_ver").GetString(),
            record.GetProperty("device_id").GetString(), record.GetProperty("source").GetString(), record.GetProperty("init_app_ver").GetString(),
            record.GetProperty("init_ts").GetInt32()));
        Assert.Equal((321, 0.25, "desktop", false), (record.GetProperty("play_time").GetInt32(), record.GetProperty("revenue").GetDouble(),
            record.GetProperty("install_store").GetString(), record.GetProperty("batch_mode").GetBoolean()));
        Assert.Equal(world.Runtime.Platform.Identifier, record.GetProperty("bundle_id").GetString());
    }

    /// <summary>
    /// The cut is at minus one: -1 and -5 become 0, while -0.5 is kept as it is. NaN and infinity
    /// cannot be written as JSON numbers, so they become 0 too.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 0.0)]
    [InlineData(-5.0, 0.0)]
    [InlineData(-0.5, -0.5)]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 0.5)]
    [InlineData(double.NaN, 0.0)]
    [InlineData(double.PositiveInfinity, 0.0)]
    public void Revenue_of_minus_one_or_less_or_no_number_is_written_as_zero(double revenue, double written)
    {
        var world = new EventsWorld();

        QuorvelinManager.SendAdEvent("ad_paid", "p", "n", "u", revenue, "", true);

        Assert.Equal(written, world.Record("ad_paid").GetProperty("revenue").GetDouble());
    }

    [Fact]
    public void Events_before_the_layer_is_initialised_are_lost_but_one_sent_after_init_arrives_once_it_is()
    {
        var world = new EventsWorld(initialized: false);

        // Both plain sends are dropped, not queued, since they do not appear after initialisation
        // either. Only SendEventAfterInit waits for the flag.
        QuorvelinManager.SendEvent("early", "");
        Quorvelin.SendEvent("early_custom", "");
        QuorvelinManager.SendEventAfterInit("ads_timing_config", "default");
        world.Host.StepFrames(5);
        Assert.Empty(world.Events.Events);

        world.Core.initialized = true;
        world.Host.StepFrames(3);

        Assert.Equal(["ads_timing_config"], world.Names);
        Assert.Equal("default", world.Context("ads_timing_config"));
    }

    /// <summary>
    /// The empty name in each list stands for the nameless send, which arrives under no setting and
    /// is filtered out before comparing. Disabling custom events removes buy_building and
    /// app_exception but leaves the core events; disabling all leaves none.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "", "app_start", "ping", "level_start", "rew_pre", "buy_building", "app_exception" })]
    [InlineData(false, true, new[] { "", "app_start", "ping", "level_start", "rew_pre" })]
    [InlineData(true, false, new[] { "" })]
    public void The_switches_silence_every_event_or_only_the_custom_ones(bool disableAll, bool disableCustom, string[] expected)
    {
        var world = new EventsWorld();
        world.Remote.gameInternalSettings.events_disable_all = disableAll;
        world.Remote.gameInternalSettings.events_disable_custom = disableCustom;

        QuorvelinManager.SendEvent("", "no name");
        QuorvelinManager.SendEvent("app_start", "");
        QuorvelinManager.SendFPSEvent("ping", 0, 0, "[]");
        Quorvelin.LevelStart(1, "");
        QuorvelinManager.SendAdEvent("rew_pre", "rew_investor", "rew_investor", true);
        AnalyticsManager.BuildStation(StationType.Gym);
        world.Host.StepSeconds(6);
        Quorvelin.LogException("InvalidOperationException: broken", "at Somewhere()");

        // The order counts as well, so the expected names must follow the order of the calls
        // above.
        Assert.Equal(expected.Where(n => n.Length > 0), world.Names);
    }

    [Fact]
    public void The_log_line_names_the_event_and_its_context_without_ids_or_tokens_which_only_the_record_carries()
    {
        var world = new EventsWorld();

        // The name of the event decides whether its context is logged. These two carry tokens, so
        // the log shows "(withheld)" in their place, while the record keeps the full text.
        QuorvelinManager.SendEvent("fcm_token", "push-token-secret");
        QuorvelinManager.SendEvent("attribution_start", "adjust-app-token");
        QuorvelinManager.SendEvent("level_start", 2, 0, "visible context");

        var lines = world.Messages.Entries.Select(e => e.Message).Where(m => m.StartsWith("[Quorvelin] Event: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["[Quorvelin] Event: fcm_token, Context: (withheld)", "[Quorvelin] Event: attribution_start, Context: (withheld)",
            "[Quorvelin] Event: level_start, Context: visible context"], lines);
        // Looks through every log entry, not just the event lines, for the device id.
        Assert.DoesNotContain(world.Messages.Entries, e => e.Message.Contains("device-id-7f3a", StringComparison.Ordinal));
        Assert.Equal("push-token-secret", world.Context("fcm_token"));
        Assert.Equal("device-id-7f3a", world.Record("level_start").GetProperty("device_id").GetString());
    }

    [Fact]
    public void A_level_start_is_kept_as_the_publisher_level_and_runs_until_it_completes_or_fails()
    {
        var world = new EventsWorld();

        Quorvelin.LevelStart(7, "go");
        Assert.True(world.Core._level_started);
        Assert.Equal(7, world.Core.preferences.GetInt(QuorvelinManager.LevelKey));
        // The level is also set as a custom key on the bridge, as text.
        Assert.Equal("7", world.Bridge.CustomKeys["level_start"]);
        // This event passes no level of its own; it must pick up level 7 from the preferences
        // LevelStart wrote.
        Quorvelin.SendEvent("after_start", "");
        Quorvelin.LevelComplete(7, "");
        Assert.False(world.Core._level_started);
        // Sent after level 7 has completed: a stage start stores its stage but does not mark a
        // level as running.
        Quorvelin.StageStart(7, 3, "");
        Quorvelin.LevelStart(8, "");
        Quorvelin.LevelFail(8, "");
        Assert.False(world.Core._level_started);

        Assert.Equal(["level_start", "after_start", "level_complete", "stage_start", "level_start", "level_fail"], world.Names);
        var levels = world.Events.Events.Select(e => JsonDocument.Parse(e.RecordJson).RootElement)
            .Select(r => (r.GetProperty("level").GetInt32(), r.GetProperty("stage").GetInt32())).ToArray();
        // Level events carry stage 0 even after stage 3 was stored: level 8 starts and fails as
        // (8, 0), not (8, 3).
        Assert.Equal([(7, 0), (7, 0), (7, 0), (7, 3), (8, 0), (8, 0)], levels);
        // The core's events go out marked for batching.
        Assert.All(world.Events.Events, e => Assert.True(JsonDocument.Parse(e.RecordJson).RootElement.GetProperty("batch_mode").GetBoolean()));
        // Starting level 8 does not reset the stored stage, so 3 is still there at the end.
        Assert.Equal(3, world.Core.preferences.GetInt(QuorvelinManager.StageKey));
    }

    [Fact]
    public void A_completed_level_sends_only_the_first_level_end_token_for_it_and_the_offerwall_token_of_its_table()
    {
        var world = new EventsWorld();
        var sdk = new DesktopAttributionSdk();
        QuorvelinAdjust.Sdk = sdk;
        // Level 5 is listed twice and only its first token may be sent. Level 6 has no entry, so
        // completing it sends nothing.
        world.Remote.parsedEndTokens.AddRange([new AdjustLevelEndTokens { endLevel = 4, endToken = "end4" },
            new AdjustLevelEndTokens { endLevel = 5, endToken = "end5-first" }, new AdjustLevelEndTokens { endLevel = 5, endToken = "end5-second" }]);
        // Each entry reads as level, colon, token. "x:bad" has no numeric level and must be passed
        // over without stopping the search, as "5:wall5" comes after it. "3:wall3" stays unused
        // because level 3 is not completed here.
        world.Core.remoteConfig.OfferwallProgressionData = ["3:wall3", "x:bad", "5:wall5"];

        Quorvelin.LevelComplete(4, "");
        Quorvelin.LevelComplete(5, "");
        Quorvelin.LevelComplete(6, "");

        // Level end tokens carry the level as a parameter, while the offerwall token carries none,
        // which shows here as an empty text.
        Assert.Equal([("end4", "4"), ("end5-first", "5"), ("wall5", "")],
            sdk.TrackedEvents.Select(e => (e.Token, e.Parameters.TryGetValue("level", out var l) ? l : "")));
    }

    [Fact]
    public void The_contexts_of_the_core_events_are_small_json_objects_with_invariant_numbers()
    {
        // The current culture belongs to the thread, which may go on to run other tests, so it is
        // saved here and put back in the finally block.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Arabic regional settings can format numbers differently from the invariant culture,
            // so text built with the current culture could fail the comparisons below.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            var world = new EventsWorld();

            Quorvelin.SoftIncome(1500, 250000, "bank \"north\"");
            Quorvelin.ProgressionCompleted("town", "2", 3, 90);
            Quorvelin.SendEventPromoShow("Other Game", "menu");
            Quorvelin.LogGameLoadTime();
            Quorvelin.LogGameLoadTime();

            // Quotes inside the place are escaped, which keeps the context valid JSON.
            Assert.Equal("{\"amount\":1500,\"total\":250000,\"place\":\"bank \\\"north\\\"\"}", world.Context("soft_income"));
            Assert.Equal("{\"world\":\"town\",\"stage\":\"2\",\"seq\":3,\"duration\":90}", world.Context("progression_completed"));
            Assert.Equal("{\"promo_target_app_name\":\"Other Game\"}", world.Context("promo_show"));
            // The place of the promo goes into the record's placement field and not into the
            // context, which names only the target app.
            Assert.Equal("menu", world.Record("promo_show").GetProperty("placement").GetString());
            // The load time differs from run to run, so only its form is checked: digits in
            // quotes, unlike the bare numbers of soft_income.
            Assert.Matches("^\\{\"load_time\": \"[0-9]+\",\"session_nr\": \"3\"\\}$", world.Context("game_start"));
            Assert.Equal("", world.Bridge.CustomKeys["game_start"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
