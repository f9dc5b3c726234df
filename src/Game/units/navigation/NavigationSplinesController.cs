using Engine.Scenes;
using Engine.Splines;

namespace NavigationSplinesSystem;

/// <summary>
/// The road network of a stage scene: the main roads that passing traffic takes, per station kind the
/// route to each service slot and the stop point at each slot, and the queues in front of the stations.
/// Every lookup that finds nothing returns none.
/// </summary>
public sealed class NavigationSplinesController : Component
{
    public List<Spline> mainRoads = new();
    public List<StationPath> splinePaths = new();
    public List<SplineStation> splineStations = new();
    public List<QueuePath> queueSplinePaths = new();
    private Spline? _lastRandomSpline;

    /// <summary>The draws of <see cref="GetRandomRoad"/>; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Some queue of that kind has a free place.</summary>
    public bool AvialableQueueSlots(StationType type) => GetQueuePath(type) is not null;

    public StationPath? GetStationPath(StationType type)
    {
        foreach (var path in splinePaths)
            if (path.StationType == type) return path;
        return null;
    }

    /// <summary>The first queue of that kind with a free place, or none.</summary>
    public QueuePath? GetQueuePath(StationType type)
    {
        foreach (var queue in queueSplinePaths)
            if (queue.StationType == type && queue.AvialableQueueSlot) return queue;
        return null;
    }

    public SplinePathKeys? GetPath(StationType type, int slot) => GetStationPath(type)?.GetSlot(slot);

    public SplineTrigger? GetTrigger(StationType type, int slot)
    {
        foreach (var station in splineStations)
            if (station.StationType == type) return station.GetTrigger(slot);
        return null;
    }

    /// <summary>A main road drawn at random, never the one drawn last while there is another.</summary>
    public Spline? GetRandomRoad()
    {
        if (mainRoads.Count == 0) return null;
        int others = 0;
        foreach (var road in mainRoads)
            if (road != _lastRandomSpline) others++;
        Spline result;
        if (others == 0) result = mainRoads[Random.Next(mainRoads.Count)];
        else
        {
            int pick = Random.Next(others);
            result = mainRoads[0];
            foreach (var road in mainRoads)
            {
                if (road == _lastRandomSpline) continue;
                if (pick-- == 0)
                {
                    result = road;
                    break;
                }
            }
        }
        _lastRandomSpline = result;
        return result;
    }
}
