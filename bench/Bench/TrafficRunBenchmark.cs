/*
 * Runs a game session step by step with three stations built and staffed, and checks that traffic
 * flows and pays. Run first prepares buildings, workers and money, reloads the stage, then loops
 * until the asked game time has passed, sampling the vehicles after each step. Entries and exits
 * are derived from changes of IsBusy between two samples, and standing time from a remembered
 * position. The totals are printed at the end and folded into one verdict, which is also the exit
 * code.
 */
using System.Diagnostics;
using System.Globalization;
using Units;

namespace Bench;

/// <summary>
/// Ten minutes of game time with the snack bar and two more stations built and staffed: prints the money
/// the visitors brought in (every bank collected each 10 s, and nothing else adds money), how many vehicles
/// entered, left and are still on the road, and where the ones still out are.
/// </summary>
public sealed class TrafficRunBenchmark : IBenchmark
{
    public string Name => "traffic-run";
    public string Description => "10 minutes of traffic to three built stations: money from visitors, vehicles in and out";

    public int Run(string[] args)
    {
        // The length is taken only when the first argument starts with a digit, so "2.5" gives 150
        // game seconds while "--data-dir" leaves the default of 10 minutes.
        float minutes = args.Length > 0 && char.IsDigit(args[0][0]) ? float.Parse(args[0], CultureInfo.InvariantCulture) : 10f;
        // The argument right after --data-dir, or null when the flag is absent or comes last.
        string? keep = args.SkipWhile(a => a != "--data-dir").Skip(1).FirstOrDefault();
        using var session = new GameSession(dataRoot: keep);
        var buildings = session.Resolve<GameBuildingsController>();
        var upgrades = session.Resolve<StationUpgradesController>();
        var resources = session.Resolve<ResourcesDataController>();
        StationType[] built = [StationType.SnackBar, StationType.Barber, StationType.CarPaintStation];
        foreach (var kind in built)
        {
            if (!buildings.IsBuilded(kind)) buildings.SetAsBuilded(kind, 0);
            while (buildings.GetSlotCount(kind) < 2) buildings.AddSlot(kind);
            upgrades.AddUpgrade(900 + (int)kind, UpgradeType.AdditionalWorker, kind, 1f);
        }
        // Cleared so the balance printed at the end isn't mixed with money a kept folder already
        // held.
        resources.ClearResource(Resource.Money);
        if (keep is not null) session.Resolve<GameProgressController>().CompleteIntro();
        session.ReloadStage();
        var payments = new Dictionary<StationType, int>();
        // Counts payment events per station, not amounts; the money itself is summed from the
        // banks.
        buildings.OnAddedProfit += kind => payments[kind] = payments.GetValueOrDefault(kind) + 1;

        int entered = 0, left = 0, overlaps = 0;
        var seenPairs = new HashSet<(int, int)>();
        double money = 0;
        double start = session.GameSeconds, nextCollect = start + 10;
        var watch = Stopwatch.StartNew();
        var wasBusy = new Dictionary<object, bool>();
        var still = new Dictionary<object, (System.Numerics.Vector3 Position, double Since)>();
        while (session.GameSeconds - start < minutes * 60)
        {
            session.Host.Step();
            foreach (var v in session.Vehicles)
            {
                bool busy = v.IsBusy;
                // A vehicle seen for the first time leaves this at false, so one that is already
                // busy counts as entered.
                wasBusy.TryGetValue(v, out bool was);
                if (!was && busy) entered++;
                if (was && !busy) left++;
                wasBusy[v] = busy;
                var p = v.Transform.Position;
                // The stored point moves only when the vehicle is free, new or more than 0.05 away
                // from it. Comparing with that point rather than with the last sample lets slow
                // creeping add up: at 0.01 a step the clock restarts at about the sixth step.
                if (!busy || !still.TryGetValue(v, out var s) || System.Numerics.Vector3.Distance(s.Position, p) > 0.05f) still[v] = (p, session.GameSeconds);
            }
            // The limit is tested before the scan, so a step with several new pairs can take the
            // count past 8.
            if (args.Contains("overlaps") && overlaps < 8)
            {
                var busyNow = session.Vehicles.Where(x => x.IsBusy).ToList();
                for (int a = 0; a < busyNow.Count; a++)
                    for (int b = a + 1; b < busyNow.Count; b++)
                    {
                        var va = busyNow[a];
                        var vb = busyNow[b];
                        if (System.Numerics.Vector3.Distance(va.Transform.Position, vb.Transform.Position) > 1.2f) continue;
                        // Smaller hash first, so the same two vehicles give one key in either
                        // order and are printed once per run.
                        var key = (Math.Min(va.GetHashCode(), vb.GetHashCode()), Math.Max(va.GetHashCode(), vb.GetHashCode()));
                        if (!seenPairs.Add(key)) continue;
                        overlaps++;
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"overlap at {session.GameSeconds:0.00}:"));
                        foreach (var v in new[] { va, vb })
                        {
                            var d = v.GetComponent<NavigationSplinesSystem.TrafficDetector>()!;
                            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {v.GetType().Name} {v.GetHashCode()} {v.stateMachine?.CurrentPreset?.Key} at {v.Transform.Position} on {v.Mover.CurrentSpline?.Name} {v.Mover.position:0.0000} speed={v.Mover.currentSpeed:0.00} id={d.Id} sees={d.OtherDetector?.GetComponent<Units.Transport.Vehicle>()?.GetHashCode()} blocked={d.Obstacle}"));
                        }
                    }
            }
            if (session.GameSeconds >= nextCollect)
            {
                money += session.CollectBanks();
                // Advances from the planned time, not the current one, so the overshoot of a step
                // doesn't build up.
                nextCollect += 10;
            }
        }
        // Picks up what came in after the last ten-second collection.
        money += session.CollectBanks();
        double real = watch.Elapsed.TotalSeconds;

        var stillOut = session.Vehicles.Where(v => v.IsBusy).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game time {minutes:0.#} min in {real:0.0} s real ({minutes * 60 / real:0}x)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"money from visitors {money:0}; money now {resources.GetCount(Resource.Money):0}"));
        foreach (var kind in built)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kind,-16} payments {payments.GetValueOrDefault(kind)}"));
        Console.WriteLine($"vehicles entered {entered}, left {left}, still out {stillOut.Count}");
        foreach (var group in stillOut.GroupBy(v => $"{v.GetType().Name} to {v.TargetStation}: {v.stateMachine?.CurrentPreset?.Key}"))
            Console.WriteLine($"  {group.Count(),3} {group.Key}");
        // Standing still for two minutes is being stuck, unless waiting in a queue for a slot.
        var stuck = stillOut.Where(v => session.GameSeconds - still[v].Since > 120 && v.stateMachine?.CurrentPreset?.Key != "WaitingQueuePreset").ToList();
        Console.WriteLine($"standing still for over two minutes outside a queue: {stuck.Count}");
        foreach (var v in stuck)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {v.GetType().Name} to {v.TargetStation} in {v.stateMachine?.CurrentPreset?.Key} at {v.Transform.Position} on {v.Mover.CurrentSpline?.Name} {v.Mover.position:0.0000} moving={v.Mover.IsMoving} speed={v.Mover.currentSpeed:0.00} keys={string.Join(",", v.Mover.RemainingKeys.Select(k => k.Key))} blocked={v.GetComponent<NavigationSplinesSystem.TrafficDetector>()?.Obstacle} by={v.GetComponent<NavigationSplinesSystem.TrafficDetector>()?.OtherDetector?.GameObject.GetHashCode()} me={v.GameObject.GetHashCode()}"));
        foreach (var e in session.Errors) Console.WriteLine("error: " + e);
        // A vehicle's entries minus its exits is 1 while it is busy and 0 otherwise, so 12 entered
        // and 9 left must leave 3 out; a busy vehicle that dropped out of session.Vehicles would
        // break the sum.
        bool ok = !session.Errors.Any() && money > 0 && entered == left + stillOut.Count && stuck.Count == 0;
        Console.WriteLine(ok ? "OK" : "NOT OK");
        return ok ? 0 : 1;
    }
}
