using FSM;

namespace Units.Staffs;

/// <summary>A worker's machine over its four states; which follows which is the transition data's.</summary>
public sealed class StaffMachine() : Machine(
    new WaitingOrderStatePreset(),
    new MoveToStationStatePreset(),
    new ProcessingOrderStatePreset(),
    new GiveOrderStatePreset());

/// <summary>A state of a worker.</summary>
public abstract class StaffState : State
{
    protected readonly Staff _staff;

    protected StaffState(Staff staff)
    {
        _staff = staff;
    }
}

/// <summary>Idle: walk to the waiting point, face the way it faces, sleep until an order comes.</summary>
public sealed class WaitingOrderState : StaffState
{
    public const float ROTATION_SPEED = 10f;

    public WaitingOrderState(Staff staff)
        : base(staff)
    {
    }

    public override void OnEnter()
    {
        _staff.SetDestination(_staff.WaitingPosition.Position, 0f);
        _staff.ActiveSleepParticle(true);
    }

    public override void OnUpdate()
    {
        if (_staff.DestinationReached) _staff.RotateTo(_staff.WaitingPosition.Rotation, ROTATION_SPEED);
    }

    public override void OnExit() => _staff.ActiveSleepParticle(false);
}

/// <summary>Takes the order (and its slot) and walks to the slot's processing point.</summary>
public sealed class MoveToStationState : StaffState
{
    public MoveToStationState(Staff staff)
        : base(staff)
    {
    }

    public override void OnEnter() => _staff.SetAvialableOrder();

    public override void OnUpdate() => _staff.SetDestination(_staff.ProcessingPosition.Position, 0f);
}

/// <summary>Works on the order for the service time, facing the way the processing point faces.</summary>
public sealed class ProcessingOrderState : StaffState
{
    public const float ROTATION_SPEED = 10f;

    public ProcessingOrderState(Staff staff)
        : base(staff)
    {
    }

    public override void OnEnter() => _staff.BeginProcessing();

    public override void OnUpdate()
    {
        _staff.UpdateProcessing();
        _staff.RotateTo(_staff.ProcessingPosition.Rotation, ROTATION_SPEED);
    }

    public override void OnExit() => _staff.EndProcessing();
}

/// <summary>Hands the finished order over.</summary>
public sealed class GiveOrderState : StaffState
{
    public GiveOrderState(Staff staff)
        : base(staff)
    {
    }

    public override void OnEnter() => _staff.CompleteOrder();
}

/// <summary>The presets of the worker's states: each builds its state for the worker set on the template.</summary>
public abstract class StaffStatePreset<TState>(Func<Staff, TState> create) : StatePreset<Staff, TState>(create)
    where TState : StaffState;

public sealed class WaitingOrderStatePreset() : StaffStatePreset<WaitingOrderState>(staff => new(staff));

public sealed class MoveToStationStatePreset() : StaffStatePreset<MoveToStationState>(staff => new(staff));

public sealed class ProcessingOrderStatePreset() : StaffStatePreset<ProcessingOrderState>(staff => new(staff));

public sealed class GiveOrderStatePreset() : StaffStatePreset<GiveOrderState>(staff => new(staff));

/// <summary>A decision about a worker; false for any owner that is not one.</summary>
public abstract class StaffDecisions : Decision<Staff>;

public sealed class CanTakeOrder : StaffDecisions
{
    public override bool Decide(Staff staff) => staff.AvialableOrders;
}

public sealed class CanProcessingOrder : StaffDecisions
{
    public override bool Decide(Staff staff) => staff.DestinationReached;
}

public sealed class CanGiveOrder : StaffDecisions
{
    public override bool Decide(Staff staff) => staff.CanGiveOrder;
}

public sealed class IsOrderCompleted : StaffDecisions
{
    public override bool Decide(Staff staff) => staff.IsOrderCompleted;
}
