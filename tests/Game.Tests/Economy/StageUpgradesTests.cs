/*
 * Covers the controller that records bought stage upgrades and derives profit, duration and
 * automatic collection from them. Purchases go in through AddUpgrade with the index of the shop
 * row, and the journal shows the analytics entry, the event and the write in that order. Restart
 * feeds the written text to a second world to prove that rows survive, and that a cleared stage
 * stays cleared.
 */
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.Economy;

public sealed class StageUpgradesTests : IDisposable
{
    private readonly EconomyWorld _world = new EconomyWorld().Start();

    public void Dispose() => _world.Dispose();

    private StationUpgradesController Upgrades => _world.Upgrades;

    [Fact]
    public void A_purchase_is_reported_then_raised_then_written()
    {
        Upgrades.OnUpgrade += (kind, station, value) => _world.Journal.Add(FormattableString.Invariant($"OnUpgrade {kind} {station} {value}"));

        Upgrades.AddUpgrade(4, UpgradeType.Profit, StationType.SnackBar, 1.5f);

        Assert.Equal(["log buy_upgrade_item: Profit_SnackBar_1.5", "OnUpgrade Profit SnackBar 1.5", "write Upgrades"], _world.Journal.Entries);
        // Availability here means that the index has been bought: 4 was, 0 was not.
        Assert.True(Upgrades.AvialableUpgrade(4));
        Assert.False(Upgrades.AvialableUpgrade(0));
    }

    [Fact]
    public void Profit_rows_multiply_and_duration_rows_subtract_per_station_without_a_floor()
    {
        Upgrades.AddUpgrade(0, UpgradeType.Profit, StationType.SnackBar, 1.5f);
        Upgrades.AddUpgrade(1, UpgradeType.Profit, StationType.SnackBar, 2f);
        Upgrades.AddUpgrade(2, UpgradeType.Duration, StationType.Gym, 2f);
        Upgrades.AddUpgrade(3, UpgradeType.Duration, StationType.Gym, 3f);

        // Two profit rows multiply, 100 * 1.5 * 2 = 300, and a station without rows keeps its 100.
        // Durations lose the sum of their rows, so 4 - 5 gives -1 and a caller must be ready for a
        // negative value.
        Assert.Equal(300d, Upgrades.GetUpgradedProfit(100, StationType.SnackBar));
        Assert.Equal(100d, Upgrades.GetUpgradedProfit(100, StationType.Gym));
        Assert.Equal(5f, Upgrades.GetUpgradedDuration(10, StationType.Gym));
        Assert.Equal(-1f, Upgrades.GetUpgradedDuration(4, StationType.Gym));
        Assert.Equal(10f, Upgrades.GetUpgradedDuration(10, StationType.SnackBar));
        Assert.Equal(2, Upgrades.GetUpgradesByType(UpgradeType.Duration).Count);
    }

    /// <summary>
    /// Owning a row is not enough: one with value 0 leaves collection off, just as having no row
    /// does.
    /// </summary>
    [Theory]
    [InlineData(new float[0], false)]
    [InlineData(new[] { 1f }, true)]
    [InlineData(new[] { 0f }, false)]
    public void Automatic_collection_needs_auto_claim_rows_that_sum_above_0(float[] values, bool expected)
    {
        for (int i = 0; i < values.Length; i++) Upgrades.AddUpgrade(i, UpgradeType.AutoClaim, StationType.Bar, values[i]);

        Assert.Equal(expected, Upgrades.AvialableAutoCollection(StationType.Bar));
    }

    [Fact]
    public void A_restart_restores_every_row_until_the_stage_is_cleared()
    {
        Upgrades.AddUpgrade(7, UpgradeType.AdditionalWorker, StationType.Gym, 1f);
        // The same index is added twice on purpose. Both rows are stored and summed, so the value
        // after the restart is 2.
        Upgrades.AddUpgrade(7, UpgradeType.AdditionalWorker, StationType.Gym, 1f);
        Upgrades.AddUpgrade(2, UpgradeType.AdditionalVisitor, StationType.None, 2.5f);
        var save = (RecordingSaveLoadSystem)_world.SaveLoadSystem;

        using (var next = new EconomyWorld(save.Restart()).Start())
        {
            // Rows are fetched one type at a time, so the expected list follows the order of these
            // two calls.
            var rows = next.Upgrades.GetUpgradesByType(UpgradeType.AdditionalWorker).Concat(next.Upgrades.GetUpgradesByType(UpgradeType.AdditionalVisitor));
            Assert.Equal(
                [(7, UpgradeType.AdditionalWorker, StationType.Gym, 1f), (7, UpgradeType.AdditionalWorker, StationType.Gym, 1f), (2, UpgradeType.AdditionalVisitor, StationType.None, 2.5f)],
                rows.Select(r => (r.Index, r.UpgradeType, r.StationType, r.Value)));
            Assert.Equal(2f, next.Upgrades.GetUpgradeValue(StationType.Gym, UpgradeType.AdditionalWorker));
        }

        _world.Journal.Clear();
        Upgrades.Clear();
        Assert.Equal(["write Upgrades"], _world.Journal.Entries);
        // Restart is taken again after Clear, because a copy made earlier would still hold the old
        // rows.
        using var cleared = new EconomyWorld(save.Restart()).Start();
        Assert.Empty(cleared.SaveLoadSystem.GetData<StageUpgradesData>(SaveDataIds.UPGRADES)!.UpgradeDatas);
        Assert.False(cleared.Upgrades.AvialableUpgrade(7));
    }

    [Fact]
    public void A_redirect_only_raises_its_event()
    {
        Upgrades.OnRedirect += (station, kind) => _world.Journal.Add($"OnRedirect {station} {kind}");

        Upgrades.Redirect(StationType.Barber, UpgradeType.AdditionalWorker);

        // The single entry shows that a redirect neither writes the save nor logs a purchase.
        Assert.Equal(["OnRedirect Barber AdditionalWorker"], _world.Journal.Entries);
    }
}
