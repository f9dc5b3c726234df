using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;
using Installers;
using Orders;
using Ravnix.SceneLoading;
using Stations;
using Units;
using Units.Staffs;
using Units.Transport;

namespace Ravnix.Boot;

/// <summary>
/// The units and traffic: the visitors, vehicles, drivers, staff, their pools and managers, the road
/// network and the traffic generators of the stage scene are added here, in <see cref="BuildStage"/>;
/// the room's installer binds its managers as scene instances.
/// </summary>
public sealed class UnitsRoom : GameRoom
{
    /// <summary>Makes the vehicles' and the figures' meshes (made once, when their classes are first used).</summary>
    public override void PrepareStage(IContentLoader content, StageSceneData data)
    {
        RuntimeHelpers.RunClassConstructor(typeof(VehicleMeshes).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(FigureMeshes).TypeHandle);
    }

    public override void BuildStage(StageBuilder stage) => FrameSlices.RunToEnd(BuildStageInSteps(stage));

    /// <summary>The walkable ground, the staff and the traffic, a step each (together they take a loading screen's frame too long).</summary>
    public override IEnumerable<object?> BuildStageInSteps(StageBuilder stage)
    {
        BuildWalkableGround(stage);
        yield return null;
        var installer = BuildStaff(stage);
        stage.AddInstaller(installer);
        yield return null;
        BuildTraffic(stage);
    }

    /// <summary>
    /// The vehicle and driver templates, the road network of the town layout ("Scenes/StageLayout"), the
    /// drivers' manager and the traffic generators with the stage's traffic data ("Scenes/Traffic").
    /// </summary>
    private static void BuildTraffic(StageBuilder stage)
    {
        TrafficInstaller.RegisterTemplates(stage.Content, UnitsAssets.LoadTransitions(stage.Content));
        var layout = stage.Content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        var data = stage.Content.Load<TrafficSceneData>(TrafficSceneData.Path) ?? new TrafficSceneData();
        var traffic = stage.AddInstaller<TrafficInstaller>();
        TrafficInstaller.Build(traffic, new GameObject("Traffic", stage.Root.Transform), layout.roads, data);
    }

    /// <summary>
    /// The ground people walk on, laid before the stations snap their points to it: the land of the town (the
    /// lawn short of the water) with the stations' buildings left out, so a point set inside a building snaps
    /// to the ground in front of it.
    /// </summary>
    private static void BuildWalkableGround(StageBuilder stage)
    {
        var layout = stage.Content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        var min = layout.ground.Center - layout.ground.Size / 2f;
        var max = layout.ground.Center + layout.ground.Size / 2f;
        foreach (var water in layout.water)
            if (water.Center.Z > layout.ground.Center.Z) max.Z = MathF.Min(max.Z, water.Center.Z - water.Size.Z / 2f);

        var buildings = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var station in stage.SceneInstance<StationsController>()?.stations ?? [])
            foreach (var body in station.buildedContainer?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? [])
                if (Footprint(body) is { } footprint) buildings.Add(footprint);

        var surface = NavSurface.Of(stage.Runtime);
        surface.Clear();
        WalkableGround.Lay(surface, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), buildings);
    }

    /// <summary>How far walkers keep from a building's walls.</summary>
    private const float BuildingMargin = 0.3f;

    /// <summary>
    /// The ground a body stands in the way on: the box around what it has at a walker's height (its walls,
    /// counters, tables and tree trunks), leaving out the paving it lies on and the awnings and roofs overhead.
    /// </summary>
    private static (Vector2 Min, Vector2 Max)? Footprint(MeshRenderer body)
    {
        if (body.Mesh is not { } mesh) return null;
        var toWorld = body.Transform.LocalToWorldMatrix;
        var world = mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var triangles = mesh.GetTriangles(sub);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Vector3 a = world[triangles[t]], b = world[triangles[t + 1]], c = world[triangles[t + 2]];
                float low = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), high = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                if (high < WalkerHeightFrom || low > WalkerHeightTo) continue;
                foreach (var p in new[] { a, b, c })
                {
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }
            }
        }
        return min.X > max.X ? null : (min - new Vector2(BuildingMargin), max + new Vector2(BuildingMargin));
    }

    // The heights at which a part of a building is in a walker's way.
    private const float WalkerHeightFrom = 0.2f;
    private const float WalkerHeightTo = 2f;

    /// <summary>The unit pool with the worker template, the open orders and the staff manager.</summary>
    private static UnitsInstaller BuildStaff(StageBuilder stage)
    {
        var transitions = UnitsAssets.LoadTransitions(stage.Content);
        stage.Content.RegisterTemplate(StaffTemplate.Path, StaffTemplate.Create(transitions));

        var installer = stage.Root.AddComponent<UnitsInstaller>();
        installer.ordersManager = stage.Add<OrdersManager>("Orders");
        installer.staffsManager = stage.Add<StaffsManager>("Staffs");
        // Each kind's workers wear its station's accent colour.
        foreach (var kind in Enum.GetValues<StationType>().Where(k => k != StationType.None))
            installer.staffsManager.staffMaterials.Add(new StaffMaterial { StationType = kind, Material = new Material("Uniform " + kind, StationArt.Accent(kind)) });
        installer.unitsManager = stage.Add<UnitsManager>("Units");
        return installer;
    }
}
