using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Splines;
using GlobalMapSystem;

namespace Game.Tests.GlobalMap;

/// <summary>
/// A small road network of straight roads on the ground, easy to reckon with:
/// A runs (0,0,0) - (10,0,0) - (20,0,0); C leaves A's middle point south to (10,0,-10); B leaves A's end north
/// to (20,0,20); D runs on east from B's end to (30,0,20); E stands alone far away. Junctions in this order:
/// A/C at A's point 1, A/B at A's end, B/D at B's end. A drawer and a mover stand ready, at 60 frames a second.
/// </summary>
internal sealed class MapRoadsFixture
{
    public readonly HeadlessHost Host = new() { FrameTime = 1f / 60f };
    public readonly Dictionary<string, Spline> Roads = new()
    {
        ["A"] = new Spline([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0)], name: "A"),
        ["B"] = new Spline([new Vector3(20, 0, 0), new Vector3(20, 0, 10), new Vector3(20, 0, 20)], name: "B"),
        ["C"] = new Spline([new Vector3(10, 0, 0), new Vector3(10, 0, -10)], name: "C"),
        ["D"] = new Spline([new Vector3(20, 0, 20), new Vector3(30, 0, 20)], name: "D"),
        ["E"] = new Spline([new Vector3(100, 0, 0), new Vector3(110, 0, 0)], name: "E"),
    };

    public readonly RoadsManager Manager;
    public readonly PathDrawer Drawer;
    public readonly MapRoadMover Mover;
    public readonly Material LineMaterial = new("Route");

    public MapRoadsFixture()
    {
        var root = new GameObject("Map");
        Manager = root.AddComponent<RoadsManager>();
        Junction("A/C", ("A", 1), ("C", 0));
        Junction("A/B", ("A", 2), ("B", 0));
        Junction("B/D", ("B", 2), ("D", 0));
        var line = new GameObject("Route", root.Transform).AddComponent<LineRenderer>();
        Drawer = line.GameObject.AddComponent<PathDrawer>();
        Drawer.lineRenderer = line;
        Drawer.lineMaterial = LineMaterial;
        Mover = new GameObject("Traveller", root.Transform).AddComponent<MapRoadMover>();
        Mover.pathDrawer = Drawer;
        Manager.mapRoadMover = Mover;
        Host.Step();
    }

    public SplineCross Junction(string name, params (string Road, int Point)[] connections)
    {
        var cross = new GameObject(name, Manager.Transform).AddComponent<SplineCross>();
        cross.Node = new Node(name);
        foreach (var (road, point) in connections)
        {
            cross.Splines.Add(Roads[road]);
            cross.Node.Connect(Roads[road], point);
        }
        Manager.splineCrosses.Add(cross);
        return cross;
    }

    public List<SplineSection> Route(string from, double fromPercent, string to, double toPercent) =>
        Manager.GenerateRoute(Roads[from], fromPercent, Roads[to], toPercent);

    public string Name(Spline spline) => Roads.First(r => r.Value == spline).Key;

    /// <summary>The route as "A 0.1>1" pieces, fractions to three places.</summary>
    public string Describe(IEnumerable<SplineSection> route) =>
        string.Join(" ", route.Select(s => FormattableString.Invariant($"{Name(s.Spline)} {Math.Round(s.From, 3)}>{Math.Round(s.To, 3)}")));
}
