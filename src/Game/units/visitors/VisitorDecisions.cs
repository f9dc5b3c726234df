/*
 * Puts yes-or-no questions about a visitor to a state machine, one question to a class. Each
 * Decide hands back one flag of the visitor it is given and keeps nothing between calls, so an
 * answer is only as fresh as that flag.
 */
using FSM;

namespace Units.Visitors;

/// <summary>A decision about a visitor; false for any owner that is not one.</summary>
public abstract class VisitorDecision : Decision<IVisitor>;

public sealed class AvialableWorker : VisitorDecision
{
    public override bool Decide(IVisitor visitor) => visitor.AvialableWorkers;
}

public sealed class CanPay : VisitorDecision
{
    public override bool Decide(IVisitor visitor) => visitor.CanPay;
}

public sealed class InProgressOrder : VisitorDecision
{
    public override bool Decide(IVisitor visitor) => visitor.InProgressOrder;
}

public sealed class IsCompleteOrder : VisitorDecision
{
    public override bool Decide(IVisitor visitor) => visitor.IsCompleteOrder;
}

public sealed class IsFullBank : VisitorDecision
{
    public override bool Decide(IVisitor visitor) => visitor.IsFullBank;
}

/// <summary>
/// Reads its own flag, NeedWaitingWorkers; it is not worked out as the opposite of what
/// AvialableWorker reads.
/// </summary>
public sealed class NeedWaitingWorker : VisitorDecision
{
    public override bool Decide(IVisitor visitor) => visitor.NeedWaitingWorkers;
}

public sealed class OnInteractionZone : VisitorDecision
{
    public override bool Decide(IVisitor visitor) => visitor.OnInteractionZone;
}
