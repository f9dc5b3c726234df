/*
 * Plays 300 simulated seconds with a scripted player on the shipped configuration, saving to real
 * files in a temporary folder, then opens a second world on that folder and compares the two. Each
 * second the test advances the world first and lets ScriptedPlayer act after it, through the same
 * controllers the game uses. The comparison is made twice: Encoded turns the records into strings
 * for an exact match, and Summary gives a readable line that also serves as the failure message.
 * Both worlds share one clock, so only the files carry state across.
 */
using BoostersSystem;
using Engine.Content;
using Engine.Diagnostics;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Game.Tests.Economy;

/// <summary>
/// A few minutes of play on the shipped balance through the real save files: build, staff, serve,
/// collect, upgrade, earn stars and levels, boost; then a restart reads back exactly that state.
/// </summary>
public sealed class EconomySessionTests : IDisposable
{
    /// <summary>
    /// The records compared after the restart; each id is also the name of its file, with ".bin"
    /// added.
    /// </summary>
    private static readonly string[] EconomyRecords =
        [SaveDataIds.RESOURCES, SaveDataIds.PROGRESS, SaveDataIds.BUILDINGS, SaveDataIds.UPGRADES, SaveDataIds.TASKS, SaveDataIds.TUTORIAL, SaveDataIds.BOOSTERS];

    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid keeps runs from reading each other's
    /// saves. The worlds are released when the test method returns, before Dispose deletes the
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ws-session-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly IAssetProvider Shipped = new ResourcesAssetProvider(new ContentLoader(Path.Combine(AppContext.BaseDirectory, "Resources")));

    /// <summary>
    /// Each call builds a separate register, formatter and streamer over the same folder, so a
    /// second system can know only what the first one wrote to disk. Load runs here because
    /// EconomyWorld takes the system as it is and does not load it.
    /// </summary>
    private SaveLoadSystem RealSaveSystem(Logger log)
    {
        var system = new SaveLoadSystem(new DataRegister(), new BinaryDataFormatter(), new FileDataStreamer(log),
            new FilePathProvider(new PersistentDataFolder(_folder)), new SaveDataProvider(log), log);
        system.Load();
        return system;
    }

    /// <summary>
    /// Serializing each record to a string lets one dictionary comparison cover every stored field,
    /// including those Summary does not print. Each id must have a record.
    /// </summary>
    private static Dictionary<string, string> Encoded(ISaveLoadSystem system)
    {
        var formatter = new BinaryDataFormatter();
        return EconomyRecords.ToDictionary(id => id, id => formatter.Serialize(system.GetData<RootSaveData>(id)!));
    }

    private static string Summary(EconomyWorld world)
    {
        var b = world.Buildings;
        // GetValues orders by value, so Skip(1) leaves out the lowest member of the enum; unbuilt
        // stations are left out too.
        var stations = string.Join("; ", Enum.GetValues<StationType>().Skip(1).Where(b.IsBuilded).Select(s =>
            $"{s} L{b.GetLevel(s)} SL{b.GetStarLevel(s)} S{b.GetStars(s)} slots {b.GetSlotCount(s)} bank {b.GetCollectedProfit(s)}/{b.GetCollectedCount(s)}"));
        // Probes shop rows 0 to 29; a purchase at index 30 or above would not show in the summary.
        var upgrades = string.Join(",", Enumerable.Range(0, 30).Where(world.Upgrades.AvialableUpgrade));
        return FormattableString.Invariant(
            $"money {world.Resources.GetCount(Resource.Money)} gems {world.Resources.GetCount(Resource.Gems)} | stage {world.Progress.CurrentStage} level {world.Progress.CurrentLevel} stars {world.Progress.CurrentStars} | {stations} | bought {upgrades} | task {world.Tasks.GetTaskData(0, 0, 0).Collected} tutorial {world.Tutorial.GetStepCount(TutorialStepType.UpgradeStation)} | booster x{world.BoosterData.Multiplier} until {world.BoosterData.ExpiresAt.UtcTicks}");
    }

    [Fact]
    public void Five_minutes_of_play_survive_a_restart_unchanged()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        var log = new Logger();
        using var world = new EconomyWorld(RealSaveSystem(log), clock, Shipped).Start();
        var player = new ScriptedPlayer(world);

        for (int second = 0; second < 300; second++)
        {
            world.Run(1);
            player.PlayOneSecond(second);
        }
        // Moves what is still banked into money, so the compared state has the last earnings in
        // the resources record.
        player.CollectAll();

        // The script got somewhere: a few stations, stars, levels, slots and the booster.
        Assert.True(world.Progress.CurrentLevel >= 3, Summary(world));
        Assert.True(world.Buildings.IsBuilded(StationType.CarPaintStation), Summary(world));
        Assert.True(world.Buildings.GetSlotCount(StationType.SnackBar) >= 2, Summary(world));
        // The booster starts once the clock has moved 201 seconds and is checked at 300, so the
        // shipped free duration has to outlast those 99 seconds.
        Assert.True(world.Booster.IsPlaying, Summary(world));
        Assert.All(EconomyRecords, id => Assert.True(File.Exists(Path.Combine(_folder, id + ".bin")), id));

        // Both snapshots are taken before the second world exists, so nothing its start does can
        // alter the expected values.
        var before = Encoded(world.SaveLoadSystem);
        string summary = Summary(world);

        using var restarted = new EconomyWorld(RealSaveSystem(new Logger()), clock, Shipped).Start();

        // Start has already initialised the controllers here, so equality also shows that
        // initialising leaves the loaded records as they were.
        Assert.Equal(before, Encoded(restarted.SaveLoadSystem));
        Assert.Equal(summary, Summary(restarted));
        // Start initialises only the booster's data; this call lets the manager pick up the stored
        // booster before its multiplier is compared.
        restarted.Booster.CheckAutoPlay();
        Assert.Equal(world.BoosterData.Multiplier, restarted.Booster.Multiplier);
    }

    /// <summary>What the stations, bank items and panels of the stage scene would do for a player who keeps tapping.</summary>
    private sealed class ScriptedPlayer(EconomyWorld world)
    {
        /// <summary>
        /// The balance is read once for the stage current at construction, so the player must be
        /// made after Start, and the script must not change the stage.
        /// </summary>
        private readonly StationsConfig _stations = world.Assets.Load<StagesConfig>(AssetPath.StagesConfig)!.GetStageBalance(world.Progress.CurrentStage).StationsConfig;
        private readonly Stages.UpgradesConfig _shop = world.Assets.Load<StagesConfig>(AssetPath.StagesConfig)!.GetStageBalance(world.Progress.CurrentStage).Upgrades;
        /// <summary>
        /// The second at which each station's next visitor is due; a station has no entry until it
        /// is first found staffed.
        /// </summary>
        private readonly Dictionary<StationType, double> _nextVisitor = new();

        public void PlayOneSecond(int second)
        {
            // Lower building numbers go first and so have first claim on the money.
            foreach (var balance in _stations.stationBalances.OrderBy(b => b.BuildingNumber))
            {
                var type = balance.StationType;
                if (!world.Buildings.IsBuilded(type)) TryBuild(balance);
                // Checked again because TryBuild may refuse; a station built just now is served
                // and upgraded in the same second.
                if (!world.Buildings.IsBuilded(type)) continue;
                Serve(balance, second);
                // Each success raises the level and spends money, so the loop ends at the level
                // cap or when the next price is out of reach. Shop rows get what is left.
                while (TryUpgrade(balance)) { }
            }
            BuyShopRows();
            if (second == 200) world.Booster.Play(world.Assets.Load<BoosterConfig>(AssetPath.BoosterConfig)!.FreeDuration);
            // True at seconds 0, 30 and so on up to 270, which adds 10 to the first task over the
            // session.
            if (second % 30 == 0) world.Tasks.Add(0, 0, 0, 1);
        }

        public void CollectAll()
        {
            foreach (var balance in _stations.stationBalances)
                if (world.Buildings.IsBuilded(balance.StationType)) Collect(balance.StationType);
        }

        private void TryBuild(StationBalance balance)
        {
            if (world.Progress.CurrentLevel < balance.NeedLevel) return;
            // All prices are checked before anything changes, so a station is never built with
            // only part of its price available.
            if (balance.OpenPrice.Any(p => world.Resources.GetCount(p.Resource) < p.Count)) return;
            world.Buildings.SetAsBuilded(balance.StationType, balance.BuildingNumber + 1);
            foreach (var price in balance.OpenPrice) world.Resources.AddResource(price.Resource, -price.Count);
        }

        // One staffed slot serves a visitor every service time plus six seconds; a full bank is collected at once.
        private void Serve(StationBalance balance, int second)
        {
            var type = balance.StationType;
            if (world.Upgrades.GetUpgradeValue(type, UpgradeType.AdditionalWorker) <= 0) return;
            double interval = world.Upgrades.GetUpgradedDuration(balance.GetDuration(), type) + 6;
            // The first staffed call only sets the due time. Staffed at second 10 with an interval
            // of 8.5, the visitor is due at 18.5 and served at second 19; the next is due at 27,
            // counted from 18.5 and not from 19, so rounding to whole seconds does not add up.
            double next = _nextVisitor.GetValueOrDefault(type, second + interval);
            _nextVisitor[type] = next;
            if (second < next) return;
            _nextVisitor[type] = next + interval;
            double profit = world.Upgrades.GetUpgradedProfit(_stations.CalculateBuildingProfit(type, world.Buildings.GetLevel(type), world.Buildings.GetStars(type)), type);
            // The booster multiplies profit as it is banked, so money already in the bank keeps
            // the rate it was earned at.
            world.Buildings.AddProfit(type, profit * world.Booster.Multiplier);
            if (world.Buildings.GetCollectedCount(type) >= world.Buildings.GetSlotCount(type)) Collect(type);
        }

        private void Collect(StationType type)
        {
            // Read before clearing, as the amount would otherwise be lost.
            double banked = world.Buildings.GetCollectedProfit(type);
            world.Buildings.ClearCollectedProfit(type);
            world.Resources.AddResource(Resource.Money, banked);
        }

        private bool TryUpgrade(StationBalance balance)
        {
            var type = balance.StationType;
            int level = world.Buildings.GetLevel(type);
            double price = _stations.CalculateBuildingUpgradeCost(type, level);
            if (level >= balance.MaxLevel || world.Resources.GetCount(Resource.Money) < price) return false;
            world.Resources.AddResource(Resource.Money, -price);
            world.Buildings.AddLevel(type, balance.GetLevelByStar(world.Buildings.GetStars(type)).LevelCount, balance.Stars);
            // Looked up again because AddLevel may have just added a star, which selects a
            // different step.
            var step = balance.GetLevelByStar(world.Buildings.GetStars(type));
            // The slot and reward come at the last level before the next star: with a LevelCount
            // of 5, at star level 4.
            if (world.Buildings.GetStarLevel(type) + 1 >= step.LevelCount)
            {
                if (step.AddNewSlot) world.Buildings.AddSlot(type);
                if (step.RewardCount > 0) world.Resources.AddResource(step.RewardResource, step.RewardCount);
            }
            world.Tutorial.AddStep(TutorialStepType.UpgradeStation);
            return true;
        }

        private void BuyShopRows()
        {
            for (int i = 0; i < _shop.GetUpgradeCount; i++)
            {
                var row = _shop.GetStageUpgrade(i);
                // AvialableUpgrade returns true for a row that is already bought, so such rows are
                // skipped here.
                if (world.Upgrades.AvialableUpgrade(i) || world.Resources.GetCount(row.ResourceType) < row.Price) continue;
                // Rows for a station wait until it is built; rows marked None belong to no station
                // and need only the money.
                if (row.StationType != StationType.None && !world.Buildings.IsBuilded(row.StationType)) continue;
                world.Upgrades.AddUpgrade(i, row.UpgradeType, row.StationType, row.Value);
                world.Resources.AddResource(row.ResourceType, -row.Price);
            }
        }
    }
}
