using Engine.Scenes;
using Engine.Splines;
using Ravnix.SceneLoading;

namespace NavigationSplinesSystem;

/// <summary>
/// Lays the road network of a stage out from its layout: the splines, the junction nodes that join them
/// (among them every road's end, a node named "Leave"), the main roads, and per station kind the queues,
/// the routes to the service slots and the stop points, all under one <see cref="NavigationSplinesController"/>.
/// A route or stop point that names a spline the layout lacks is a fault of the layout data.
/// </summary>
public static class RoadNetworkBuilder
{
    public static NavigationSplinesController Build(Transform parent, StageLayout.RoadsLayout roads)
    {
        var controller = new GameObject("Roads", parent).AddComponent<NavigationSplinesController>();
        var splines = new Dictionary<string, Spline>(StringComparer.Ordinal);
        foreach (var layout in roads.splines) splines[layout.name] = new Spline(layout.Points, name: layout.name);
        Spline Find(string name) => splines.TryGetValue(name, out var s) ? s
            : throw new InvalidOperationException($"The road layout has no spline '{name}'.");

        foreach (var nodeLayout in roads.nodes)
        {
            var node = new Node(nodeLayout.name);
            foreach (var c in nodeLayout.connections) node.Connect(Find(c.spline), c.point);
        }
        foreach (var name in roads.mainRoads) controller.mainRoads.Add(Find(name));

        var points = new GameObject("StopPoints", controller.Transform);
        SplineProjector Projector(string spline, float[] position)
        {
            var go = new GameObject("Point", points.Transform);
            go.Transform.Position = StageLayout.ToVector(position);
            var projector = go.AddComponent<SplineProjector>();
            projector.Spline = Find(spline);
            return projector;
        }
        SplinePathKeys Keys(List<StageLayout.KeyLayout> keys)
        {
            var path = new SplinePathKeys();
            foreach (var k in keys) path.Keys.Add(new SplineKey(k.key, Find(k.spline)));
            return path;
        }

        foreach (var q in roads.queuePaths)
        {
            controller.queueSplinePaths.Add(new QueuePath
            {
                StationType = q.stationType,
                EnterSpline = Find(q.enterSpline),
                Keys = Keys(q.keys),
                SplineTrigger = new SplineTrigger { Projector = Projector(q.head.spline, q.head.position) },
                spawnPoints = q.spawnPoints.Select(p => Projector(q.head.spline, p)).ToArray(),
            });
        }
        foreach (var p in roads.stationPaths)
        {
            controller.splinePaths.Add(new StationPath
            {
                StationType = p.stationType,
                EnterSpline = Find(p.enterSpline),
                slots = p.slots.Select(Keys).ToList(),
            });
        }
        foreach (var s in roads.splineStations)
        {
            controller.splineStations.Add(new SplineStation
            {
                StationType = s.stationType,
                splineTriggers = s.triggers.Select(t => new SplineTrigger { Projector = Projector(t.spline, t.position) }).ToList(),
            });
        }
        return controller;
    }
}
