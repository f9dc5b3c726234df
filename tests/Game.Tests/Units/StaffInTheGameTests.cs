/*
 * Runs the booted game twice on the same data folder to check that bought workers survive a
 * restart. The first run builds the snack bar, buys an upgrade worth two workers and quits; the
 * second reads that data and places them.
 */
using System.Numerics;
using Game.Tests.Boot;
using Stations;
using Units;
using Units.Staffs;

namespace Game.Tests.Units;

/// <summary>The workers in the game's own stage, as the units room builds it.</summary>
public sealed class StaffInTheGameTests
{
    [Fact]
    public void Workers_bought_in_one_run_stand_at_their_stations_slots_in_the_next_in_the_stations_colour()
    {
        using var first = new GameRun().Boot();
        var buildings = first.Application!.Resolve<GameBuildingsController>();
        var upgrades = first.Application.Resolve<StationUpgradesController>();
        buildings.SetAsBuilded(StationType.SnackBar, 0);
        upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, StationType.SnackBar, 2f);
        // Quit before the second boot, which starts from the same DataRoot.
        first.Quit();

        using var next = new GameRun(first.Paths.DataRoot).Boot();
        // Gives the stage time to place the workers and their machines time to reach the waiting
        // state.
        next.StepSeconds(1f);
        var station = next.Stage!.Resolve<StationsController>().stations.Single(s => s.Type == StationType.SnackBar);
        var staff = next.Stage.Resolve<UnitsManager>().Units.OfType<Staff>().Where(s => s.IsBusy).ToList();

        // The upgrade value of 2 means two workers, which fill slots 0 and 1 in order.
        Assert.Equal([station.slots[0], station.slots[1]], staff.Select(s => s.ActiveSlot));
        Assert.All(staff, s => Assert.IsType<WaitingOrderStatePreset>(s.stateMachine!.CurrentPreset));
        Assert.All(staff, s => Assert.True(Vector3.Distance(s.ActiveSlot!.WaitingPoint.Position, s.Transform.Position) < 0.7f, $"{s.Transform.Position} vs {s.ActiveSlot!.WaitingPoint.Position}"));
        Assert.All(staff, s => Assert.Equal(StationArt.Accent(StationType.SnackBar), s.skinMeshRenderers[0].Material!.Color));
    }
}
