/*
 * Sends five vehicles, cars and horse wagons in turn and three seconds apart, to a snack bar with
 * two slots and four queue places, then expects exactly five hide callbacks.
 */
using Units;
using Units.Transport;

namespace Game.Tests.Traffic;

public sealed class ScratchTests : IDisposable
{
    private readonly TrafficWorld _town = new();

    public void Dispose() => _town.Dispose();

    [Fact]
    public void Many()
    {
        _town.AddStation(StationType.SnackBar, slots: 2, places: 4);
        _town.Hire(StationType.SnackBar);
        _town.Build();
        _town.Run(0.1f);
        int hidden = 0;
        var cars = new List<Vehicle>();
        for (int i = 0; i < 5; i++)
        {
            cars.Add(i % 2 == 0 ? _town.Send<Car>(StationType.SnackBar, _ => hidden++) : _town.Send<HorseWagon>(StationType.SnackBar, _ => hidden++));
            _town.Run(3f);
        }
        _town.Run(150f);
        // Gathered before the assertion because it becomes the failure message: the state of each
        // vehicle, and of each order still listed, shows where a trip got stuck.
        var lines = cars.Select(c => $"{c.GetType().Name} {c.IsBusy} {c.stateMachine?.CurrentPreset?.Key} order prog={c.Order?.InProgress} done={c.Order?.IsCompleted} slot={c.StationSlot?.Name}").ToList();
        foreach (var o in _town.World.OrdersManager.orders) lines.Add($"order staff={o.Staff} prog={o.InProgress} done={o.IsCompleted} slot={o.Slot?.Name}");
        Assert.True(hidden == 5, string.Join("\n", lines));
    }
}
