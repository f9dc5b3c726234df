using Engine.Hosting;
using GameResourcesSystem;
using Ravnix.UI;
using Stages;
using Stations;

namespace Game.Tests.Ui;

public sealed class UpgradesShopTests
{
    private static StagesConfig Catalogue()
    {
        var stages = new StagesConfig();
        stages.stages.Add(new StageBalance());
        var upgrades = stages.stages[0].Upgrades.upgrades;
        upgrades.Add(new StageUpgrade(UpgradeType.AdditionalWorker, StationType.SnackBar, 1, Resource.Money, 0));
        upgrades.Add(new StageUpgrade(UpgradeType.AdditionalWorker, StationType.CarPaintStation, 1, Resource.Money, 100));
        upgrades.Add(new StageUpgrade(UpgradeType.Profit, StationType.SnackBar, 2, Resource.Gems, 5));
        upgrades.Add(new StageUpgrade(UpgradeType.AdditionalWorker, StationType.SnackBar, 1, Resource.Money, 400));
        return stages;
    }

    [Fact]
    public void The_shop_lists_rows_of_built_stations_and_a_tap_buys_only_what_the_balance_covers()
    {
        using var world = new ScreenWorld(stages: Catalogue());
        world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        world.Resources.AddResource(Resource.Money, 300);
        var finger = new PointerDriver(world.Host);

        finger.Tap(world.LevelUI.upgradeButton!.button!.Rect);
        var shop = world.Shop;
        Assert.True(shop.IsShowed);
        Assert.Equal([0, 2, 3, -1, -1], shop.ShownUpgrades);
        Assert.Equal("Free", shop.rows[0].PriceButton.Label.Content);
        world.Host.Step();

        // The free worker is bought; the gem row and the 400 worker are out of reach and stay.
        finger.Tap(RectOf(shop, 0));
        Assert.Equal(1f, world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.AdditionalWorker));
        Assert.Equal([2, 3, -1, -1, -1], shop.ShownUpgrades);
        world.Host.Step();
        finger.Tap(RectOf(shop, 0));
        finger.Tap(RectOf(shop, 1));
        Assert.Equal((0f, 1f, 300d), (world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.Profit),
            world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.AdditionalWorker), world.Money));

        world.Resources.AddResource(Resource.Money, 100);
        shop.HideInstant();
        world.Menu.Show<UpgradesUI>();
        world.Host.Step();
        finger.Tap(RectOf(shop, 1));
        Assert.Equal((2f, 0d), (world.Economy.Upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.AdditionalWorker), world.Money));
        Assert.Equal([2, -1, -1, -1, -1], shop.ShownUpgrades);
    }

    private static Engine.UI.RectTransform RectOf(UpgradesUI shop, int row) => shop.rows[row].PriceButton.Rect;
}
