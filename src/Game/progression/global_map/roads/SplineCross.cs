using Engine.Scenes;
using Engine.Splines;

namespace GlobalMapSystem;

/// <summary>One junction of the map roads: the roads that meet here and the node that says where on each of them.</summary>
public sealed class SplineCross : Component
{
    public List<Spline> Splines = new();
    public Node Node = new("Junction");

    /// <summary>Where on <paramref name="spline"/> the junction lies; 0 for a road the node does not connect.</summary>
    public double GetNodePrecent(Spline spline) => Node.GetConnection(spline)?.Percent ?? 0.0;

    public List<NodeConnection> GetNodeConnections() => Node.Connections.ToList();
}
