using FSM;

namespace Units.Transport;

/// <summary>
/// The vehicle's state machine. Its graphs (behaviour 0: served in place; behaviour 1: the driver walks in)
/// are transition data under this class's name; the states are registered in a fixed order.
/// </summary>
public sealed class VehicleMachine() : Machine(
    new MoveToQuequePreset(),
    new WaitingQueuePreset(),
    new MoveToServicePreset(),
    new WaitingWorkerPreset(),
    new WaititngServicePreset(),
    new ProcessingPreset(),
    new WaitingDriverPreset(),
    new WaitingPayPreset(),
    new PayPreset(),
    new LeavePreset());

/// <summary>The base of the vehicle's presets: each builds its state for the vehicle set on the template.</summary>
public abstract class VehiclePreset<TState>(Func<Vehicle, TState> create) : StatePreset<Vehicle, TState>(create)
    where TState : VehicleState;

public sealed class MoveToQuequePreset() : VehiclePreset<MoveToQueque>(vehicle => new(vehicle));

public sealed class WaitingQueuePreset() : VehiclePreset<WaitingQueue>(vehicle => new(vehicle));

public sealed class MoveToServicePreset() : VehiclePreset<MoveToService>(vehicle => new(vehicle));

public sealed class WaitingWorkerPreset() : VehiclePreset<WaitingWorker>(vehicle => new(vehicle));

public sealed class WaitingDriverPreset() : VehiclePreset<WaitingDriver>(vehicle => new(vehicle));

public sealed class WaitingPayPreset() : VehiclePreset<WaitingPay>(vehicle => new(vehicle));

public sealed class PayPreset() : VehiclePreset<Pay>(vehicle => new(vehicle));

public sealed class LeavePreset() : VehiclePreset<Leave>(vehicle => new(vehicle));

/// <summary>A decision about a vehicle; false for any owner that is not one.</summary>
public abstract class VehicleDecision : Decision<Vehicle>;

public sealed class OnQueue : VehicleDecision
{
    public override bool Decide(Vehicle vehicle) => vehicle.OnQueueZone;
}

public sealed class AvialableSlot : VehicleDecision
{
    public override bool Decide(Vehicle vehicle) => vehicle.AvialableSlot;
}

public sealed class DriverOnBoard : VehicleDecision
{
    public override bool Decide(Vehicle vehicle) => vehicle.DriveOnBoard;
}

public sealed class IsPayed : VehicleDecision
{
    public override bool Decide(Vehicle vehicle) => vehicle.IsPayed;
}
