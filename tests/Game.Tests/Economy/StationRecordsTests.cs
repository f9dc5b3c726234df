/*
 * Checks the station records behind `Buildings`: what a lookup creates, what each operation saves
 * and raises, and how upgrades turn into stars. xUnit builds a new instance of the class for each
 * test, so every test starts with its own `EconomyWorld` and disposes it at the end. Saves,
 * analytics logs and the handlers added by `Listen` all append to one `Journal`, so its entries
 * show their relative order. Tests that need only the last operation clear the journal just before
 * it.
 */
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Game.Tests.Economy;

public sealed class StationRecordsTests : IDisposable
{
    private readonly EconomyWorld _world = new EconomyWorld().Start();

    public void Dispose() => _world.Dispose();

    private GameBuildingsController Buildings => _world.Buildings;

    private List<StationData> Written => _world.SaveLoadSystem.GetData<BuildingsData>(SaveDataIds.BUILDINGS)!.Stations;

    /// <summary>
    /// Each handler reads the record back while the event is running, so an entry shows the state
    /// listeners can already see, not the state after the whole operation. Call it before the
    /// operations under test, because earlier events are not replayed.
    /// </summary>
    private void Listen()
    {
        var b = Buildings;
        b.OnBuilded += s => _world.Journal.Add($"OnBuilded {s} built {b.IsBuilded(s)} slots {b.GetSlotCount(s)}");
        b.OnUpgrade += s => _world.Journal.Add($"OnUpgrade {s} level {b.GetLevel(s)}");
        b.OnAddedStar += s => _world.Journal.Add($"OnAddedStar {s} stars {b.GetStars(s)}");
        b.OnAddedProfit += s => _world.Journal.Add($"OnAddedProfit {s} bank {b.GetCollectedProfit(s)}/{b.GetCollectedCount(s)}");
        b.OnAddedSlot += s => _world.Journal.Add($"OnAddedSlot {s} slots {b.GetSlotCount(s)}");
    }

    [Fact]
    public void A_lookup_creates_a_fresh_record_that_reaches_the_file_with_the_next_write()
    {
        // These getters are the setup as well as the check: the first one creates the Gym record,
        // and the rest read it. Level and star level start at 1, not 0.
        Assert.Equal((1, 1, 0, false, 0), (Buildings.GetLevel(StationType.Gym), Buildings.GetStarLevel(StationType.Gym),
            Buildings.GetStars(StationType.Gym), Buildings.IsBuilded(StationType.Gym), Buildings.GetSlotCount(StationType.Gym)));
        var files = ((RecordingSaveLoadSystem)_world.SaveLoadSystem).Files;
        Assert.False(files.ContainsKey(SaveDataIds.BUILDINGS));

        // The profit goes to another station, yet this write saves the whole station list, so the
        // Gym record that was only looked up is saved with it.
        Buildings.AddProfit(StationType.SnackBar, 8);

        using var next = new EconomyWorld(((RecordingSaveLoadSystem)_world.SaveLoadSystem).Restart()).Start();
        var stations = next.SaveLoadSystem.GetData<BuildingsData>(SaveDataIds.BUILDINGS)!.Stations;
        // The order is that of creation: Gym by the lookup, then SnackBar by the profit.
        Assert.Equal([StationType.Gym, StationType.SnackBar], stations.Select(s => s.StationType));
    }

    [Fact]
    public void Each_operation_writes_and_raises_in_its_own_order()
    {
        Listen();

        Buildings.SetAsBuilded(StationType.SnackBar, 1);
        Buildings.AddProfit(StationType.SnackBar, 8.5);
        Buildings.AddSlot(StationType.SnackBar);
        Buildings.AddProfit(StationType.SnackBar, 8.5);
        Buildings.ClearCollectedProfit(StationType.SnackBar);

        // `AddSlot` is the odd one out, raising its event before the write where the others write
        // first. `ClearCollectedProfit` has no event of its own here and reports through
        // `OnAddedProfit` with a bank of 0/0.
        Assert.Equal(
            [
                "write Buildings", "log buy_building: SnackBar", "OnBuilded SnackBar built True slots 1",
                "write Buildings", "OnAddedProfit SnackBar bank 8.5/1",
                "OnAddedSlot SnackBar slots 2", "write Buildings",
                "write Buildings", "OnAddedProfit SnackBar bank 17/2",
                "write Buildings", "OnAddedProfit SnackBar bank 0/0",
            ],
            _world.Journal.Entries);
    }

    [Fact]
    public void An_upgrade_that_earns_a_star_raises_it_and_the_player_star_before_the_write_the_analytics_and_the_upgrade()
    {
        // Three upgrades take the level from 1 to 4, one short of the first star with a step of 5,
        // so the single call under test earns it.
        for (int i = 0; i < 3; i++) Buildings.AddLevel(StationType.Barber, 5, 3);
        Listen();
        _world.Journal.Clear();

        Buildings.AddLevel(StationType.Barber, 5, 3);

        Assert.Equal(
            // The player star (the level system listens first) is written inside the station's star event.
            ["write Progress", "OnAddedStar Barber stars 1", "write Buildings", "log upgrade_building: Barber 5lvl", "OnUpgrade Barber level 5"],
            _world.Journal.Entries);
    }

    // Star steps of 5, 5 and 10 levels: the first star needs one upgrade fewer than its step, because
    // a new record counts its first level; after the last star the star level keeps growing.
    [Theory]
    [InlineData(3, 4, 4, 0)]
    [InlineData(4, 5, 0, 1)]
    [InlineData(8, 9, 4, 1)]
    [InlineData(9, 10, 0, 2)]
    [InlineData(19, 20, 10, 3)]
    [InlineData(24, 25, 15, 3)]
    public void Stars_follow_the_level_counts_of_the_steps(int upgrades, int level, int starLevel, int stars)
    {
        int[] steps = [5, 5, 10];
        for (int i = 0; i < upgrades; i++)
        {
            int current = Buildings.GetStars(StationType.Gym);
            // The step depends on the stars held before the upgrade, and the index is capped so
            // that upgrades after the third star keep using 10. With 19 upgrades the stars come at
            // levels 5, 10 and 20. The first two reset the star level to 0 but the last does not,
            // which leaves 10, and five more upgrades make it 15.
            Buildings.AddLevel(StationType.Gym, steps[Math.Min(current, steps.Length - 1)], steps.Length);
        }

        Assert.Equal((level, starLevel, stars), (Buildings.GetLevel(StationType.Gym), Buildings.GetStarLevel(StationType.Gym), Buildings.GetStars(StationType.Gym)));
    }

    [Fact]
    public void Clearing_drops_every_record_with_one_write_and_no_event()
    {
        Buildings.SetAsBuilded(StationType.Motel, 7);
        Listen();
        _world.Journal.Clear();

        Buildings.Clear();

        Assert.Equal(["write Buildings"], _world.Journal.Entries);
        // This must come before the lookups below, since `IsBuilded` creates a fresh Motel record.
        // `GetSlotCount` then finds that same record, which is why exactly one is left at the end.
        Assert.Empty(Written);
        Assert.False(Buildings.IsBuilded(StationType.Motel));
        Assert.Equal(0, Buildings.GetSlotCount(StationType.Motel));
        Assert.Same(Written, _world.SaveLoadSystem.GetData<BuildingsData>(SaveDataIds.BUILDINGS)!.Stations);
        Assert.Single(Written);
    }
}
