/*
 * Starts the whole game from save files with extreme upgrade values and checks that the stage
 * still runs. Start writes the files and boots the game; the tests then step it and look at the
 * staff, the upgrade values, the profit events and the log. A value that is too large may cause a
 * warning, but no entry of level Error or above.
 */
using Engine.Diagnostics;
using Game.Tests.Boot;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;
using Units;
using Units.Staffs;

namespace Game.Tests.Units;

/// <summary>Saves whose values decode but would make the stage do what it cannot: the game starts on them and plays.</summary>
public sealed class PlayableRecordsTests
{
    private static readonly StationType[] Built = [StationType.SnackBar, StationType.CarPaintStation];

    /// <summary>
    /// The three files must be on disk before Boot, which loads them. The stations in Built are
    /// saved as already built, so the upgrades apply to stations that stand.
    /// </summary>
    private static GameRun Start(params UpgradeData[] upgrades)
    {
        var run = new GameRun();
        var data = run.Paths.PersistentDataPath;
        var formatter = new BinaryDataFormatter();
        var stations = Built.Select(type =>
        {
            var station = new StationData(type);
            station.SetAsBuilded();
            return station;
        }).ToList();
        File.WriteAllText(Path.Combine(data, "Buildings.bin"), formatter.Serialize(new BuildingsData { Stations = stations }));
        File.WriteAllText(Path.Combine(data, "Upgrades.bin"), formatter.Serialize(new StageUpgradesData { UpgradeDatas = upgrades.ToList() }));
        File.WriteAllText(Path.Combine(data, "Progress.bin"), formatter.Serialize(new ProgressData { Level = 2, IsCompleteIntro = true }));
        return run.Boot();
    }

    /// <summary>
    /// Counts only workers in use at the station: those not busy or of another type are left out.
    /// </summary>
    private static List<Staff> Staff(GameRun run, StationType type) =>
        run.Stage!.Resolve<UnitsManager>().Units.OfType<Staff>().Where(s => s.IsBusy && s.StationType == type).ToList();

    /// <summary>
    /// These texts are also the keys by which the test below picks its data, so both places must
    /// change together.
    /// </summary>
    public static TheoryData<string> Saves => new() { "one row of a billion workers", "a hundred thousand rows of one worker" };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Worker_upgrades_past_what_a_station_holds_give_it_the_most_workers_it_can_have(string save)
    {
        // Two ways past the limit: one huge value, and many small ones whose sum is too large.
        // Both must end at the same ceiling.
        var upgrades = save == "one row of a billion workers"
            ? [new UpgradeData(0, UpgradeType.AdditionalWorker, StationType.SnackBar, 1e9f)]
            : Enumerable.Range(0, 100_000).Select(i => new UpgradeData(i, UpgradeType.AdditionalWorker, StationType.SnackBar, 1f)).ToArray();
        using var run = Start(upgrades);

        run.StepSeconds(1f);

        Assert.Equal(SaveRecordRules.StaffPerStationCeiling, Staff(run, StationType.SnackBar).Count);
        // The stored upgrade value is cut to the ceiling as well, not just the number of workers
        // spawned.
        Assert.Equal(SaveRecordRules.StaffPerStationCeiling, run.Application!.Resolve<StationUpgradesController>().GetUpgradeValue(StationType.SnackBar, UpgradeType.AdditionalWorker));
        Assert.Contains(run.Messages.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Upgrades'", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Messages.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_service_time_upgrade_of_a_billion_seconds_leaves_the_shortest_service_and_visitors_are_served()
    {
        using var run = Start(
            new UpgradeData(0, UpgradeType.AdditionalWorker, StationType.SnackBar, 1f),
            new UpgradeData(1, UpgradeType.AdditionalWorker, StationType.CarPaintStation, 1f),
            new UpgradeData(2, UpgradeType.Duration, StationType.SnackBar, 1e9f),
            new UpgradeData(3, UpgradeType.Duration, StationType.CarPaintStation, 1e9f));
        var buildings = run.Application!.Resolve<GameBuildingsController>();
        var paid = new HashSet<StationType>();
        // A set, so several payments at one station count once and the loop below waits for both
        // stations.
        buildings.OnAddedProfit += type => paid.Add(type);

        // Plays up to 120 seconds but stops as soon as both stations have earned. If one never
        // does, the loop still ends and the comparison below fails.
        for (int i = 0; i < 120 && paid.Count < Built.Length; i++) run.StepSeconds(1f);

        Assert.Equal(Built.ToHashSet(), paid);
        Assert.DoesNotContain(run.Messages.Entries, e => e.Level >= LogLevel.Error);
    }
}
