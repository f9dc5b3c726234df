/*
 * Raises game events by hand and checks what the quest handlers count, store, show on their cards
 * and report through CanComplete. World puts the given quests into a single line and pairs them
 * with Stage(), so world.Live lists their handlers in the order given. Events go in through the
 * world's Orders, Resources, Buildings and Upgrades. Where a quest has to find progress made
 * earlier, the test unloads the stage, changes the economy and loads it again, because a handler
 * takes its starting value on load.
 */
using LevelSystems;
using Stages;
using Stations;
using TasksSystem;
using static Game.Tests.Quests.QuestWorld;

namespace Game.Tests.Quests;

/// <summary>What each quest kind counts, where it starts, and when the player can act on it.</summary>
public sealed class QuestHandlerTests
{
    private const StationType Snack = StationType.SnackBar;
    private const StationType Barber = StationType.Barber;

    /// <summary>One stage: a snack bar and a barber (opening it costs 300), two snack-bar worker rows and two visitor rows.</summary>
    private static StagesConfig Stage()
    {
        // The tests name upgrades by their place in this list: 0 and 1 are the snack bar's worker
        // rows, 2 and 3 the visitor rows. Reordering the rows would break them, and so would
        // changing a price, since CanComplete is tested against 40 and 500.
        var stage = new StageBalance();
        stage.StationsConfig.stationBalances.Add(new StationBalance(Snack) { NeedLevel = 1, MaxLevel = 20 });
        var barber = new StationBalance(Barber) { NeedLevel = 1, MaxLevel = 20 };
        barber.OpenPrice.Add(new ResourceUnit(Resource.Money, 300));
        stage.StationsConfig.stationBalances.Add(barber);
        stage.Upgrades.upgrades.Add(new StageUpgrade(UpgradeType.AdditionalWorker, Snack, 1.5f, Resource.Money, 100));
        stage.Upgrades.upgrades.Add(new StageUpgrade(UpgradeType.AdditionalWorker, Snack, 1f, Resource.Money, 40));
        stage.Upgrades.upgrades.Add(new StageUpgrade(UpgradeType.AdditionalVisitor, StationType.None, 1.5f, Resource.Money, 500));
        stage.Upgrades.upgrades.Add(new StageUpgrade(UpgradeType.AdditionalVisitor, StationType.None, 1f, Resource.Money, 900));
        return new StagesConfig { stages = { stage } };
    }

    /// <summary>
    /// The quests must fit into the three live places, or world.Live would not show them all.
    /// </summary>
    private static QuestWorld World(params TasksSystem.Task[] quests) => new(Catalogue([quests]), Stage());

    [Fact]
    public void Served_orders_count_for_both_serving_kinds_and_money_counts_earnings_only()
    {
        // Two orders take the first-visitor quest to its target of 1, where it stops, and the
        // serving quest to 2. Of the resource changes only the 250 counts: spending 50 takes
        // nothing back, and gems are not money.
        using var world = World(Quest(TaskType.IncomeFromFirstClient, 1), Quest(TaskType.ServeVisitors, 10), Money(1000));
        world.Orders.OnServedVisitor();
        world.Orders.OnServedVisitor();
        world.Screen.Resources.AddResource(Resource.Money, 250);
        world.Screen.Resources.AddResource(Resource.Money, -50);
        world.Screen.Resources.AddResource(Resource.Gems, 40);

        // The first-visitor quest was reached by the first order and records no more.
        Assert.Equal([1d, 2d, 250d], world.Live.Select(h => h.GetCurrentValue));
        Assert.All(world.Live, h => Assert.False(h.CanComplete));
        Assert.Equal("ServeVisitors 10 ", world.Live[1].GetTitle);
    }

    [Fact]
    public void A_quest_already_reached_by_the_game_starts_reached()
    {
        using var world = new QuestWorld(Catalogue([[Quest(TaskType.BuildStation, 1, Barber), Quest(TaskType.UpgradeStation, 5, Snack)]]), Stage());
        // With the stage unloaded no handler is listening, so the buildings below can reach the
        // quests only through the starting value read on load.
        world.UnloadStage();
        world.Screen.Economy.Buildings.SetAsBuilded(Barber, 1);
        world.Screen.Economy.Buildings.SetAsBuilded(Snack, 0);
        world.Screen.Economy.Buildings.AddLevel(Snack, 100, 100);
        world.Screen.Economy.Buildings.AddLevel(Snack, 100, 100);
        world.LoadStage();

        Assert.Equal(1, world.Data.GetTaskData(0, 0, 0).Collected);
        Assert.True(world.CardOf(world.Live[0]).CanClaim);
        // A built station counts as level 1, and the two added levels make 3.
        Assert.Equal(3, world.Live[1].GetCurrentValue);
        Assert.Equal("3/5", world.CardOf(world.Live[1]).prgressText!.Content);

        // The barber's level must not count for the snack bar's quest; the two levels after it
        // take that quest from 3 to 5.
        world.Screen.Economy.Buildings.AddLevel(Barber, 100, 100);
        world.Screen.Economy.Buildings.AddLevel(Snack, 100, 100);
        world.Screen.Economy.Buildings.AddLevel(Snack, 100, 100);
        Assert.Equal(5, world.Data.GetTaskData(0, 0, 1).Collected);
        // The stored count is 5 at once, but the card may need some frames to become claimable,
        // hence the bounded stepping.
        Assert.True(world.Screen.Host.StepUntil(() => world.CardOf(world.Live[1]).CanClaim, 120));
    }

    [Fact]
    public void Build_and_upgrade_quests_can_be_acted_on_when_the_money_covers_the_price()
    {
        using var world = World(Quest(TaskType.BuildStation, 1, Barber));
        var build = world.Live[0];
        Assert.False(build.CanComplete);
        // The barber's opening price is 300. The handler and its card have to notice the new
        // balance without a reload.
        world.Screen.Resources.AddResource(Resource.Money, 300);
        Assert.True(build.CanComplete);
        Assert.True(world.CardOf(build).notifyTransform!.ActiveSelf);
    }

    [Fact]
    public void Worker_upgrades_count_their_whole_part_and_visitor_upgrades_their_full_value()
    {
        using var world = World(Quest(TaskType.HireEmployee, 3, Snack), Quest(TaskType.InviteVisitors, 3));
        var (hire, invite) = (world.Live[0], world.Live[1]);
        world.Screen.Resources.AddResource(Resource.Money, 60);
        // Rows of a station not built yet are not on offer.
        Assert.False(hire.CanComplete);
        // With the station built its worker rows come on offer, and the 60 covers the cheaper one
        // at 40. The visitor rows cost 500 and 900, so the invite quest cannot be acted on yet.
        world.Screen.Economy.Buildings.SetAsBuilded(Snack, 0);
        Assert.True(hire.CanComplete);
        Assert.False(invite.CanComplete);

        world.Screen.Economy.Upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, Snack, 1.5f);
        // A worker for the barber must leave the snack bar's quest alone. Its count stays at 1,
        // the whole part of 1.5, while the visitor quest shows the full 1.5.
        world.Screen.Economy.Upgrades.AddUpgrade(9, UpgradeType.AdditionalWorker, Barber, 1f);
        world.Screen.Economy.Upgrades.AddUpgrade(2, UpgradeType.AdditionalVisitor, StationType.None, 1.5f);
        Assert.Equal(1, world.Data.GetTaskData(0, 0, 0).Collected);
        Assert.Equal(1.5, invite.GetCurrentValue);

        // Every worker row of the snack bar bought: nothing left to buy, whatever the balance.
        world.Screen.Economy.Upgrades.AddUpgrade(1, UpgradeType.AdditionalWorker, Snack, 1f);
        world.Screen.Resources.AddResource(Resource.Money, 1e9);
        Assert.False(hire.CanComplete);
        // The two rows give 1.5 + 1 = 2.5, counted as 2. The target of 3 is not reached, so
        // CanComplete is false for want of a row to buy and not because the quest is done.
        Assert.Equal(2, hire.GetCurrentValue);
    }

    /// <summary>
    /// The two visitor rows add up to 2.5, short of the target of 4, and no further row exists.
    /// Starting at the target keeps the quest from being impossible to finish.
    /// </summary>
    [Fact]
    public void With_every_visitor_upgrade_bought_a_new_visitor_quest_starts_at_its_target()
    {
        using var world = World(Quest(TaskType.InviteVisitors, 4));
        world.UnloadStage();
        world.Screen.Economy.Upgrades.AddUpgrade(2, UpgradeType.AdditionalVisitor, StationType.None, 1.5f);
        world.Screen.Economy.Upgrades.AddUpgrade(3, UpgradeType.AdditionalVisitor, StationType.None, 1f);
        world.LoadStage();
        Assert.Equal(4, world.Live[0].GetCurrentValue);
    }
}
