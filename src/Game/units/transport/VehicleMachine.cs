using Engine.DI;
using FSM;

namespace Units.Transport;

/// <summary>
/// The vehicle's state machine. Its graphs (behaviour 0: served in place; behaviour 1: the driver walks in)
/// are transition data under this class's name; the states are registered in a fixed order.
/// </summary>
public sealed class VehicleMachine : Machine
{
    private readonly MoveToQuequePreset _moveToQuequePreset = new();
    private readonly WaitingQueuePreset _waitingQueuePreset = new();
    private readonly MoveToServicePreset _moveToServicePreset = new();
    private readonly WaitingWorkerPreset _waitingWorkerPreset = new();
    private readonly WaititngServicePreset _waititngServicePreset = new();
    private readonly ProcessingPreset _processingPreset = new();
    private readonly WaitingDriverPreset _waitingDriverPreset = new();
    private readonly WaitingPayPreset _waitingPayPreset = new();
    private readonly PayPreset _payPreset = new();
    private readonly LeavePreset _leavePreset = new();

    public MoveToQuequePreset MoveToQuequePreset => _moveToQuequePreset;
    public WaitingQueuePreset WaitingQueuePreset => _waitingQueuePreset;
    public MoveToServicePreset MoveToServicePreset => _moveToServicePreset;
    public WaitingWorkerPreset WaitingWorkerPreset => _waitingWorkerPreset;
    public WaititngServicePreset WaititngServicePreset => _waititngServicePreset;
    public ProcessingPreset ProcessingPreset => _processingPreset;
    public WaitingDriverPreset WaitingDriverPreset => _waitingDriverPreset;
    public WaitingPayPreset WaitingPayPreset => _waitingPayPreset;
    public PayPreset PayPreset => _payPreset;
    public LeavePreset LeavePreset => _leavePreset;

    /// <summary>Sets the owning vehicle on every preset, as the template does.</summary>
    public void SetVehicle(Vehicle vehicle)
    {
        _moveToQuequePreset.vehicle = vehicle;
        _waitingQueuePreset.vehicle = vehicle;
        _moveToServicePreset.vehicle = vehicle;
        _waitingWorkerPreset.vehicle = vehicle;
        _waititngServicePreset.visitor = vehicle;
        _processingPreset.unit = vehicle;
        _waitingDriverPreset.vehicle = vehicle;
        _waitingPayPreset.vehicle = vehicle;
        _payPreset.vehicle = vehicle;
        _leavePreset.vehicle = vehicle;
    }

    public override void Init(ICharacter character, int behaviour)
    {
        AddState(_moveToQuequePreset);
        AddState(_waitingQueuePreset);
        AddState(_moveToServicePreset);
        AddState(_waitingWorkerPreset);
        AddState(_waititngServicePreset);
        AddState(_processingPreset);
        AddState(_waitingDriverPreset);
        AddState(_waitingPayPreset);
        AddState(_payPreset);
        AddState(_leavePreset);
        base.Init(character, behaviour);
    }
}

/// <summary>The base of the vehicle's presets: the vehicle set on the template and the state built for it.</summary>
public abstract class VehiclePreset<TState> : StatePreset where TState : VehicleState
{
    public Vehicle? vehicle;
    private TState? _state;

    public override State State => _state ?? throw new InvalidOperationException($"{GetType().Name} was not initialised.");

    public override void Init(DiContainer? container)
    {
        _state = Create(vehicle ?? throw new InvalidOperationException($"{GetType().Name} has no vehicle set."));
        container?.Inject(_state);
    }

    protected abstract TState Create(Vehicle vehicle);
}

public sealed class MoveToQuequePreset : VehiclePreset<MoveToQueque>
{
    protected override MoveToQueque Create(Vehicle vehicle) => new(vehicle);
}

public sealed class WaitingQueuePreset : VehiclePreset<WaitingQueue>
{
    protected override WaitingQueue Create(Vehicle vehicle) => new(vehicle);
}

public sealed class MoveToServicePreset : VehiclePreset<MoveToService>
{
    protected override MoveToService Create(Vehicle vehicle) => new(vehicle);
}

public sealed class WaitingWorkerPreset : VehiclePreset<WaitingWorker>
{
    protected override WaitingWorker Create(Vehicle vehicle) => new(vehicle);
}

public sealed class WaitingDriverPreset : VehiclePreset<WaitingDriver>
{
    protected override WaitingDriver Create(Vehicle vehicle) => new(vehicle);
}

public sealed class WaitingPayPreset : VehiclePreset<WaitingPay>
{
    protected override WaitingPay Create(Vehicle vehicle) => new(vehicle);
}

public sealed class PayPreset : VehiclePreset<Pay>
{
    protected override Pay Create(Vehicle vehicle) => new(vehicle);
}

public sealed class LeavePreset : VehiclePreset<Leave>
{
    protected override Leave Create(Vehicle vehicle) => new(vehicle);
}

/// <summary>A decision about a vehicle; false for any owner that is not one.</summary>
public abstract class VehicleDecision : Decision
{
    public override bool Decide(ICharacter character) => character is Vehicle vehicle && Decide(vehicle);

    public abstract bool Decide(Vehicle vehicle);
}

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
