using System.Numerics;
using Engine.Scenes;
using Game.Tests.Units;
using Installers;
using NavigationSplinesSystem;
using ParticlesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.SceneLoading;
using Stations;
using Units;
using Units.Transport;
using static Ravnix.SceneLoading.StageLayout;

namespace Game.Tests.Traffic;

/// <summary>
/// A small town for the traffic: one main road from x = -40 on (its end a "Leave" node), per station kind
/// of the test's choice (up to three) a queue that turns off the main road, and service pockets 6 apart that
/// merge back into it, each station at its own junctions; the units' world (stations, staff, orders, world items) with the shipped vehicle and driver
/// templates and graphs. Station k's pockets lie at z = 15k + 10. Generators are off unless asked for.
/// </summary>
public sealed class TrafficWorld : IDisposable
{
    public const float PocketSpacing = 6f;
    private readonly List<StationType> _kinds = new();
    private readonly RoadsLayout _roads = new();

    public TrafficWorld(float baseDuration = 2f)
    {
        World = new UnitsWorld(baseDuration);
        World.Assets
            .With(AssetPath.UnitsConfiguration, new UnitsConfiguration
            {
                units =
                {
                    new UnitTemplate { unit = nameof(Staff), template = StaffTemplate.Path },
                    new UnitTemplate { unit = nameof(Car), template = VehicleTemplates.CarPath },
                    new UnitTemplate { unit = nameof(HorseWagon), template = VehicleTemplates.HorseWagonPath },
                    new UnitTemplate { unit = nameof(Train), template = VehicleTemplates.TrainPath },
                    new UnitTemplate { unit = nameof(Driver), template = DriverTemplate.Path },
                },
            })
            .With(VehicleTemplates.CarPath, VehicleTemplates.Car(World.Transitions))
            .With(VehicleTemplates.HorseWagonPath, VehicleTemplates.HorseWagon(World.Transitions))
            .With(VehicleTemplates.TrainPath, VehicleTemplates.Train(World.Transitions))
            .With(DriverTemplate.Path, DriverTemplate.Create(World.Transitions));
        MainRoad(80f);
    }

    public UnitsWorld World { get; }
    public TrafficInstaller Traffic { get; } = new();
    public NavigationSplinesController Roads => Traffic.navigationSplinesController!;
    public CarsManager Cars => Traffic.carsManager!;
    public HorseWagonsManager HorseWagons => Traffic.horseWagonsManager!;
    public TrainManager Trains => Traffic.trainManager!;
    public Engine.Hosting.HeadlessHost Host => World.Economy.Host;

    public IEnumerable<Driver> ShownDrivers => World.UnitsManager.Units.OfType<Driver>().Where(d => d.IsBusy);

    /// <summary>The main road, as long as asked (a long one keeps passing traffic on it for the whole test).</summary>
    public void MainRoad(float length)
    {
        _roads.splines.RemoveAll(s => s.name == "Main");
        _roads.nodes.RemoveAll(n => n.name == "Leave");
        _roads.splines.Insert(0, Spline("Main", (-40f, 0f), (-33f, 0f), (-30f, 0f), (-27f, 0f), (20f, 0f), (25f, 0f), (30f, 0f), (-40f + length, 0f)));
        _roads.nodes.Add(Node("Leave", ("Main", 7)));
        _roads.mainRoads.Clear();
        _roads.mainRoads.Add("Main");
    }

    /// <summary>
    /// A station of <paramref name="kind"/> with <paramref name="slots"/> built slots, its queue of
    /// <paramref name="places"/> places and its pocket routes; <paramref name="built"/> builds it in the records.
    /// </summary>
    public Station AddStation(StationType kind, int slots = 2, int places = 3, bool built = true, bool queue = true)
    {
        int k = _kinds.Count;
        float z = 15f * k, turnX = -33f + 3f * k, mergeX = 20f + 5f * k;
        _kinds.Add(kind);
        var station = World.AddStation(kind, new Vector3(0f, 0f, z + 10f), slots);
        for (int i = 0; i < slots; i++) station.slots[i].Transform.LocalPosition = new Vector3(PocketSpacing * i, 0f, 0f);
        if (built) World.Economy.Buildings.SetAsBuilded(kind, 0);
        if (!queue) return station;

        string q = kind + ".Queue", turn = kind + ".Turn", fork = kind + ".Fork", merge = kind + ".Merge";
        // The queue leaves the main road at x = -30 (through a connector for the streets further up) and ends at the fork.
        _roads.splines.Add(Spline(q, (turnX, 0f), (turnX + 4f, z + 5f), (-18f, z + 5f), (-10f, z + 5f), (-6f, z + 5f)));
        _roads.nodes.Add(Node(turn, ("Main", 1 + k), (q, 0)));
        var forkNode = Node(fork, (q, _roads.GetSpline(q)!.points.Count - 1));
        var mergeNode = Node(merge, ("Main", 4 + k));
        var routes = new StationPathLayout { stationType = kind, enterSpline = "Main" };
        var stops = new SplineStationLayout { stationType = kind };
        for (int i = 0; i < slots; i++)
        {
            float x = PocketSpacing * i;
            var points = new List<(float, float)> { (-6f, z + 5f) };
            if (x - 3f > -5.5f) points.Add((x - 3f, z + 5f));
            points.AddRange([(x, z + 10f), (x + 3f, z + 5f), (mergeX - 4f, z + 5f), (mergeX, 0f)]);
            string name = $"{kind}.Slot{i}";
            _roads.splines.Add(Spline(name, points.ToArray()));
            forkNode.connections.Add(new ConnectionLayout { spline = name, point = 0 });
            mergeNode.connections.Add(new ConnectionLayout { spline = name, point = points.Count - 1 });
            routes.slots.Add([Key(fork, name), Key(merge, "Main")]);
            stops.triggers.Add(new TriggerLayout { spline = name, position = [x, 0f, z + 10f] });
        }
        _roads.nodes.Add(forkNode);
        _roads.nodes.Add(mergeNode);
        _roads.queuePaths.Add(new QueuePathLayout
        {
            stationType = kind,
            enterSpline = "Main",
            keys = [Key(turn, q)],
            head = new TriggerLayout { spline = q, position = [-7f, 0f, z + 5f] },
            spawnPoints = Enumerable.Range(0, places).Select(p => new[] { -7f - 2.8f * p, 0f, z + 5f }).ToList(),
        });
        _roads.stationPaths.Add(routes);
        _roads.splineStations.Add(stops);
        return station;
    }

    /// <summary>One more worker at the station, and the upgrade that says it works there.</summary>
    public void Hire(StationType kind) => World.Economy.Upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, kind, 1f);

    public void HireNow(StationType kind)
    {
        Hire(kind);
        World.StaffsManager.Spawn(kind, true);
    }

    /// <summary>Lays the roads, adds the traffic and wakes the scene; the generators start only when asked.</summary>
    public TrafficWorld Build(bool generators = false, Action<TrafficInstaller>? configure = null)
    {
        var parent = new GameObject(World.Root.Runtime, "Traffic", World.Root.Transform);
        TrafficInstaller.Build(Traffic, parent, _roads, new TrafficSceneData());
        foreach (var g in new Component[] { Cars, HorseWagons, Trains }) g.GameObject.SetActive(generators);
        configure?.Invoke(Traffic);
        var particles = World.Root.AddComponent<ParticlePoolInstaller>();
        particles._particlePool = new GameObject(World.Root.Runtime, "Particles", World.Root.Transform).AddComponent<ParticlePool>();
        World.Build(Traffic, particles);
        return this;
    }

    /// <summary>A car shown for <paramref name="kind"/> with the first queue of that kind that has room.</summary>
    public T Send<T>(StationType kind, Action<Unit>? onHide = null) where T : Vehicle
    {
        var vehicle = World.UnitsManager.Spawn<T>();
        vehicle.Show(kind, Roads.GetQueuePath(kind), onHide);
        return vehicle;
    }

    public void Run(float seconds) => World.Run(seconds);

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)(seconds / Host.FrameTime);
        return Host.StepUntil(condition, frames);
    }

    public void Dispose() => World.Dispose();

    private static SplineLayout Spline(string name, params (float X, float Z)[] points) =>
        new() { name = name, points = points.Select(p => new[] { p.X, 0f, p.Z }).ToList() };

    private static NodeLayout Node(string name, params (string Spline, int Point)[] connections) =>
        new() { name = name, connections = connections.Select(c => new ConnectionLayout { spline = c.Spline, point = c.Point }).ToList() };

    private static KeyLayout Key(string key, string spline) => new() { key = key, spline = spline };
}
