/*
 * Checks the bank bubble over a station: how it fills, when it offers a claim, in which order a
 * claim happens, and what auto-claim, upgrades and slots change in it. The constructor builds a
 * snack bar with two slots, shows a TakeItem over it and hooks haptics, bank, resources and item
 * events into one shared journal, which it then clears. Tests add profit through the Buildings
 * controller, tap through a PointerDriver, and compare the journal with the expected sequence.
 * Each test gets its own instance and therefore a fresh rig.
 */
using System.Numerics;
using Engine.Hosting;
using Game.Tests.Economy;
using ParticlesSystem;
using Stations;
using WorldUISystem;

namespace Game.Tests.WorldUi;

public sealed class TakeItemTests : IDisposable
{
    private const StationType Bar = StationType.SnackBar;
    /// <summary>
    /// Maximum level 3 keeps the upgrade-notice cases short: two added levels reach the cap.
    /// </summary>
    private readonly StageUiRig _rig = new(StageUiRig.Balance(StageUiRig.Station(Bar, maxLevel: 3, (5, false, 0))), stations: Bar);
    private readonly Journal _journal;
    private readonly TakeItem _item;
    private readonly Station _station;

    public TakeItemTests()
    {
        _journal = _rig.World.Journal;
        var b = _rig.World.Buildings;
        b.SetAsBuilded(Bar, 1);
        // Building gives one slot and this adds a second, so two payments fill the bank in the
        // tests below.
        b.AddSlot(Bar);
        _station = _rig.Stations[Bar];
        _item = _rig.Spawner.GetItem<TakeItem>();
        _item.Show(_station.Transform, 4f, _station);
        _item.OnFullProfit += () => _journal.Add("OnFullProfit");
        _item.OnClaimProfit += () => _journal.Add("OnClaimProfit");
        // Subscribed after Show, so handlers attached during Show run before this one. The entry
        // records the bank's amount and payment count next to the text on screen, which exposes a
        // label that lags behind the bank.
        b.OnAddedProfit += s => _journal.Add($"OnAddedProfit {s} bank {b.GetCollectedProfit(s)}/{b.GetCollectedCount(s)} shows {_item.profitText!.Content}");
        _rig.World.Resources.OnAddedResource += (r, n) => _journal.Add($"OnAddedResource {r} {n}");
        _rig.Haptics.OnLight = () => _journal.Add("haptic");
        _rig.Seconds(0.3f);
        // Drops what building, showing and the first 0.3 s wrote, so tests see only entries they
        // cause themselves.
        _journal.Clear();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// True while the item invites a tap to collect.
    /// </summary>
    private bool Prompt => _item.takeContainer!.ActiveSelf;

    /// <summary>
    /// Filters by type and busy state because the pool may hold instances of other types or
    /// finished ones; the result is a snapshot taken at each read.
    /// </summary>
    private ParticleObject[] BusyClaims => _rig.Particles.Instances.Where(p => p.Type == ParticleType.ClaimMoney && p.IsBusy).ToArray();

    [Fact]
    public void The_bank_fills_one_payment_per_slot_then_a_tap_empties_it_before_the_money_is_credited()
    {
        // The fill counts payments, not money: one payment of two slots gives 0.5, although 12 is
        // more than half of the final 20.
        _rig.World.Buildings.AddProfit(Bar, 12);
        Assert.Equal(0.5f, _item.fillImage!.FillAmount);
        Assert.False(Prompt);
        Assert.DoesNotContain("OnFullProfit", _journal.Entries);

        _rig.World.Buildings.AddProfit(Bar, 8);
        Assert.Equal(1f, _item.fillImage.FillAmount);
        Assert.True(Prompt);
        Assert.Equal(1, _journal.Entries.Count(e => e == "OnFullProfit"));
        Assert.True(_item.IsFullProfit);
        // Cleared so that the exact comparison below covers only what the tap causes.
        _journal.Clear();

        new PointerDriver(_rig.Host).Tap(_item.buttonTake!.Rect);
        // The bank is emptied and written before the money is added, so a listener to the new
        // balance finds 0/0 in the bank and cannot count the same 20 twice. OnClaimProfit comes
        // last, when both sides are stored.
        Assert.Equal(
        [
            "haptic",
            "write Buildings",
            "OnAddedProfit SnackBar bank 0/0 shows 0",
            "OnAddedResource Money 20",
            "write Resources",
            "OnClaimProfit",
        ], _journal.Entries);
        Assert.Equal(20, _rig.World.Resources.GetCount(Resource.Money));
        Assert.False(Prompt);
        Assert.Equal(0f, _item.fillImage.FillAmount);
        var burst = Assert.Single(BusyClaims);
        // The burst stands above the station by the height of 4 passed to Show plus the item's own
        // particle offset.
        Assert.Equal(_station.Transform.Position + new Vector3(0f, 4f + TakeItem.ClaimParticleHeight, 0f), burst.Transform.Position);
    }

    [Fact]
    public void A_bank_at_the_largest_amount_paid_with_overflowing_profit_upgrades_collects_a_finite_balance()
    {
        _rig.World.Resources.AddResource(Resource.Money, double.MaxValue);
        // The ten factors compound: (3e38)^10 is about 6e384, far beyond the largest double of
        // about 1.8e308. A plain sum would reach only about 3e39 and would not test the limit.
        for (int i = 0; i < 10; i++) _rig.World.Upgrades.AddUpgrade(i, UpgradeType.Profit, Bar, 3e38f);
        double profit = _rig.World.Upgrades.GetUpgradedProfit(20, Bar);
        Assert.Equal(double.MaxValue, profit);
        _rig.World.Buildings.AddProfit(Bar, double.MaxValue);
        // The second payment fills the two-slot bank and would double an amount already at the
        // maximum; the sum has to stay at double.MaxValue instead of becoming infinity.
        _rig.World.Buildings.AddProfit(Bar, profit);
        Assert.Equal(double.MaxValue, _rig.World.Buildings.GetCollectedProfit(Bar));

        new PointerDriver(_rig.Host).Tap(_item.buttonTake!.Rect);

        Assert.Equal(double.MaxValue, _rig.World.Resources.GetCount(Resource.Money));
        var saved = _rig.World.SaveLoadSystem.GetData<Ravnix.SaveLoadSystem.Data.ResourcesData>(Ravnix.SaveLoadSystem.SaveDataIds.RESOURCES)!;
        // The saved copy is checked as well as the live balance, since an infinite value there
        // would come back with the next load.
        Assert.True(double.IsFinite(saved.resources!.GetDictionary()[Resource.Money]));
    }

    [Fact]
    public void With_auto_claim_the_payment_that_fills_the_bank_is_collected_in_the_same_call()
    {
        _rig.World.Upgrades.AddUpgrade(0, UpgradeType.AutoClaim, Bar, 1f);
        Assert.True(_item.autoCollectionContainer!.ActiveSelf);
        _rig.World.Buildings.AddProfit(Bar, 12);
        // Removes the first payment's entries; the list below is the second payment alone.
        _journal.Clear();

        _rig.World.Buildings.AddProfit(Bar, 8);
        // The claim runs inside the payment's own event. That is why the last entry, the payment's
        // event reaching the journal, comes after the whole claim and already reads an empty bank.
        // OnFullProfit is absent because nothing waits for a tap.
        Assert.Equal(
        [
            "write Buildings",
            "haptic",
            "write Buildings",
            "OnAddedProfit SnackBar bank 0/0 shows 0",
            "OnAddedResource Money 20",
            "write Resources",
            "OnClaimProfit",
            "OnAddedProfit SnackBar bank 0/0 shows 0",
        ], _journal.Entries);
        Assert.False(Prompt);
        Assert.Equal(0f, _item.fillImage!.FillAmount);
        Assert.Single(BusyClaims);
    }

    [Fact]
    public void Buying_auto_claim_while_the_bank_is_full_collects_it_at_once()
    {
        _rig.World.Buildings.AddProfit(Bar, 12);
        _rig.World.Buildings.AddProfit(Bar, 8);
        Assert.True(Prompt);
        _journal.Clear();

        // No further payment arrives here, so the purchase itself has to notice the bank that is
        // already full.
        _rig.World.Upgrades.AddUpgrade(0, UpgradeType.AutoClaim, Bar, 1f);
        Assert.Contains("OnClaimProfit", _journal.Entries);
        Assert.Equal(20, _rig.World.Resources.GetCount(Resource.Money));
        Assert.True(_item.autoCollectionContainer!.ActiveSelf);
        Assert.False(Prompt);
    }

    /// <summary>
    /// Rows sit on both sides of each price: 3.9 falls short of the first price of 4 while exactly
    /// 4.0 is enough, and the second price lies above 4.7 and at most at 5. Level 3 is the maximum,
    /// so even 1e9 shows nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3.9, false)]
    [InlineData(1, 4.0, true)]
    [InlineData(2, 4.7, false)]
    [InlineData(2, 5.0, true)]
    [InlineData(3, 1e9, false)]
    public void The_upgrade_notice_shows_while_the_next_level_is_affordable_and_never_at_the_maximum_level(int level, double money, bool shown)
    {
        // Starts from level 1, so it adds level - 1 levels: none for 1, two for 3.
        for (int l = 1; l < level; l++) _rig.World.Buildings.AddLevel(Bar, 5, 1);
        _rig.World.Resources.AddResource(Resource.Money, money);
        Assert.Equal(shown, _item.avialableUpgradeContainer!.ActiveSelf);
    }

    [Fact]
    public void The_bank_shows_one_cell_per_built_slot_and_follows_new_slots()
    {
        // One mask is active at a time, at index slots - 1: two slots light index 1, and the third
        // slot moves it to index 2.
        Assert.Equal([false, true, false], _item.masks.Take(3).Select(m => m.ActiveSelf));
        _rig.World.Buildings.AddSlot(Bar);
        _rig.World.Buildings.AddLevel(Bar, 5, 1);
        Assert.Equal([false, false, true], _item.masks.Take(3).Select(m => m.ActiveSelf));
    }
}
