using Engine.Scenes;
using Units;

namespace Orders;

/// <summary>
/// The open orders of the stage scene, in creation order, and who may take which: a worker looks only at
/// orders of its own station kind that nobody has taken, at the slot it holds itself or at a slot no
/// worker holds. Every paid order is closed here and raises <see cref="OnServedOrder"/>.
/// </summary>
public sealed class OrdersManager : Component
{
    public List<Order> orders = new();

    /// <summary>Raised once per paid order (and by the QA console's serve command).</summary>
    public event Action? OnServedOrder;

    public void CreateOrder(Order order) => orders.Add(order);

    public bool AvialableOrders(Staff staff)
    {
        foreach (var order in orders)
            if (order.StationType == staff.StationType && canGetOrder(order, staff)) return true;
        return false;
    }

    /// <summary>Untaken, and at a slot the unit holds itself or that no unit of its class holds.</summary>
    public bool canGetOrder(Order order, Unit unit) =>
        order.Staff is null && (order.Slot is not { } slot || slot.Contains(unit) || !slot.IsReserved(unit));

    /// <summary>The oldest order the worker may take, now taken by it; none when there is none.</summary>
    public Order? GetOrder(Staff staff)
    {
        if (!AvialableOrders(staff)) return null;
        foreach (var order in orders)
        {
            if (order.StationType != staff.StationType || !canGetOrder(order, staff)) continue;
            order.SetStaff(staff);
            return order;
        }
        return null;
    }

    /// <summary>Closes a paid order: completed, out of the list, then the event. An order not in the list does nothing.</summary>
    public void CompleteOrder(Order order)
    {
        if (!orders.Contains(order)) return;
        order.IsCompleted = true;
        orders.Remove(order);
        OnServedOrder?.Invoke();
    }

    /// <summary>Counts a served visitor without an order (the QA console's command).</summary>
    public void OnServedVisitor() => OnServedOrder?.Invoke();
}
