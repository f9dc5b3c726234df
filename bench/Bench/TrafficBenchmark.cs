using System.Diagnostics;
using System.Globalization;
using Ravnix.Modules.AssetProvider;
using Stations;
using Units;
using Units.Transport;

namespace Bench;

/// <summary>
/// The cost of the traffic on the full stage: every station built with all its slots and workers and every
/// visitor upgrade of the catalogue bought, headless at 60 frames a second. Three runs in one process: the
/// stage with its generators stopped and no vehicle (the floor), the traffic at its maximum, and ten times
/// the vehicles (the generators' targets raised until about ten times as many are out, the extra ones driving past). Prints the CPU time
/// a frame takes, what the traffic adds to the floor per vehicle, how that grows from the maximum to ten
/// times the vehicles (it should stay near 1, i.e. ten times the vehicles cost about ten times as much),
/// and the bytes a steady frame allocates.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";
    public string Description => "CPU cost per frame of the full stage at maximum traffic and at ten times the vehicles";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
        var floor = Measure(0, frames);
        var max = Measure(1, frames);
        var scale = Measure(10, frames);
        Console.WriteLine("run          vehicles   ms/frame   traffic ms/frame   us/vehicle   bytes/frame");
        foreach (var (name, r) in new[] { ("floor", floor), ("maximum", max), ("ten times", scale) })
        {
            double traffic = Math.Max(0, r.MsPerFrame - floor.MsPerFrame);
            double perVehicle = r.Vehicles > 0 ? traffic * 1000 / r.Vehicles : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-12} {r.Vehicles,8:0.0} {r.MsPerFrame,10:0.000} {traffic,18:0.000} {perVehicle,12:0.0} {r.BytesPerFrame,13:0}"));
        }
        double vehiclesRatio = scale.Vehicles / Math.Max(1, max.Vehicles);
        double costRatio = (scale.MsPerFrame - floor.MsPerFrame) / Math.Max(1e-6, max.MsPerFrame - floor.MsPerFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"vehicles x{vehiclesRatio:0.0}, traffic cost x{costRatio:0.0}: growth per vehicle {costRatio / vehiclesRatio:0.00} (1 = linear)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame at maximum traffic: {max.MsPerFrame / Math.Max(1e-6, floor.MsPerFrame):0.00}x the floor"));
        return 0;
    }

    private static Result Measure(int scale, int frames)
    {
        using var session = Prepare(scale);
        double vehicles = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            session.Host.Step();
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            vehicles += session.Vehicles.Count(v => v.IsBusy);
        }
        return new Result(vehicles / frames, watch.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }

    /// <summary>
    /// The full stage at 60 frames a second with its roads filled: no traffic at <paramref name="scale"/> 0, the
    /// maximum at 1, more vehicles above.
    /// </summary>
    internal static GameSession Prepare(int scale)
    {
        var session = new GameSession(1f / 60f);
        var buildings = session.Resolve<GameBuildingsController>();
        var upgrades = session.Resolve<StationUpgradesController>();
        var stages = session.Resolve<IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!;
        var stage = stages.GetStageBalance(session.Resolve<GameProgressController>().CurrentStage);
        foreach (var kind in Enum.GetValues<StationType>())
        {
            if (kind == StationType.None) continue;
            if (!buildings.IsBuilded(kind)) buildings.SetAsBuilded(kind, 0);
            while (buildings.GetSlotCount(kind) < 4) buildings.AddSlot(kind);
            upgrades.AddUpgrade(900 + (int)kind, UpgradeType.AdditionalWorker, kind, 4f);
        }
        for (int i = 0; i < stage.Upgrades.GetUpgradeCount; i++)
        {
            var row = stage.Upgrades.GetStageUpgrade(i);
            if (row.UpgradeType == UpgradeType.AdditionalVisitor && !upgrades.AvialableUpgrade(i)) upgrades.AddUpgrade(i, row.UpgradeType, row.StationType, row.Value);
        }
        session.ReloadStage();
        var cars = session.Stage.Resolve<CarsManager>();
        var wagons = session.Stage.Resolve<HorseWagonsManager>();
        var trains = session.Stage.Resolve<TrainManager>();
        if (scale == 0)
        {
            // Destroying a generator ends its loop; the vehicles it had sent go back to the pool.
            foreach (var g in new Engine.Scenes.Component[] { cars, wagons, trains }) Engine.Scenes.GameObject.Destroy(g.GameObject);
            session.Host.Step();
            foreach (var v in session.Vehicles.Where(v => v.IsBusy).ToList()) v.Hide();
        }
        else if (scale > 1)
        {
            Scale(cars, scale);
            Scale(wagons, scale);
        }
        // Fill the roads, so what follows is a steady stretch.
        session.Host.StepSeconds(scale > 1 ? 150f : 90f);
        return session;
    }

    private static void Scale<T>(Units.VehicleGenerator<T> generator, int scale) where T : Vehicle
    {
        generator.baseTargetCount *= scale * 3 / 2;
        generator.drivePastPrecent = 1f;
        generator.delaySpawn /= scale;
    }

    private readonly record struct Result(double Vehicles, double MsPerFrame, double BytesPerFrame);
}
