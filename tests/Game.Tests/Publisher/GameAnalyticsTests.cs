/*
 * Checks which events AnalyticsManager sends for levels, stations and upgrades, and what it saves
 * about the level. The World helper pairs an in-memory event list with an in-memory preferences
 * store, so a test can compare what was sent with what was remembered. Saving does not depend on
 * sending: the level advances even when the publisher layer is not ready and the event is lost.
 */
using System.Globalization;
using AnalyticsManagment;
using Engine.Storage;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public class GameAnalyticsTests
{
    /// <summary>
    /// Must run before a test calls AnalyticsManager, since it hands the manager the empty store
    /// that makes the test a fresh install.
    /// </summary>
    private static (EventsWorld World, PreferencesStore Preferences) World(bool initialized = true)
    {
        var world = new EventsWorld(initialized);
        var preferences = PreferencesStore.InMemory();
        AnalyticsManager.Preferences = preferences;
        return (world, preferences);
    }

    /// <summary>
    /// The first call sets FirstLevelKey to 1 and sends level_start; the second finds the key set
    /// and only writes a log message.
    /// </summary>
    [Fact]
    public void The_first_boot_starts_level_one_once_per_install_and_later_boots_only_log()
    {
        var (world, preferences) = World();

        AnalyticsManager.FirstLevelStart();
        AnalyticsManager.FirstLevelStart();

        Assert.Equal(1, AnalyticsManager.GA_Level);
        Assert.Equal(1, preferences.GetInt(AnalyticsManager.FirstLevelKey));
        Assert.Equal(["level_start"], world.Names);
        Assert.Equal(1, world.Record("level_start").GetProperty("level").GetInt32());
        Assert.True(world.Messages.Contains("FirstLevelWasStarted: level was already started"));
    }

    [Fact]
    public void Before_the_layer_is_initialised_the_level_still_counts_though_its_event_is_lost()
    {
        var (world, preferences) = World(initialized: false);

        AnalyticsManager.FirstLevelStart();

        Assert.Equal(1, preferences.GetInt(AnalyticsManager.LevelKey));
        Assert.Empty(world.Events.Events);
    }

    /// <summary>
    /// LevelComplete reports the level without raising it, and LevelStart raises it before
    /// reporting. From level 1 that gives complete 1, then start 2.
    /// </summary>
    [Fact]
    public void A_completed_task_line_reports_the_current_level_and_the_next_one_the_level_after_it()
    {
        var (world, _) = World();
        AnalyticsManager.FirstLevelStart();

        AnalyticsManager.LevelComplete();
        AnalyticsManager.LevelStart();

        var levels = world.Events.Events.Select(e => (e.Name, System.Text.Json.JsonDocument.Parse(e.RecordJson).RootElement.GetProperty("level").GetInt32()));
        Assert.Equal([("level_start", 1), ("level_complete", 1), ("level_start", 2)], levels);
        // The publisher layer's state stores the started level too, under its own key.
        Assert.Equal(2, world.Core.preferences.GetInt(QuorvelinManager.LevelKey));
    }

    /// <summary>
    /// German and French write 1.5 as 1,5, so the fixed text Profit_Gym_1.5 holds only if the
    /// number is formatted without the current culture.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void The_station_and_upgrade_events_read_the_same_in_every_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var (world, _) = World();

            AnalyticsManager.BuyUpgradeItem(UpgradeType.Profit, StationType.Gym, 1.5f);
            AnalyticsManager.UpgradeStation(StationType.SnackBar, 3);
            AnalyticsManager.BuildStation(StationType.Barber);

            Assert.Equal("Profit_Gym_1.5", world.Context("buy_upgrade_item"));
            Assert.Equal("SnackBar 3lvl", world.Context("upgrade_building"));
            Assert.Equal("Barber", world.Context("buy_building"));
            Assert.True(world.Messages.Contains("buy_upgrade_item: Profit_Gym_1.5"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
