/*
 * Layout data becomes a tree of objects under one root, wired together by direct references. The
 * splines made from the layout's roads are the shared backbone: junctions connect them, and each
 * place puts its road point on one of them by road name. The parts are built in dependency order,
 * since places need the splines and the roads manager, the traveller needs the home's road point,
 * and the tracker needs all of these. With a stage given, the raid countdown is also handed to an
 * installer and the map camera is aimed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Splines;
using Raids;
using Ravnix.Boot;
using Stations;

namespace GlobalMapSystem;

/// <summary>
/// Builds the global map into the stage scene from its layout: the island's meshes and clouds, the roads with their
/// junctions, the home town and the tappable locations with their road points, the traveller with its route line,
/// the raid countdown and tracker, and the map switcher; and points the stage's map camera at it.
/// </summary>
public static class GlobalMapScene
{
    /// <summary>The map's haze while the map camera is live: the map is seen from farther off than the town.</summary>
    public static readonly FogEffect MapFog = new() { color = Color.FromHex("#CFEAF6"), startDistance = 60f, endDistance = 170f };

    public static GlobalMapParts Build(StageBuilder stage) => Build(stage.Root.Transform, GlobalMapLayout.Default(), GlobalMapArt.ShippedMeshes, stage);

    /// <summary>
    /// Road names must be unique, or building the spline dictionary throws; a junction or place
    /// that names a road missing from the layout throws on lookup. Without a stage the objects are
    /// still built, but no installer is added and no camera is touched.
    /// </summary>
    public static GlobalMapParts Build(Transform parent, GlobalMapLayout layout, GlobalMapArt.MapMeshes meshes, StageBuilder? stage = null)
    {
        var root = new GameObject("GlobalMap", parent);
        var art = new GameObject("Art", root.Transform).Transform;
        var shared = new Material("Map", Color.White);
        foreach (var mesh in meshes.Ground) StationArt.AddRenderer(art, mesh, shared);
        var cloudMaterials = new List<Material>();
        foreach (var mesh in meshes.Clouds)
        {
            // Each cloud mesh gets a material of its own, starting at alpha 0, so the switcher can
            // change the clouds without affecting the ground and traveller, which share one.
            var material = new Material(mesh.Name, Color.White.WithAlpha(0f));
            cloudMaterials.Add(material);
            StationArt.AddRenderer(art, mesh, material);
        }

        var splines = layout.roads.ToDictionary(r => r.name, r => GlobalMapArt.RoadSpline(layout, r));
        var roads = root.AddComponent<RoadsManager>();
        foreach (var junction in layout.junctions)
        {
            var cross = new GameObject(junction.name, root.Transform).AddComponent<SplineCross>();
            cross.Node = new Node(junction.name);
            foreach (var (road, point) in junction.connections)
            {
                var spline = splines[road];
                cross.Splines.Add(spline);
                // The point is an index into that road's own list, and a junction's indices must
                // name the same place: "Quarry turn" joins North 2 and Quarry 0, both (5, -3).
                cross.Node.Connect(spline, point);
            }
            roads.splineCrosses.Add(cross);
        }

        var locations = root.AddComponent<LocationsManager>();
        // Home stays out of the locations list. In the default layout it has the same type as the
        // Farm, Location_01, so listing it would make that type ambiguous as a destination.
        var home = Location(root.Transform, layout, layout.home, splines, roads, tappable: false);
        foreach (var place in layout.locations) locations.mapLocations.Add(Location(root.Transform, layout, place, splines, roads, tappable: true));
        roads.defaultLocation = home;

        var traveller = new GameObject("Traveller", root.Transform);
        traveller.Transform.Position = home.Projector?.Result.Position ?? layout.OnLand(layout.home.roadPoint);
        // The mover turns only this child to face the way, while the traveller's own transform,
        // which the raid label is attached to, keeps its rotation.
        var body = new GameObject("Body", traveller.Transform);
        StationArt.AddRenderer(body.Transform, meshes.Traveller, shared);
        var line = new GameObject("Route", root.Transform).AddComponent<LineRenderer>();
        line.Width = 0.42f;
        line.FilledColor = Color.FromHex("#FF8A3D");
        line.EmptyColor = Color.FromHex("#FFF4D6");
        var drawer = line.GameObject.AddComponent<PathDrawer>();
        drawer.lineRenderer = line;
        drawer.lineMaterial = new Material("Route");
        var mover = traveller.AddComponent<MapRoadMover>();
        mover.pathDrawer = drawer;
        mover.body = body.Transform;
        roads.mapRoadMover = mover;

        var raidsManager = root.AddComponent<RaidsManager>();
        var tracker = root.AddComponent<RaidsTracker>();
        tracker.homeLocation = home;
        tracker.locationsManager = locations;
        tracker.roadsManager = roads;
        tracker.mapRoadMover = mover;

        var switcher = root.AddComponent<GlobalMap>();
        switcher.cloudMaterials = cloudMaterials;
        // A copy, so changing the switcher's fog leaves the static MapFog as it is.
        switcher.mapFog = new FogEffect { color = MapFog.color, startDistance = MapFog.startDistance, endDistance = MapFog.endDistance };

        if (stage is not null)
        {
            stage.AddInstaller<RaidsInstaller>().raidsManager = raidsManager;
            PointMapCamera(stage.Root, layout);
        }
        return new GlobalMapParts(root, switcher, roads, locations, home, mover, drawer, raidsManager, tracker, splines);
    }

    /// <summary>Sets the stage's map camera to start over the map, with the map's zoom, offsets and pan box.</summary>
    public static void PointMapCamera(GameObject stageRoot, GlobalMapLayout layout)
    {
        var rig = stageRoot.GetComponentInChildren<CameraController>(includeInactive: true);
        var holder = rig?.cameraHolders.FirstOrDefault(h => h.CameraType == CameraType.GlobalMap);
        if (holder is null) return;
        var begin = layout.World(layout.camera.begin);
        // By default (0, -10) on the screen becomes about (7.07, 0, 412.93) in the world, inside
        // even the smaller far pan box.
        holder.Mover.beginWorldPosition = begin;
        // The rig keeps its point within [(centre - size) / 2, (centre + size) / 2] on x and z.
        holder.Mover.cameraBoundsMin = new CameraBounds(layout.origin * 2f, new Vector3(layout.camera.panNear * 2f, 0f, layout.camera.panNear * 2f));
        // With the default origin z of 420 and panFar of 9, z runs from (840 - 18) / 2 = 411 to
        // (840 + 18) / 2 = 429.
        holder.Mover.cameraBoundsMax = new CameraBounds(layout.origin * 2f, new Vector3(layout.camera.panFar * 2f, 0f, layout.camera.panFar * 2f));
        holder.Zoomer.minOffset = layout.camera.nearOffset;
        holder.Zoomer.maxOffset = layout.camera.farOffset;
        holder.Zoomer.zoom = layout.camera.zoom;
        // The follow offset is set to match the zoom: at 0.85 each axis is 12 + 0.85 * 32 = 39.2
        // in size, giving (39.2, 39.2, -39.2).
        holder.VirtualCamera.FollowOffset = Vector3.Lerp(layout.camera.nearOffset, layout.camera.farOffset, layout.camera.zoom);
    }

    private static MapLocation Location(Transform parent, GlobalMapLayout layout, GlobalMapLayout.PlaceLayout place, Dictionary<string, Spline> splines,
        RoadsManager roads, bool tappable)
    {
        var name = tappable ? place.kind + " (" + place.type + ")" : place.kind;
        var root = new GameObject(name, parent);
        root.Transform.Position = layout.OnLand(place.position);
        var location = root.AddComponent<MapLocation>();
        location.raidLocationType = place.type;
        location.roadsManager = roads;
        var point = new GameObject("Road point", root.Transform).AddComponent<SplineProjector>();
        point.Transform.Position = layout.OnLand(place.roadPoint, GlobalMapArt.RoadLift);
        point.Spline = splines[place.road];
        location.projector = point;
        if (tappable)
        {
            // Only tappable places get a collider. The box reaches from 0.1 below the island's top
            // to 2.5 above it.
            var collider = root.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, 1.2f, 0f);
            collider.Size = new Vector3(5.5f, 2.6f, 5.5f);
            location.mainCollider = collider;
        }
        return location;
    }
}

/// <summary>What <see cref="GlobalMapScene.Build(Transform, GlobalMapLayout, GlobalMapArt.MapMeshes, StageBuilder)"/> made.</summary>
public sealed record GlobalMapParts(GameObject Root, GlobalMap Switcher, RoadsManager Roads, LocationsManager Locations, MapLocation Home,
    MapRoadMover Mover, PathDrawer Drawer, RaidsManager Raids, RaidsTracker Tracker, IReadOnlyDictionary<string, Spline> Splines);
