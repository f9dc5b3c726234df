using Engine.Scenes;
using Engine.Splines;

namespace GlobalMapSystem;

/// <summary>
/// The road network of the map: finds the route between two road points as a list of stretches, searching the
/// junctions breadth first, so the route uses the fewest roads (among equal ones the earlier junction, then the
/// earlier road of it, wins).
/// </summary>
public sealed class RoadsManager : Component
{
    public MapLocation? defaultLocation;
    public MapRoadMover? mapRoadMover;
    public List<SplineCross> splineCrosses = new();

    /// <summary>The stretches from <paramref name="from"/>'s point to <paramref name="to"/>'s; empty when no road leads there.</summary>
    public List<SplineSection> GenerateRoute(SplineProjector? from, SplineProjector? to)
    {
        if (from?.Spline is not { } start || to?.Spline is not { } end) return new List<SplineSection>();
        return GenerateRoute(start, from.Percent, end, to.Percent);
    }

    /// <summary>The stretches from <paramref name="fromPercent"/> of <paramref name="fromSpline"/> to <paramref name="toPercent"/> of <paramref name="toSpline"/>.</summary>
    public List<SplineSection> GenerateRoute(Spline fromSpline, double fromPercent, Spline toSpline, double toPercent)
    {
        var visited = new HashSet<Spline>(ReferenceEqualityComparer.Instance) { fromSpline };
        var queue = new Queue<(Spline Spline, double Enter, List<SplineSection> Sections)>();
        queue.Enqueue((fromSpline, fromPercent, new List<SplineSection>()));
        while (queue.Count > 0)
        {
            var (spline, enter, sections) = queue.Dequeue();
            if (spline == toSpline) return [.. sections, new SplineSection(spline, enter, toPercent)];
            foreach (var cross in splineCrosses)
            {
                if (!cross.Splines.Contains(spline)) continue;
                double leave = cross.GetNodePrecent(spline);
                List<SplineSection> next = [.. sections, new SplineSection(spline, enter, leave)];
                foreach (var other in cross.Splines)
                {
                    if (!visited.Add(other)) continue;
                    queue.Enqueue((other, cross.GetNodePrecent(other), next));
                }
            }
        }
        return new List<SplineSection>();
    }

    /// <summary>Sends the mover from the default location to <paramref name="to"/>, which becomes the default.</summary>
    public void InitializeMover(MapLocation to)
    {
        if (to == defaultLocation) return;
        mapRoadMover?.Initialize(GenerateRoute(defaultLocation?.Projector, to.Projector));
        defaultLocation = to;
    }
}
