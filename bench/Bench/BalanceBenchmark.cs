/*
 * Drives one GameSession from its own loop and turns what happens into a timed list of events,
 * which is printed once the loop has ended. Each pass steps the host, notes a change of player
 * level, and once per game second checks that payments still arrive, empties the banks and calls
 * the local function Act until it buys nothing more. Act and the loop share the event list and the
 * controllers resolved at the start, so purchases are logged on the same clock as levels. The loop
 * ends at the time limit, when payments dry up or when the stations are finished, and the report
 * is worked out from the events, the payment counts and the controllers' final state.
 */
using System.Diagnostics;
using System.Globalization;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Stations;

namespace Bench;

/// <summary>
/// The stage played by a greedy player on the virtual clock, with the traffic running: every second of
/// game time it collects every bank, then builds a station as soon as it is unlocked and affordable, else
/// buys the cheapest station level or catalogue row it can afford, as often as it can. Prints the minute of
/// every station built, every player level reached, every catalogue row bought and the stage's end (every
/// station at its top level), the longest stretch without a new station, row or level, and how much faster
/// than real time it ran.
/// </summary>
public sealed class BalanceBenchmark : IBenchmark
{
    public string Name => "balance";
    public string Description => "a greedy player on the virtual clock: minute of each station, level and row; gaps over 15 min";

    public int Run(string[] args)
    {
        // The limit in game minutes is read from the first argument by position, so the optional
        // word "vehicles" has to come after it.
        double limitMinutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 240;
        // A frame is a tenth of a game second, so about ten steps pass between two rounds of
        // decisions.
        using var session = new GameSession(0.1f);
        var buildings = session.Resolve<GameBuildingsController>();
        var upgrades = session.Resolve<StationUpgradesController>();
        var resources = session.Resolve<ResourcesDataController>();
        var progress = session.Resolve<GameProgressController>();
        var stages = session.Resolve<IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!;
        var stage = stages.GetStageBalance(progress.CurrentStage);
        var stations = session.Stage.Resolve<StationsController>();
        var buyPanel = session.Stage.Resolve<BuyStationPanel>();
        var upgradePanel = session.Stage.Resolve<UpgradeStationPanel>();
        var staffs = session.Stage.Resolve<Units.Staffs.StaffsManager>();
        progress.CompleteIntro();
        var payments = new Dictionary<StationType, int>();
        // Counted per station from the profit event; the sum drives the check for stalled traffic
        // and the single counts go into the final table.
        buildings.OnAddedProfit += kind => payments[kind] = payments.GetValueOrDefault(kind) + 1;
        double earned = 0;
        // Holds the running total after each collection, not single amounts, so income over a span
        // is the difference of two entries.
        var earnedAt = new List<(double Minute, double Earned)>();
        var levels = session.Resolve<IAssetProvider>().Load<PlayerLevelsConfigData>(AssetPath.PlayerLevelsConfigData)!;
        int lastPaid = 0;
        double lastPaidAt = 0;
        bool stuck = false;

        var events = new List<(double Minute, string What)>();
        // Taken after the session has booted, so the game time spent loading is not counted in any
        // minute printed.
        double start = session.GameSeconds;
        double Minute() => (session.GameSeconds - start) / 60.0;
        int level = progress.CurrentLevel;
        events.Add((0, $"level {level}"));
        var watch = Stopwatch.StartNew();
        double nextAct = 0;
        bool ended = false;
        while (Minute() < limitMinutes)
        {
            session.Host.Step();
            if (progress.CurrentLevel != level)
            {
                // The last minute's income is the total now less the newest total at least a
                // minute old: 500 now and 380 then gives 120. In the first minute there is no such
                // entry, so the whole total is used.
                level = progress.CurrentLevel;
                // What a minute of play brings in now, beside what the level pays.
                double lastMinute = earned - earnedAt.Where(e => e.Minute <= Minute() - 1).Select(e => e.Earned).DefaultIfEmpty(0).Last();
                // The reward belongs to the level just left: on reaching level 3 the parameters of
                // level 2 are read, and only their Money is summed.
                double reward = levels.GetLevelParam(level - 1).RewardResources.Where(r => r.Resource == Resource.Money).Sum(r => r.Count);
                events.Add((Minute(), $"level {level} (reward {Format(reward)} Money; the last minute brought {Format(lastMinute)})"));
            }
            // Level changes above are seen on every step, while everything below runs once per
            // game second.
            if (session.GameSeconds - start < nextAct) continue;
            int paid = payments.Values.Sum();
            if (paid != lastPaid)
            {
                // Any new payment restarts the five minutes. Before the first payment the count is
                // zero and the check below cannot fire, so a slow opening does not end the run.
                lastPaid = paid;
                lastPaidAt = Minute();
            }
            else if (Minute() - lastPaidAt > 5 && paid > 0)
            {
                events.Add((Minute(), "no payment for five minutes: the traffic is stuck"));
                stuck = true;
                break;
            }
            // Advancing by a fixed second instead of from the current time keeps the rhythm from
            // drifting with the frame length.
            nextAct += 1;
            earned += session.CollectBanks();
            earnedAt.Add((Minute(), earned));
            // Act does the work in the loop condition and returns false when nothing was bought.
            // The cap of 50 bounds one round, and since no host step happens here its purchases
            // share one minute.
            for (int actions = 0; actions < 50 && Act(); actions++)
            {
            }
            if (stations.stations.All(s => buildings.IsBuilded(s.Type) && buildings.GetLevel(s.Type) >= stage.StationsConfig.GetStationBalance(s.Type).MaxLevel))
            {
                events.Add((Minute(), "stage end: every station at its top level"));
                ended = true;
                break;
            }
        }
        double real = watch.Elapsed.TotalSeconds;

        bool Act()
        {
            double money = resources.GetCount(Resource.Money);
            foreach (var station in stations.stations)
            {
                var balance = stage.StationsConfig.GetStationBalance(station.Type);
                // A station whose NeedLevel is 5 is passed over at player level 4 and considered
                // from level 5 on.
                if (buildings.IsBuilded(station.Type) || balance.NeedLevel > progress.CurrentLevel) continue;
                if (balance.OpenPrice.Any(p => p.Count > resources.GetCount(p.Resource))) continue;
                buyPanel.Show(station.UiPoint.Position, station);
                buyPanel.OnClickOpen();
                events.Add((Minute(), $"built {station.Type} for {Price(balance.OpenPrice)}"));
                return true;
            }
            // The cheapest thing in Money: a station level or a catalogue row.
            double best = double.MaxValue;
            // The variables best, buy and what describe the same candidate and must change
            // together. An empty what marks a station level, which is bought without an event.
            Action? buy = null;
            string what = "";
            foreach (var station in stations.stations)
            {
                if (!buildings.IsBuilded(station.Type)) continue;
                var balance = stage.StationsConfig.GetStationBalance(station.Type);
                int stationLevel = buildings.GetLevel(station.Type);
                if (stationLevel >= balance.MaxLevel) continue;
                double price = stage.StationsConfig.CalculateBuildingUpgradeCost(station.Type, stationLevel);
                if (price < best)
                {
                    best = price;
                    var target = station;
                    buy = () =>
                    {
                        upgradePanel.Show(target.UiPoint.Position, target);
                        upgradePanel.OnCLickUpgrade();
                    };
                    what = "";
                }
            }
            for (int i = 0; i < stage.Upgrades.GetUpgradeCount; i++)
            {
                var row = stage.Upgrades.GetStageUpgrade(i);
                // Rows compete only in Money, and a row must be strictly cheaper, so at equal
                // prices the station level or earlier row wins.
                if (upgrades.AvialableUpgrade(i) || row.ResourceType != Resource.Money || row.Price >= best) continue;
                if (row.StationType != StationType.None && !buildings.IsBuilded(row.StationType)) continue;
                best = row.Price;
                // The loop variable is shared by all passes, so the delayed purchase needs its own
                // copy or it would use a later index.
                int index = i;
                buy = () =>
                {
                    resources.AddResource(Resource.Money, -row.Price);
                    upgrades.AddUpgrade(index, row.UpgradeType, row.StationType, row.Value);
                    // A hire shows up as the player claims it at the station: one worker walks in.
                    if (row.UpgradeType == UpgradeType.AdditionalWorker) staffs.Spawn(row.StationType, false);
                };
                what = $"row {i}: {row.UpgradeType} {row.StationType} {row.Value.ToString(CultureInfo.InvariantCulture)} for {Format(row.Price)}";
            }
            // Only the cheapest candidate is held against the money; if that is too dear, so are
            // the rest.
            if (buy is null || best > money) return false;
            buy();
            if (what.Length > 0) events.Add((Minute(), what));
            return true;
        }

        foreach (var (minute, what) in events) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{minute,7:0.0}  {what}"));
        // The closing mark makes a quiet tail count: with events at 0, 4 and 10 and a stop at 240,
        // the longest stretch is 230 minutes from minute 10. After a finished stage it repeats the
        // last event and adds nothing.
        var milestones = events.Select(e => e.Minute).Append(ended ? events[^1].Minute : Minute()).ToList();
        double longest = 0, at = 0;
        for (int i = 1; i < milestones.Count; i++)
            if (milestones[i] - milestones[i - 1] > longest)
            {
                longest = milestones[i] - milestones[i - 1];
                at = milestones[i - 1];
            }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest stretch without a station, row or level: {longest:0.0} min from minute {at:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(ended ? "stage ended" : "stage not ended")} at minute {Minute():0.0}; {Minute() * 60 / real:0}x real time"));
        foreach (var station in stations.stations.Where(s => buildings.IsBuilded(s.Type)))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {station.Type,-16} level {buildings.GetLevel(station.Type),4}/{stage.StationsConfig.GetStationBalance(station.Type).MaxLevel} stars {buildings.GetStars(station.Type)} slots {buildings.GetSlotCount(station.Type)} payments {payments.GetValueOrDefault(station.Type)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"money {resources.GetCount(Resource.Money):0}, earned {earned:0}, vehicles out {session.Vehicles.Count(v => v.IsBusy)}"));
        // A stalled run lists its busy vehicles without being asked, to show which one blocks
        // which by hash code.
        if (args.Contains("vehicles") || stuck)
            foreach (var v in session.Vehicles.Where(v => v.IsBusy))
            {
                var d = v.GetComponent<NavigationSplinesSystem.TrafficDetector>()!;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {v.GetType().Name} {v.GetHashCode()} to {v.TargetStation} {v.stateMachine?.CurrentPreset?.Key} at {v.Transform.Position} on {v.Mover.CurrentSpline?.Name} {v.Mover.position:0.000} moving={v.Mover.IsMoving} blocked={d.Obstacle} by={d.OtherDetector?.GetComponent<Units.Transport.Vehicle>()?.GetHashCode()}"));
            }
        foreach (var e in session.Errors) Console.WriteLine("error: " + e);
        return 0;
    }

    private static string Price(List<ResourceUnit> price) => string.Join(" + ", price.Select(p => $"{Format(p.Count)} {p.Resource}"));

    /// <summary>
    /// Two decimals at most and an exponent keep very large sums short: 1500 prints as 1.5E+3.
    /// </summary>
    private static string Format(double value) => value.ToString("0.##E+0", CultureInfo.InvariantCulture);
}
