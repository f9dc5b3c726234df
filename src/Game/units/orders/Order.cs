using Stations;
using Units;

namespace Orders;

/// <summary>
/// One visitor's request to be served at one slot: open (no staff) → taken → in progress → completed by the
/// worker → closed when the visitor pays (<see cref="OrdersManager.CompleteOrder"/>). The visitor keeps the
/// object after it is closed.
/// </summary>
public sealed class Order
{
    public Order(StationType station, StationSlot? slot)
    {
        StationType = station;
        Slot = slot;
    }

    /// <summary>The worker has finished the work.</summary>
    public bool IsCompleted { get; set; }

    /// <summary>A worker has started the work.</summary>
    public bool InProgress { get; set; }

    /// <summary>The worker who took the order.</summary>
    public Unit? Staff { get; set; }

    public StationType StationType { get; set; }

    /// <summary>Where the visitor is served.</summary>
    public StationSlot? Slot { get; set; }

    public void SetStaff(Unit staff) => Staff = staff;

    public void SetInProgress() => InProgress = true;

    public void Complete() => IsCompleted = true;
}
