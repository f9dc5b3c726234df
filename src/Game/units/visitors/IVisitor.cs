using Engine.Scenes;

namespace Units.Visitors;

/// <summary>What the shared visitor states and decisions see of a visitor, vehicle or walker alike.</summary>
public interface IVisitor
{
    StationType TargetStation { get; }

    Transform Transform { get; }

    /// <summary>An order exists and the worker has completed it.</summary>
    bool IsCompleteOrder { get; }

    /// <summary>Served, and the station's bank has room for the payment.</summary>
    bool CanPay { get; }

    /// <summary>Served, but the station's bank is full.</summary>
    bool IsFullBank { get; }

    /// <summary>At the service point of a station where nobody works yet.</summary>
    bool NeedWaitingWorkers { get; }

    /// <summary>At the service point of a station that has workers.</summary>
    bool AvialableWorkers { get; }

    /// <summary>A worker has started on the order.</summary>
    bool InProgressOrder { get; }

    /// <summary>The visitor stands at its service point.</summary>
    bool OnInteractionZone { get; }

    void OnEnterToService();

    void OnBeginProcessing();

    void OnEndProcessing();
}
