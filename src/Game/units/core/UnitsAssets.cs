using Engine.Content;
using FSM.Data;
using Units.Staffs;
using Units.Visitors;

namespace Units;

/// <summary>The decision assets of the units' state machines, and where their transition data lives.</summary>
public static class UnitsAssets
{
    public const string TransitionsPath = "Configs/Fsm/UnitsTransitionsData";

    public static FsmAssetRegistry CreateRegistry() => new FsmAssetRegistry()
        .Add(new AvialableWorker())
        .Add(new CanPay())
        .Add(new InProgressOrder())
        .Add(new IsCompleteOrder())
        .Add(new IsFullBank())
        .Add(new NeedWaitingWorker())
        .Add(new OnInteractionZone())
        .Add(new CanTakeOrder())
        .Add(new CanProcessingOrder())
        .Add(new CanGiveOrder())
        .Add(new IsOrderCompleted())
        .Add(new Transport.OnQueue())
        .Add(new Transport.AvialableSlot())
        .Add(new Transport.DriverOnBoard())
        .Add(new Transport.IsPayed())
        .Add(new AvialableInterationZone())
        .Add(new CanSeatToVehicle());

    /// <summary>Reads the units' transition data from the content folder.</summary>
    public static TransitionsData LoadTransitions(IContentLoader content) =>
        TransitionsDataReader.Load(content, TransitionsPath, CreateRegistry());
}
