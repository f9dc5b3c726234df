/*
 * Follows a visitor at a snack bar from waiting to paying, sometimes moving its order on by hand
 * and sometimes leaving that to a worker. The shared world holds one station already marked as
 * built. Upgrades and the booster are set before Build, and visitors are added after it. Time then
 * moves through the host's steps or the world's Run, and the outcome is read from the station's
 * bank record, the list of open orders, the spawned UI items and the visitor's log.
 */
using System.Numerics;
using FSM;
using NumberConverterSystem;
using Orders;
using Stations;
using Units;
using Units.Staffs;
using Units.Visitors;
using WorldUISystem;

namespace Game.Tests.Units;

public sealed class VisitorTests : IDisposable
{
    private readonly UnitsWorld _world = new();
    private readonly Station _snackBar;

    /// <summary>
    /// xUnit makes a new instance for each test case, so banks, upgrades and orders do not carry
    /// over from one case to the next.
    /// </summary>
    public VisitorTests()
    {
        _snackBar = _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, so the event handlers below read the figures as they stand when the
    /// event fires.
    /// </summary>
    private StationData Record => _world.Economy.Buildings.GetStationData(StationType.SnackBar);

    /// <summary>
    /// Null while no hint is in use; spawned hints that are not busy are passed over.
    /// </summary>
    private InfoHint? ShownHint => _world.Spawner.Items.OfType<InfoHint>().FirstOrDefault(h => h.IsBusy);

    [Fact]
    public void Payment_books_the_boosted_upgraded_profit_then_shows_the_hint_then_closes_the_order()
    {
        _world.Economy.Upgrades.AddUpgrade(0, UpgradeType.Profit, StationType.SnackBar, 1.5f);
        _world.Economy.Booster.Play(180);
        _world.Build();
        _world.Economy.Host.Step();
        var visitor = _world.AddVisitor(_snackBar, 0);
        // The order is completed by hand, so this test needs no worker.
        visitor.Order!.Complete();
        var seen = new List<string>();
        // Each handler notes what can be seen at the moment its event fires. The list therefore
        // proves the sequence: the bank is credited while no hint shows, and the order is reported
        // served once the hint is up.
        _world.Economy.Buildings.OnAddedProfit += _ => seen.Add($"profit {Record.CollectedProfit} hint {ShownHint is not null}");
        _world.OrdersManager.OnServedOrder += () => seen.Add($"served hint {ShownHint?.Label}");

        visitor.PayForServices();

        // The base profit of 1200 times 1.5 for the upgrade and 2 for the booster gives 3600.
        string label = "+" + NumberConverter.Format(3600);
        Assert.Equal(["profit 3600 hint False", "served hint " + label], seen);
        Assert.Equal(1, Record.CollectedCount);
        Assert.Equal(2f, ShownHint!.YOffset);
        // The hint must hold the visitor's own transform, not merely an equal position.
        Assert.Same(visitor.Transform, ShownHint.TargetTransform);
        Assert.Empty(_world.OrdersManager.orders);
        Assert.True(visitor.IsCompleteOrder);
    }

    [Fact]
    public void A_served_visitor_pays_only_while_the_bank_has_room()
    {
        _world.Build();
        var visitor = _world.AddVisitor(_snackBar, 0);
        Assert.False(visitor.CanPay);
        Assert.False(visitor.IsFullBank);

        // A single profit of 10 is enough to leave the bank without room.
        _world.Economy.Buildings.AddProfit(StationType.SnackBar, 10);
        Assert.False(visitor.CanPay);
        Assert.False(visitor.IsFullBank);
        // IsFullBank turns true only now: it needs both an uncollected profit and a completed
        // order, so an unserved visitor does not report a full bank.
        visitor.Order!.Complete();
        Assert.False(visitor.CanPay);
        Assert.True(visitor.IsFullBank);

        // Collecting the profit is all that is needed; the completed order stays payable.
        _world.Economy.Buildings.ClearCollectedProfit(StationType.SnackBar);
        Assert.True(visitor.CanPay);
        Assert.False(visitor.IsFullBank);
    }

    /// <summary>
    /// At the service point exactly one of the two conditions holds, decided by whether a worker is
    /// hired. Away from it both are false, even with a worker hired.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    public void Worker_conditions_follow_the_worker_upgrades_at_the_service_point(bool hired, bool atServicePoint, bool needWorkers, bool workers)
    {
        if (hired) _world.Economy.Upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, StationType.SnackBar, 1f);
        _world.Build();
        var visitor = _world.AddVisitor(_snackBar, 0);
        visitor.AtServicePoint = atServicePoint;

        Assert.Equal(needWorkers, visitor.NeedWaitingWorkers);
        Assert.Equal(workers, visitor.AvialableWorkers);
        // The state machine's decisions must give the same answers as the visitor's own
        // properties.
        Assert.Equal(needWorkers, new NeedWaitingWorker().Decide(visitor));
        Assert.Equal(workers, new AvialableWorker().Decide(visitor));
    }

    [Fact]
    public void Decisions_about_visitors_or_workers_are_false_for_any_other_owner()
    {
        var stranger = new Stranger();
        // The decisions are taken from the registry by name, so one registered later is tested
        // without changing this list.
        Decision[] decisions = [.. UnitsAssets.CreateRegistry().DecisionNames.Select(n => UnitsAssets.CreateRegistry().FindDecision(n)!)];

        // Assert.All passes on an empty list, so this guards against a registry that yields
        // nothing.
        Assert.NotEmpty(decisions);
        Assert.All(decisions, d => Assert.False(d.Decide(stranger)));
    }

    [Fact]
    public void The_waiting_bubble_shows_over_the_visitor_while_it_waits_for_service()
    {
        _world.Build();
        var visitor = _world.AddVisitor(_snackBar, 0);
        // Single also fails if a second bubble was spawned for the same visitor.
        var bubble = _world.Spawner.Items.OfType<Bubble>().Single();
        Assert.True(bubble.IsBusy);
        Assert.Equal(3f, bubble.YOffset);
        Assert.Single(_world.OrdersManager.orders);

        // Taking the order ends the wait; the step after it lets the visitor react and the bubble
        // start hiding.
        visitor.Order!.SetInProgress();
        _world.Economy.Host.Step();
        // The bubble shrinks away for 0.15 s before it is free again.
        Assert.True(bubble.IsBusy);
        _world.Economy.Host.StepSeconds(WorldItem.HideDuration + 0.05f);

        Assert.False(bubble.IsBusy);
        // The order was never completed, so the log stops before the end of processing.
        Assert.Equal(["enter service", "begin processing"], visitor.Log);
    }

    /// <summary>
    /// The whole service at a built snack bar with one worker: the visitor waits, the worker takes the order,
    /// walks to the slot, works the service time under a progress bubble with the plate in hand, completes,
    /// the visitor pays the station's profit (1200, a Profit upgrade of 1.5 and the booster's 2) into the
    /// bank, and the worker goes back to waiting.
    /// </summary>
    [Fact]
    public void One_worker_serves_one_visitor_and_the_bank_is_credited_with_the_boosted_upgraded_profit()
    {
        _world.Economy.Upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, StationType.SnackBar, 1f);
        _world.Economy.Upgrades.AddUpgrade(1, UpgradeType.Profit, StationType.SnackBar, 1.5f);
        _world.Economy.Booster.Play(180);
        _world.Build();
        _world.Economy.Host.Step();
        var staff = _world.ShownStaff.Single();
        var visitor = _world.AddVisitor(_snackBar, 0);

        // The limit of 400 steps makes a worker that never arrives fail the test instead of
        // hanging it.
        Assert.True(_world.Economy.Host.StepUntil(() => staff.stateMachine!.CurrentPreset is ProcessingOrderStatePreset, 400));
        Assert.True(Vector3.Distance(_snackBar.slots[0].ProcessingPoint.Position, staff.Transform.Position) < 0.2f);
        Assert.True(visitor.InProgressOrder);
        Assert.Equal(ToolType.PlateOfFood, staff.unitTools!.ShownTool);
        var progress = _world.Spawner.Items.OfType<ProgressBubble>().Single();
        // No Duration upgrade was added, so the bubble runs for the unshortened base time.
        Assert.Equal((2.2f, UnitsWorld.BaseDuration), (progress.YOffset, progress.Duration));
        // Nothing is booked while the work is still going on.
        Assert.Equal(0, Record.CollectedCount);

        // The extra 0.2 s leaves room for the steps that complete the order and make the visitor
        // pay.
        _world.Run(UnitsWorld.BaseDuration + 0.2f);

        Assert.Equal(["enter service", "begin processing", "end processing", "paid"], visitor.Log);
        Assert.Equal(3600, Record.CollectedProfit);
        Assert.Equal(1, Record.CollectedCount);
        Assert.Empty(_world.OrdersManager.orders);
        Assert.Equal(ToolType.None, staff.unitTools.ShownTool);
        Assert.IsType<WaitingOrderStatePreset>(staff.stateMachine!.CurrentPreset);
        // The worker is in the waiting state before it has walked back, so its position is checked
        // only after two more seconds.
        _world.Run(2f);
        Assert.True(Vector3.Distance(_snackBar.slots[0].WaitingPoint.Position, staff.Transform.Position) < 0.2f);
    }

    /// <summary>
    /// Both amounts leave no working time; the larger one must behave just like the smaller.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(5f)]
    public void Work_bought_down_to_no_time_ends_at_the_next_check(float durationUpgrades)
    {
        _world.Economy.Upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, StationType.SnackBar, 1f);
        _world.Economy.Upgrades.AddUpgrade(1, UpgradeType.Duration, StationType.SnackBar, durationUpgrades);
        _world.Build();
        _world.Economy.Host.Step();
        var staff = _world.ShownStaff.Single();
        _world.AddVisitor(_snackBar, 0);
        Assert.True(_world.Economy.Host.StepUntil(() => staff.stateMachine!.CurrentPreset is ProcessingOrderStatePreset, 400));
        // The work is over as soon as it begins, but the state changes only when the next step
        // checks its transitions.
        Assert.True(staff.CanGiveOrder);

        _world.Economy.Host.Step();

        Assert.IsType<GiveOrderStatePreset>(staff.stateMachine!.CurrentPreset);
        Assert.True(staff.ActiveOrder!.IsCompleted);
    }

    /// <summary>
    /// Neither a visitor nor a worker, so a decision that assumed one of them would throw or answer
    /// true.
    /// </summary>
    private sealed class Stranger : ICharacter;
}
