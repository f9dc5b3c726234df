/*
 * Tests which orders a worker may see and take, and what closing an order does. Two stations, a
 * snack bar and a bar, are added before the world is built. The helpers then place workers at
 * slots and open orders at slots. The tests ask OrdersManager for an order directly, or let a
 * worker pick one through SetAvialableOrder.
 */
using System.Numerics;
using Orders;
using Stations;
using Units;

namespace Game.Tests.Units;

public sealed class OrderRulesTests : IDisposable
{
    private readonly UnitsWorld _world = new();
    private readonly Station _snackBar;
    private readonly Station _bar;

    public OrderRulesTests()
    {
        _snackBar = _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _bar = _world.AddStation(StationType.Bar, new Vector3(0f, 0f, 15f));
        _world.Build();
    }

    public void Dispose() => _world.Dispose();

    private OrdersManager Orders => _world.OrdersManager;

    /// <summary>A worker of the kind holding slot <paramref name="slot"/> of its station (or none).</summary>
    private Staff Worker(StationType kind, int? slot)
    {
        var staff = _world.UnitsManager.Spawn<Staff>();
        staff.Show(Vector3.Zero, Vector3.Zero, kind, null);
        var station = kind == StationType.Bar ? _bar : _snackBar;
        staff.SetSlot(slot is { } index ? station.slots[index] : null);
        return staff;
    }

    /// <summary>
    /// Registers an order that has no worker yet. The order in which Open is called decides which
    /// order counts as the older one.
    /// </summary>
    private Order Open(Station station, int slot)
    {
        var order = new Order(station.Type, station.slots[slot]);
        Orders.CreateOrder(order);
        return order;
    }

    [Fact]
    public void A_worker_gets_the_older_of_two_open_orders_at_free_slots_and_takes_it()
    {
        var older = Open(_snackBar, 1);
        Open(_snackBar, 2);
        var worker = Worker(StationType.SnackBar, null);

        Assert.True(Orders.AvialableOrders(worker));
        Assert.Same(older, Orders.GetOrder(worker));
        // GetOrder does more than look up: it also assigns the worker to the order it returns.
        Assert.Same(worker, older.Staff);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void An_order_at_a_slot_held_by_another_worker_is_invisible(int orderSlot, bool visible)
    {
        // Another worker holds slot 1, which hides the order there. Slot 0 is held by the asking
        // worker itself and slot 2 by nobody, so orders at those two are visible.
        Worker(StationType.SnackBar, 1);
        var idle = Worker(StationType.SnackBar, 0);
        var order = Open(_snackBar, orderSlot);

        Assert.Equal(visible, Orders.AvialableOrders(idle));
        Assert.Equal(visible ? order : null, Orders.GetOrder(idle));
    }

    [Fact]
    public void A_taken_order_and_orders_of_other_kinds_are_never_offered()
    {
        var taken = Open(_snackBar, 2);
        // The snack bar order already has a worker and the other order belongs to the bar, so
        // nothing is left for a snack bar worker. The last check shows that the bar order is open
        // to its own kind.
        taken.SetStaff(Worker(StationType.SnackBar, null));
        Open(_bar, 0);
        var worker = Worker(StationType.SnackBar, 0);

        Assert.False(Orders.AvialableOrders(worker));
        Assert.Null(Orders.GetOrder(worker));
        Assert.True(Orders.AvialableOrders(Worker(StationType.Bar, null)));
    }

    [Fact]
    public void Closing_an_order_raises_the_served_event_once_and_the_console_command_leaves_the_list()
    {
        int served = 0;
        Orders.OnServedOrder += () => served++;
        var order = Open(_snackBar, 0);
        var other = Open(_snackBar, 1);

        Orders.CompleteOrder(order);
        // Neither a second completion nor an order that was never registered may raise the event,
        // so the count stays at 1.
        Orders.CompleteOrder(order);
        Orders.CompleteOrder(new Order(StationType.SnackBar, _snackBar.slots[2]));
        Assert.Equal(1, served);
        Assert.True(order.IsCompleted);
        Assert.Equal([other], Orders.orders);

        // This call raises the served event without naming an order, so the open one must stay in
        // the list.
        Orders.OnServedVisitor();
        Assert.Equal(2, served);
        Assert.Equal([other], Orders.orders);
    }

    [Fact]
    public void Taking_an_order_at_another_slot_gives_up_the_held_slot_and_reserves_the_new_one()
    {
        var worker = Worker(StationType.SnackBar, 0);
        var order = Open(_snackBar, 2);

        worker.SetAvialableOrder();

        Assert.Same(order, worker.ActiveOrder);
        Assert.Same(_snackBar.slots[2], worker.ActiveSlot);
        // Both sides have to change: if the old slot still contained the worker, orders there
        // would stay hidden from the others.
        Assert.False(_snackBar.slots[0].Contains(worker));
        Assert.True(_snackBar.slots[2].Contains(worker));
    }
}
