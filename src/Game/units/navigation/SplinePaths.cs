using Engine.Splines;
using Units.Transport;

namespace NavigationSplinesSystem;

/// <summary>A route of the road network: the spline on which it starts.</summary>
public abstract class SplinePath
{
    public Spline? EnterSpline;
}

/// <summary>The routes of one station kind to its service slots: entry i leads to slot i.</summary>
public class StationPath : SplinePath
{
    public StationType StationType;
    public List<SplinePathKeys> slots = new();

    /// <summary>The route to slot <paramref name="slot"/>, the index clamped to the routes there are.</summary>
    public SplinePathKeys GetSlot(int slot) => slots.Count == 0 ? new SplinePathKeys() : slots[Math.Clamp(slot, 0, slots.Count - 1)];
}

/// <summary>
/// A queue in front of a station: the route from its entry spline to its head, where the first vehicle
/// stops, and one place per spawn point. A vehicle holds a place from the moment it is shown for the
/// queue until it leaves its drive to the head; the vehicles behind the head stop through their traffic
/// detectors, not through this list.
/// </summary>
public sealed class QueuePath : StationPath
{
    public SplineTrigger? SplineTrigger;
    public SplinePathKeys Keys = new();
    public SplineProjector[] spawnPoints = [];
    private readonly List<Vehicle> _reservedVehicles = new();

    /// <summary>Fewer holders than places.</summary>
    public bool AvialableQueueSlot => _reservedVehicles.Count < spawnPoints.Length;

    public int SpawnPointsCount => spawnPoints.Length;

    /// <summary>The vehicles that hold a place, in the order they joined.</summary>
    public IReadOnlyList<Vehicle> ReservedVehicles => _reservedVehicles;

    /// <summary>Holds a place for <paramref name="vehicle"/>; a vehicle already listed is not added twice. Callers check for room first.</summary>
    public void AddToQueue(Vehicle vehicle)
    {
        if (!_reservedVehicles.Contains(vehicle)) _reservedVehicles.Add(vehicle);
    }

    public void RemoveFromQueue(Vehicle vehicle) => _reservedVehicles.Remove(vehicle);

    /// <summary>The percent at which place <paramref name="index"/> lies on the spline of the queue's head.</summary>
    public double GetSpawnPosition(int index)
    {
        var spline = SplineTrigger?.Projector?.Spline;
        if (spline is null || spawnPoints.Length == 0) return 0.0;
        return spline.Project(spawnPoints[Math.Clamp(index, 0, spawnPoints.Length - 1)].Transform.Position).Percent;
    }
}

/// <summary>The stop points of one station kind's service slots: entry i is the stop point of slot i.</summary>
public sealed class SplineStation
{
    public StationType StationType;
    public List<SplineTrigger> splineTriggers = new();

    /// <summary>The stop point of slot <paramref name="slot"/>, the index clamped to the stop points there are.</summary>
    public SplineTrigger? GetTrigger(int slot) =>
        splineTriggers.Count == 0 ? null : splineTriggers[Math.Clamp(slot, 0, splineTriggers.Count - 1)];
}

/// <summary>A stop point: a scene point bound to a spline.</summary>
public sealed class SplineTrigger
{
    public SplineProjector? Projector;
}

/// <summary>At the junction node named <see cref="Key"/>, take <see cref="Spline"/>.</summary>
public readonly record struct SplineKey(string Key, Spline? Spline);

/// <summary>The junction choices of one route, in the order in which they are met.</summary>
public sealed class SplinePathKeys
{
    public List<SplineKey> Keys = new();
}
