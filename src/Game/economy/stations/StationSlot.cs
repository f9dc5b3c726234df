using Engine.Navigation;
using Engine.Scenes;
using Units;

namespace Stations;

/// <summary>
/// One service place of a station: where a vehicle parks (the slot's own transform), where a worker
/// serves (<see cref="ProcessingPoint"/>) and waits (<see cref="WaitingPoint"/>), and where a walking
/// visitor stands (<see cref="VisitorWaitingPoint"/>). A slot is held per exact unit class: a worker and a
/// car can hold the same slot, so can a car and a horse wagon, but two cars cannot.
/// When it wakes, each of the three points moves to the nearest walkable point within 5 units.
/// </summary>
public sealed class StationSlot : Component
{
    private const float NavMeshSnapRadius = 5f;

    public bool IsBuilded { get; private set; }
    public SlotBody? slotBody;
    public GameObject? starsTransform;
    public Transform ProcessingPoint { get; set; } = null!;
    public Transform WaitingPoint { get; set; } = null!;
    public Transform VisitorWaitingPoint { get; set; } = null!;

    private readonly List<Unit> reservedUnits = new();
    private NavHit? navMeshHit;

    /// <summary>The units holding the slot now, in the order they took it.</summary>
    public IReadOnlyList<Unit> ReservedUnits => reservedUnits;

    protected override void Awake()
    {
        var surface = NavSurface.Of(Runtime);
        foreach (var point in new[] { ProcessingPoint, WaitingPoint, VisitorWaitingPoint })
        {
            if (point is null) continue;
            navMeshHit = surface.SamplePosition(point.Position, NavMeshSnapRadius);
            if (navMeshHit is { } hit) point.Position = hit.Position;
        }
    }

    public void SetAsBuilded()
    {
        slotBody?.SetAsBuilded();
        starsTransform?.SetActive(false);
        IsBuilded = true;
    }

    public void Reserve(Unit unit)
    {
        if (!reservedUnits.Contains(unit)) reservedUnits.Add(unit);
    }

    public void Unreserve(Unit unit) => reservedUnits.Remove(unit);

    /// <summary>This very unit holds the slot.</summary>
    public bool Contains(Unit unit) => reservedUnits.Contains(unit);

    /// <summary>A unit of exactly the same class as <paramref name="unit"/> holds the slot.</summary>
    public bool IsReserved(Unit unit)
    {
        var type = unit.GetType();
        foreach (var reserved in reservedUnits)
            if (reserved.GetType() == type) return true;
        return false;
    }

    /// <summary>A unit whose class is exactly <typeparamref name="T"/> holds the slot.</summary>
    public bool IsReserved<T>() where T : Unit
    {
        foreach (var reserved in reservedUnits)
            if (reserved.GetType() == typeof(T)) return true;
        return false;
    }
}
