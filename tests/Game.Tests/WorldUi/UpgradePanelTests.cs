/*
 * Checks the station upgrade panel: buying by tap and by holding, star rewards, the reasons shown
 * when nothing can be bought, and the rewarded offer. The constructor builds a snack bar and a gym
 * at level 1 and writes level, slot, resource and panel events into the shared journal. Most tests
 * set the balance with Money, show the panel with Open and press its button through a
 * PointerDriver, then read levels and balances back from the controllers. The nested OpenQuest
 * supplies an unfinished upgrade quest for the offer test.
 */
using Engine.Hosting;
using Game.Tests.Economy;
using Stations;
using TasksSystem;

namespace Game.Tests.WorldUi;

public sealed class UpgradePanelTests : IDisposable
{
    private const StationType Snack = StationType.SnackBar;
    private const StationType Gym = StationType.Gym;

    // Two star steps of five levels; the first rewards 7 gems and a slot, the second 9 gems.
    private readonly StageUiRig _rig = new(
        StageUiRig.Balance(
            StageUiRig.Station(Snack, maxLevel: 12, (5, true, 7), (5, false, 9)),
            StageUiRig.Station(Gym, maxLevel: 6, (5, false, 0))),
        stations: [Snack, Gym]);

    private readonly Journal _journal;

    public UpgradePanelTests()
    {
        _journal = _rig.World.Journal;
        var b = _rig.World.Buildings;
        b.SetAsBuilded(Snack, 1);
        b.SetAsBuilded(Gym, 1);
        // Logged with star level and stars, because a star step restarts the star level while the
        // station's level keeps rising.
        b.OnUpgrade += s => _journal.Add($"level {s} {b.GetLevel(s)} star level {b.GetStarLevel(s)} stars {b.GetStars(s)}");
        b.OnAddedSlot += s => _journal.Add($"slot {s} {b.GetSlotCount(s)}");
        _rig.World.Resources.OnAddedResource += (r, n) => _journal.Add($"resource {r} {n}");
        Panel.OnUpgrade += () => _journal.Add("OnUpgrade");
        // Setting up the two stations leaves entries too; they are dropped here.
        _journal.Clear();
    }

    public void Dispose() => _rig.Dispose();

    private UpgradeStationPanel Panel => _rig.UpgradePanel;

    /// <summary>
    /// The wait lets the panel finish appearing before a test taps it. Calling this again without
    /// Hide switches the open panel to another station.
    /// </summary>
    private void Open(StationType type)
    {
        var station = _rig.Stations[type];
        Panel.Show(station.Transform.Position, station);
        _rig.Seconds(0.3f);
    }

    /// <summary>
    /// Sets the balance to exactly this amount by clearing first, as AddResource alone would add to
    /// what is there. An open panel is still listening, so it refreshes through the same calls.
    /// </summary>
    private void Money(double amount)
    {
        _rig.World.Resources.ClearResource(Resource.Money);
        _rig.World.Resources.AddResource(Resource.Money, amount);
    }

    [Fact]
    public void The_star_step_reward_comes_one_upgrade_before_the_star_and_its_gems_arrive_with_the_fly_in()
    {
        Money(1e6);
        Open(Snack);
        _journal.Clear();
        // Four taps, one for each level from 2 to 5; the wait after each tap leaves time for the
        // flying gems to arrive before the next one.
        for (int level = 2; level <= 5; level++)
        {
            new PointerDriver(_rig.Host).Tap(Panel.buttonUpgrade!.Rect);
            _rig.Seconds(0.3f);
        }

        // Keeps only the entries under test; storage writes and changes of Money, which the
        // purchases also cause, are filtered out.
        string[] mine = ["OnUpgrade", "level ", "slot ", "resource Gems"];
        var steps = _journal.Entries.Where(e => mine.Any(m => e.StartsWith(m, StringComparison.Ordinal))).ToArray();
        // The star level starts at 1 with level 1, so it reaches 4 at level 4, one short of the
        // step's five. The slot and the 7 gems come there, and level 5 then turns the star level
        // to 0 and the stars to 1.
        Assert.Equal(
        [
            "OnUpgrade", "level SnackBar 2 star level 2 stars 0",
            "OnUpgrade", "level SnackBar 3 star level 3 stars 0",
            "OnUpgrade", "level SnackBar 4 star level 4 stars 0", "slot SnackBar 2", "resource Gems 7",
            "OnUpgrade", "level SnackBar 5 star level 0 stars 1",
        ], steps);
        Assert.Equal(7, _rig.World.Resources.GetCount(Resource.Gems));
        Assert.Equal([true, false, false, false, false], Panel.stars.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal("Level 5", Panel.levelText!.Content);
    }

    [Fact]
    public void A_panel_shown_again_for_another_station_and_then_closed_follows_Money_no_more()
    {
        Money(0);
        // Three shows against a single Hide: closing has to end the listening of all of them, not
        // only that of the last.
        Open(Snack);
        Open(Gym);
        Open(Snack);
        Panel.Hide();
        _rig.Seconds(0.3f);
        Assert.False(Panel.buttonUpgrade!.Interactable);

        // Each show that did not let go of the one before kept the panel filling itself after it closed
        // (and after its stage was unloaded), once more on every change of Money.
        Money(1e9);
        Assert.False(Panel.buttonUpgrade.Interactable);
    }

    [Fact]
    public void Exactly_the_price_in_money_buys_one_upgrade_and_leaves_nothing()
    {
        Open(Snack);
        // The price is read after Open because it belongs to the station the panel currently
        // shows.
        Money(Panel.GetPrice);
        Assert.True(Panel.buttonUpgrade!.Interactable);
        new PointerDriver(_rig.Host).Tap(Panel.buttonUpgrade.Rect);
        Assert.Equal(0, _rig.World.Resources.GetCount(Resource.Money));
        Assert.Equal(2, _rig.World.Buildings.GetLevel(Snack));
        // With a balance of 0 the next level cannot be paid, so the button has to switch off
        // straight after the purchase.
        Assert.False(Panel.buttonUpgrade.Interactable);
    }

    [Theory]
    [InlineData(false, "Not enough resources!")]
    [InlineData(true, "Maximum level!")]
    public void A_press_on_the_button_that_cannot_act_upgrades_nothing_and_says_why(bool atMaximum, string toast)
    {
        Money(atMaximum ? 1e9 : 0);
        // Five added levels take the gym from 1 to its maximum of 6, before the panel opens and
        // reads the level.
        if (atMaximum)
            for (int level = 1; level < 6; level++) _rig.World.Buildings.AddLevel(Gym, 5, 1);
        Open(Gym);
        Assert.False(Panel.buttonUpgrade!.Interactable);
        Assert.Equal(!atMaximum, Panel.progressionContainer!.GameObject.ActiveSelf);
        Assert.Equal(atMaximum ? "MAX" : "4", Panel.priceText!.Content);

        // The button is not interactable, yet the press must still be noticed, because the toast
        // is the player's only explanation.
        new PointerDriver(_rig.Host).Tap(Panel.buttonUpgrade.Rect);
        Assert.Equal(atMaximum ? 6 : 1, _rig.World.Buildings.GetLevel(Gym));
        Assert.Equal(toast, Assert.Single(_rig.Notifier.Items).Text);
    }

    /// <summary>
    /// The expected count is one for the press plus one for each full 0.11 s held: 0.105 s gives 1,
    /// 0.3 s gives 1 + 2 = 3, and 0.5 s gives 1 + 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.105f, 1)]
    [InlineData(0.3f, 3)]
    [InlineData(0.5f, 5)]
    public void Holding_the_button_upgrades_on_the_press_and_then_every_110_ms_of_game_time(float held, int upgrades)
    {
        const float frame = 0.005f;
        Money(1e9);
        Open(Snack);
        var times = new List<double>();
        Panel.OnUpgrade += () => times.Add(_rig.Host.Runtime.Clock.ElapsedTime);
        // Shorter frames than the rig's 10 ms, so that an interval is measured to within a few
        // milliseconds. Set after Open, which runs at the usual pace.
        _rig.Host.FrameTime = frame;
        double pressed = _rig.Host.Runtime.Clock.ElapsedTime;
        new PointerDriver(_rig.Host).Hold(Panel.buttonUpgrade!.Rect, held);
        // Time goes on after the release, so an upgrade that kept repeating would raise the count
        // checked next.
        _rig.Seconds(0.5f);

        Assert.Equal(upgrades, times.Count);
        Assert.Equal(1 + upgrades, _rig.World.Buildings.GetLevel(Snack));
        Assert.InRange(times[0] - pressed, 0, 2 * frame);
        // A repeat can happen only on a frame, so it may come late by up to one and a half frames,
        // 0.1175 s at most, but not early beyond rounding error.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.11 - 1e-6, 0.11 + 1.5 * frame);
    }

    [Fact]
    public void A_held_button_waits_while_the_game_is_paused()
    {
        Money(1e9);
        Open(Snack);
        var hold = Panel.buttonUpgrade!.GetComponent<UpgradeButton>()!;
        // Called directly instead of through the pointer, so the hold stays on while the test
        // changes the clock. The first upgrade comes within this call.
        hold.StartUpgrade();
        Assert.Equal(2, _rig.World.Buildings.GetLevel(Snack));
        _rig.Host.Runtime.Clock.TimeScale = 0f;
        // A full second of frames would be worth nine repeats at normal speed; with the time scale
        // at 0 it must give none.
        _rig.Seconds(1f);
        Assert.Equal(2, _rig.World.Buildings.GetLevel(Snack));
        _rig.Host.Runtime.Clock.TimeScale = 1f;
        // Just over one interval of 0.11 s: one more level shows that the paused second was not
        // saved up and paid out at once.
        _rig.Seconds(0.115f);
        Assert.Equal(3, _rig.World.Buildings.GetLevel(Snack));
        hold.StopUpgrade();
    }

    [Fact]
    public void The_rewarded_levels_go_to_the_station_the_offer_was_taken_on_and_stop_at_its_own_maximum()
    {
        Money(0);
        // Brings the gym to level 3, leaving three levels below its maximum of 6.
        for (int level = 1; level < 3; level++) _rig.World.Buildings.AddLevel(Gym, 5, 1);
        // The offer shows from the second player level on.
        _rig.World.Progress.CurrentLevel = 2;
        Open(Gym);
        new PointerDriver(_rig.Host).Tap(Panel.buttonUpgradeRV!.Rect);
        // The first free level is given with the tap; the others follow over time, which leaves
        // room for the switch of station below.
        Assert.Equal(4, _rig.World.Buildings.GetLevel(Gym));

        // The player opens the snack bar while the free levels are still coming.
        Open(Snack);
        _rig.Seconds(1.5f);
        // The remaining levels reach the gym although the panel now shows the snack bar, and end
        // at 6. The unchanged snack bar and the zero balance show that nothing was redirected or
        // charged.
        Assert.Equal(6, _rig.World.Buildings.GetLevel(Gym));
        Assert.Equal(1, _rig.World.Buildings.GetLevel(Snack));
        Assert.Equal(0, _rig.World.Resources.GetCount(Resource.Money));
    }

    /// <summary>
    /// Walks through the conditions one at a time: at player level 1 there is no offer, rich or
    /// poor; at level 2 it needs either too little money or a matching quest. Config is called
    /// again after the level and the quest change, while the changes of Money are followed without
    /// it.
    /// </summary>
    [Fact]
    public void The_rewarded_offer_shows_from_level_two_when_the_upgrade_is_unaffordable_or_a_quest_asks_for_it()
    {
        var offer = Panel.upgradeRV!;
        Money(1e6);
        Open(Snack);
        Assert.False(offer.IsOffered);

        Money(0);
        Assert.False(offer.IsOffered);
        _rig.World.Progress.NextLevel();
        offer.Config(Snack);
        Assert.True(offer.IsOffered);

        Money(1e6);
        Assert.False(offer.IsOffered);
        // Uses the stage's single TaskSystem, the one bound in the rig's container, so the offer
        // sees this quest.
        _rig.Scene.Resolve<TaskSystem>().Add(OpenQuest.For(Snack));
        offer.Config(Snack);
        Assert.True(offer.IsOffered);
    }

    /// <summary>A live upgrade quest of that station still short of its target.</summary>
    private sealed class OpenQuest : TaskHandler
    {
        /// <summary>
        /// Initialized before it is handed out, so the task system receives a quest that already
        /// knows its type and station.
        /// </summary>
        public static OpenQuest For(StationType station)
        {
            var quest = new OpenQuest();
            quest.Initialize(0, 0, 0, "", new TasksSystem.Task(0, TaskType.UpgradeStation, station, 5, Resource.Money, 1));
            return quest;
        }

        public override TaskType Type => TaskType.UpgradeStation;

        public override string GetTitle => "";

        /// <summary>
        /// Fixed at 0, and CanComplete at false, so the quest stays open whatever level the station
        /// reaches during the test.
        /// </summary>
        public override double GetCurrentValue => 0;

        public override bool CanComplete => false;

        /// <summary>
        /// Nothing is subscribed here, so OnDestroy has nothing to release.
        /// </summary>
        public override void OnInitialized()
        {
        }

        public override void OnDestroy()
        {
        }
    }
}
