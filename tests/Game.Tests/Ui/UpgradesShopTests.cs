/*
 * Plays the upgrades shop through simulated taps and drags in a headless world. Each test builds a
 * small catalogue of rows and wraps it in Shop, which fills the list and collects the toast texts.
 * Most tests then open the shop, press rows by their catalogue index, and step the host so that
 * animations can finish. Results are read from the economy (upgrade values, money) and from the
 * list (order shown, position on screen). Row indexes stay those of the catalogue even when the
 * shown order changes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using GameResourcesSystem;
using Ravnix.UI;
using Stages;
using Stations;

namespace Game.Tests.Ui;

public sealed class UpgradesShopTests
{
    /// <summary>
    /// Puts the rows into the first stage of a new config. A row's position in the argument list is
    /// the index by which the tests later find it.
    /// </summary>
    private static StagesConfig Catalogue(params StageUpgrade[] rows)
    {
        var stages = new StagesConfig();
        stages.stages.Add(new StageBalance());
        stages.stages[0].Upgrades.upgrades.AddRange(rows);
        return stages;
    }

    /// <summary>
    /// Four rows, each for one case: 0 is free, 1 belongs to a station that is not built at first,
    /// 2 costs gems that the test never grants, and 3 costs more money than the first balance of
    /// 300.
    /// </summary>
    private static StagesConfig Catalogue() => Catalogue(
        new StageUpgrade(UpgradeType.AdditionalWorker, StationType.SnackBar, 1, Resource.Money, 0),
        new StageUpgrade(UpgradeType.AdditionalWorker, StationType.CarPaintStation, 1, Resource.Money, 100),
        new StageUpgrade(UpgradeType.Profit, StationType.SnackBar, 2, Resource.Gems, 5),
        new StageUpgrade(UpgradeType.AdditionalWorker, StationType.SnackBar, 1, Resource.Money, 400));

    /// <summary>The screen with the shop filled as a finished stage load fills it, and the toasts of its rows caught.</summary>
    private sealed class Shop : IDisposable
    {
        public Shop(StagesConfig stages)
        {
            World = new ScreenWorld(stages: stages);
            // The snack bar is marked as built and Notify is replaced before Fill, so the list is
            // filled with that station standing and the toasts go to the Toasts list.
            World.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
            Finger = new PointerDriver(World.Host);
            List.Notify = (_, text) => Toasts.Add(text);
            List.Fill();
        }

        public ScreenWorld World { get; }
        public PointerDriver Finger { get; }
        public List<string> Toasts { get; } = new();
        public UpgradesList List => World.Shop.upgradesList!;
        /// <summary>
        /// Catalogue indexes in the order shown, not positions: [0, 2, 3, 1] means that row 1
        /// stands last.
        /// </summary>
        public int[] Order => List.ShownItems.Select(i => i.Index).ToArray();
        /// <summary>
        /// Single throws if the row is not shown, so a bought row can be looked up here only until
        /// it has left the list.
        /// </summary>
        public UpgradeItem Row(int index) => List.ShownItems.Single(i => i.Index == index);

        /// <summary>
        /// Opens the shop as a player does, through the button of the level UI, then steps 0.3 s
        /// before any row is pressed.
        /// </summary>
        public void Open()
        {
            Finger.Tap(World.LevelUI.upgradeButton!.button!.Rect);
            Assert.True(World.Shop.IsShowed);
            World.Host.StepSeconds(0.3f);
        }

        public void Buy(int index) => Finger.Tap(Row(index).buttonUpgrade!.Rect);

        /// <summary>Steps past a row's slide and collapse.</summary>
        public void Settle() => World.Host.StepSeconds(0.5f);

        public void Dispose() => World.Dispose();
    }

    // The Shop badge lights for an affordable stage-wide row as for a built station's, and not for an unbuilt station's.
    [Theory]
    [InlineData(StationType.None, true)]
    [InlineData(StationType.SnackBar, true)]
    [InlineData(StationType.Barber, false)]
    public void The_shop_badge_lights_for_an_affordable_row_whose_station_needs_no_build(StationType station, bool lit)
    {
        // The price of 10 is well within the 50 added below, so the state of the station alone
        // decides whether the badge lights.
        using var shop = new Shop(Catalogue(new StageUpgrade(UpgradeType.Profit, station, 2, Resource.Money, 10)));
        shop.World.Economy.Resources.AddResource(Resource.Money, 50);
        shop.World.Host.Step();
        Assert.Equal(lit, shop.World.LevelUI.upgradeButton!.avialableUpgradeContainer!.ActiveSelf);
    }

    [Fact]
    public void The_shop_lists_every_row_not_bought_and_a_tap_buys_only_what_the_balance_covers()
    {
        using var shop = new Shop(Catalogue());
        var world = shop.World;
        world.Resources.AddResource(Resource.Money, 300);
        shop.Open();

        // The car paint station stands not yet: its row is shown, blocked, behind the others.
        Assert.Equal([0, 2, 3, 1], shop.Order);
        Assert.Equal(["upgrade_00", "upgrade_01", "upgrade_02", "upgrade_03"], shop.List.Items.Select(i => i.GameObject.Name));
        Assert.Equal("Free", shop.Row(0).priceText!.Content);
        Assert.True(shop.Row(1).stationBlockContainer!.ActiveSelf);
        Assert.False(shop.Row(1).priceContainer!.ActiveSelf);
        Assert.False(shop.Row(1).buttonUpgrade!.Interactable);

        // The free worker is bought; the gem row and the 400 worker are out of reach and stay.
        shop.Buy(0);
        Assert.Equal(1f, world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.AdditionalWorker));
        shop.Settle();
        Assert.Equal([2, 3, 1], shop.Order);
        // Both taps must change nothing: no gems were added for row 2, and 300 money does not
        // cover the 400 of row 3.
        shop.Buy(2);
        shop.Buy(3);
        Assert.Equal((0f, 1f, 300d), (world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.Profit),
            world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.AdditionalWorker), world.Money));

        // The purchase is recorded before it is paid: its listeners still see the money.
        world.Resources.AddResource(Resource.Money, 100);
        var moneySeen = new List<double>();
        // Notes the balance at the moment OnUpgrade is raised. It must read 400, not 0, because
        // listeners run before the price is taken.
        Action<UpgradeType, StationType, float> seen = (_, _, _) => moneySeen.Add(world.Money);
        world.Economy.Upgrades.OnUpgrade += seen;
        shop.Buy(3);
        world.Economy.Upgrades.OnUpgrade -= seen;
        shop.Settle();
        Assert.Equal([400d], moneySeen);
        Assert.Equal((2f, 0d), (world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.AdditionalWorker), world.Money));
        Assert.Equal([2, 1], shop.Order);

        // Once the car paint station stands, opening the shop again puts its row back in catalogue order.
        shop.Finger.PressKey(Key.Escape);
        world.Host.StepSeconds(0.3f);
        Assert.False(world.Shop.IsShowed);
        world.Economy.Buildings.SetAsBuilded(StationType.CarPaintStation, 0);
        shop.Open();
        // Rows 0 and 3 are bought. Row 1 is no longer blocked, so it moves from behind row 2 to
        // its catalogue place.
        Assert.Equal([1, 2], shop.Order);
        Assert.True(shop.Row(1).priceContainer!.ActiveSelf);
    }

    public static TheoryData<int, int[], int[]> Sorts => new()
    {
        // Rows, the rows of the station not built, the order shown.
        { 11, [0], [1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 10] },
        { 12, [0, 10], [1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 10, 11] },
        { 4, [1, 2], [0, 3, 1, 2] },
        { 3, [], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Sorts))]
    public void Rows_of_a_station_not_built_stand_behind_the_others_of_the_first_ten_only(int count, int[] blocked, int[] order)
    {
        // Blocked rows belong to the Barber, which Shop does not build; the others are stage-wide
        // and need no station.
        var rows = Enumerable.Range(0, count).Select(i => blocked.Contains(i)
            ? new StageUpgrade(UpgradeType.AdditionalWorker, StationType.Barber, 1, Resource.Money, 10)
            : new StageUpgrade(UpgradeType.AdditionalVisitor, StationType.None, 1, Resource.Money, 10));
        using var shop = new Shop(Catalogue(rows.ToArray()));
        shop.Open();

        Assert.Equal(order, shop.Order);
        // The list stands on screen in that order, one row under the other.
        var tops = shop.List.ShownItems.Select(i => i.Rect.ScreenRect.Y).ToArray();
        // Screen Y grows downwards, so tops that are already in ascending order mean that each row
        // lies below the one before it.
        Assert.Equal(tops.Order(), tops);
    }

    [Fact]
    public void A_quick_second_tap_on_a_row_that_is_leaving_buys_nothing_more()
    {
        using var shop = new Shop(Catalogue(new StageUpgrade(UpgradeType.Profit, StationType.SnackBar, 2, Resource.Money, 60)));
        var world = shop.World;
        world.Resources.AddResource(Resource.Money, 200);
        shop.Open();
        var row = shop.Row(0);
        // Near the button's right end, which the row's slide to the right keeps under the finger longest.
        var button = row.buttonUpgrade!.Rect.ScreenRect;
        // A fixed point 6 units inside the right edge. Tapping the point instead of the button's
        // rect keeps the second tap from following the row as it slides.
        var at = new Vector2(button.XMax - 6, button.Center.Y);

        // A quick double click on a fast screen: the second press lands while the row has barely started to slide.
        world.Host.FrameTime = 1f / 240f;
        shop.Finger.Tap(at);
        shop.Finger.Tap(at);
        // One purchase leaves 200 - 60 = 140. The balance would have covered a second one, so the
        // money cannot be what stopped it.
        Assert.Equal((2f, 140d), (world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.Profit), world.Money));
        // The usual frame time is restored before the wait for the row to leave.
        world.Host.FrameTime = 1f / 60f;
        shop.Settle();

        Assert.Single(world.Economy.Upgrades.GetUpgradesByType(UpgradeType.Profit));
        // The second tap must also be silent: it counts neither as a purchase nor as a refusal
        // that needs a toast.
        Assert.Empty(shop.Toasts);
        Assert.False(row.IsBusy);
        Assert.True(shop.List.emptyListContainer!.ActiveSelf);
    }

    public static TheoryData<int, bool, string?> Refusals => new()
    {
        // The row pressed, whether the finger drags the list away at once, the toast.
        { 0, false, "Build a\nBarber!" },
        { 1, false, UpgradeItem.NotEnoughText },
        { 0, true, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_press_on_a_row_that_cannot_buy_says_why_unless_the_list_is_dragged(int index, bool drag, string? toast)
    {
        // Each row has one reason to refuse. Row 0 is free, so only its missing station blocks it;
        // row 1 needs no station, so only the 5 gems are lacking.
        var stages = Catalogue(
            new StageUpgrade(UpgradeType.AdditionalWorker, StationType.Barber, 1, Resource.Money, 0),
            new StageUpgrade(UpgradeType.AdditionalVisitor, StationType.None, 1, Resource.Gems, 5));
        // The name set here is the one the expected toast "Build a\nBarber!" contains.
        stages.stages[0].StationsConfig.GetStationBalance(StationType.Barber).Name = "Barber";
        using var shop = new Shop(stages);
        shop.Open();
        var start = PointerDriver.PointOf(shop.Row(index).buttonUpgrade!.Rect);

        // The drag starts on the same button and moves 120 up the screen within 0.1 s, so it
        // begins as a press on the row but must end without a toast.
        if (drag) shop.Finger.Drag(start, start - new Vector2(0, 120), seconds: 0.1f);
        else shop.Finger.Tap(start);
        // Toasts are read a little after the release, so one that appears with a short delay is
        // counted too.
        shop.World.Host.StepSeconds(0.2f);

        Assert.Equal(toast is null ? [] : [toast], shop.Toasts);
        Assert.Equal(0, shop.World.Economy.Upgrades.GetUpgradesByType(UpgradeType.AdditionalWorker).Count
            + shop.World.Economy.Upgrades.GetUpgradesByType(UpgradeType.AdditionalVisitor).Count);
    }

    [Fact]
    public void A_quest_redirect_scrolls_to_the_first_row_of_its_kind_and_lights_it_and_one_to_a_bought_kind_stays_put()
    {
        // Row 10 is the one row of its kind, and it is free, so it can be bought below without any
        // money.
        var rows = Enumerable.Range(0, 12).Select(i => i == 10
            ? new StageUpgrade(UpgradeType.AdditionalWorker, StationType.SnackBar, 1, Resource.Money, 0)
            : new StageUpgrade(UpgradeType.AdditionalVisitor, StationType.None, 1, Resource.Money, 10));
        using var shop = new Shop(Catalogue(rows.ToArray()));
        var upgrades = shop.World.Economy.Upgrades;
        shop.Open();
        var list = shop.List.listContainer!;
        var view = Engine.UI.RectTransform.Of(shop.List.scrollRect!.GameObject).ScreenRect;
        var target = shop.Row(10);
        // A precondition of the test: if the row were in view from the start, finding it there
        // later would not prove that the list scrolled.
        Assert.True(target.Rect.ScreenRect.Y > view.YMax, "the row starts below the view");

        upgrades.Redirect(StationType.SnackBar, UpgradeType.AdditionalWorker);
        shop.World.Host.StepSeconds(0.8f);

        var row = target.Rect.ScreenRect;
        Assert.True(row.Y >= view.Y && row.YMax <= view.YMax, "the row is in view");
        Assert.Equal(1, target.glowAnimation!.PlayCount);

        shop.Buy(10);
        shop.Settle();
        // With row 10 bought, no row of that kind is left to scroll to. The offset is taken after
        // the row has collapsed, so a change could only come from the second redirect.
        float scrolled = list.AnchoredPosition.Y;
        upgrades.Redirect(StationType.SnackBar, UpgradeType.AdditionalWorker);
        shop.World.Host.StepSeconds(0.8f);
        Assert.Equal(scrolled, list.AnchoredPosition.Y);
    }
}
