/*
 * Checks how a slot is reserved and how a station picks a free one. Reservations go by the unit's
 * exact class, so the small unit classes here exist only to be different types. A slot is free for
 * a unit once it is built and no unit of the same class holds it; units of other classes do not
 * block it. Stations and slots are put together by hand on bare game objects, with no stage around
 * them.
 */
using Engine.Hosting;
using Engine.Scenes;
using Stations;
using Units;

namespace Game.Tests.Stations;

public class StationSlotTests
{
    /// <summary>
    /// Holds the empty overrides once, so the classes below differ in nothing but their type.
    /// </summary>
    private abstract class TestUnit : Unit
    {
        protected override void OnShow()
        {
        }

        protected override void OnHide()
        {
        }
    }

    private sealed class TestCar : TestUnit;

    private sealed class TestWagon : TestUnit;

    private sealed class TestWorker : TestUnit;

    /// <summary>
    /// Created before each test body, as the game objects below are made without being given a
    /// runtime.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private static T Make<T>() where T : TestUnit, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    private static StationSlot Slot()
    {
        var slot = new GameObject("Slot").AddComponent<StationSlot>();
        // All three points share the slot's own transform, so none is left null.
        slot.ProcessingPoint = slot.WaitingPoint = slot.VisitorWaitingPoint = slot.Transform;
        return slot;
    }

    [Fact]
    public void A_slot_is_held_per_exact_unit_class()
    {
        var slot = Slot();
        var car = Make<TestCar>();
        slot.Reserve(car);
        // Reserving the same car again must not add a second entry.
        slot.Reserve(car);

        Assert.Single(slot.ReservedUnits);
        Assert.True(slot.Contains(car));
        // IsReserved asks about the class, so a car that holds nothing still gets true, while
        // Contains asks about that very unit.
        Assert.True(slot.IsReserved(Make<TestCar>()));
        Assert.False(slot.Contains(Make<TestCar>()));
        Assert.False(slot.IsReserved(Make<TestWagon>()));
        Assert.True(slot.IsReserved<TestCar>());
        Assert.False(slot.IsReserved<TestWorker>());
        // The base class does not match, although the car derives from it.
        Assert.False(slot.IsReserved<Unit>());

        slot.Unreserve(car);
        slot.Unreserve(car);
        Assert.False(slot.IsReserved<TestCar>());
    }

    [Fact]
    public void Free_slots_skip_unbuilt_slots_and_slots_held_by_the_same_class()
    {
        var station = new GameObject("Station").AddComponent<Station>();
        var slots = Enumerable.Range(0, 3).Select(_ => Slot()).ToList();
        station.slots.AddRange(slots);
        var car = Make<TestCar>();
        // Three slots exist, but none is built yet.
        Assert.Null(station.GetFreeSlot(car));
        Assert.False(station.AvialableFreeSlots<TestCar>());

        slots[0].SetAsBuilded();
        slots[1].SetAsBuilded();
        // For a car this leaves slot 1 alone: slot 0 has another car, slot 1 has only a wagon,
        // slot 2 is unbuilt.
        slots[0].Reserve(Make<TestCar>());
        slots[1].Reserve(Make<TestWagon>());

        // The pick is random, so it is repeated to expose a wrong slot that turns up only
        // sometimes.
        for (int i = 0; i < 20; i++) Assert.Same(slots[1], station.GetFreeSlot(car));
        Assert.True(station.AvialableFreeSlots<TestCar>());
        slots[1].Reserve(Make<TestCar>());
        Assert.Null(station.GetFreeSlot(car));
        Assert.False(station.AvialableFreeSlots<TestCar>());
        Assert.True(station.AvialableFreeSlots<TestWorker>());
    }

    [Fact]
    public void Two_free_slots_are_each_picked_about_half_of_the_time()
    {
        var station = new GameObject("Station").AddComponent<Station>();
        var a = Slot();
        var b = Slot();
        station.slots.AddRange([a, b]);
        a.SetAsBuilded();
        b.SetAsBuilded();
        var car = Make<TestCar>();
        int first = Enumerable.Range(0, 2000).Count(_ => station.GetFreeSlot(car) == a);
        // A fair pick gives about 1000 of 2000 with a standard deviation near 22, so a margin of
        // 150 practically never fails by chance.
        Assert.InRange(first, 850, 1150);
    }

    /// <summary>
    /// With three slots the last index is 2, so 7 becomes 2 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void Slot_lookup_by_index_clamps_to_the_list(int index, int expected)
    {
        var station = new GameObject("Station").AddComponent<Station>();
        station.slots.AddRange([Slot(), Slot(), Slot()]);
        Assert.Same(station.slots[expected], station.GetStationSlotByIndex(index));
        Assert.Equal(expected, station.GetIndexBySlot(station.slots[expected]));
        // The reverse lookup does not clamp: a slot of no station gives -1.
        Assert.Equal(-1, station.GetIndexBySlot(Slot()));
    }
}
