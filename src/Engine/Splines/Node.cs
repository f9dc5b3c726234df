using System.Globalization;
using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// A named junction where one or more splines meet. Each connection names a spline and where on it the
/// junction lies: at one of its control points (the percent follows the spline when it is rebuilt) or at
/// a fixed percent. Followers report the connections they pass.
/// </summary>
public sealed class Node
{
    private readonly List<NodeConnection> _connections = new();

    public Node(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<NodeConnection> Connections => _connections;

    /// <summary>Where the junction is: the place of its first connection on its spline.</summary>
    public Vector3 Position => _connections.Count == 0 ? Vector3.Zero : _connections[0].Spline.EvaluatePosition(_connections[0].Percent);

    /// <summary>Connects the node to <paramref name="spline"/> at its control point <paramref name="pointIndex"/>.</summary>
    public NodeConnection Connect(Spline spline, int pointIndex)
    {
        ArgumentNullException.ThrowIfNull(spline);
        if (pointIndex < 0 || pointIndex >= spline.PointCount)
            throw new ArgumentOutOfRangeException(nameof(pointIndex), $"Spline '{spline.Name}' has no point {pointIndex}.");
        return Add(new NodeConnection(this, spline, pointIndex, 0));
    }

    /// <summary>Connects the node to <paramref name="spline"/> at a fixed percent of it.</summary>
    public NodeConnection ConnectAt(Spline spline, double percent)
    {
        ArgumentNullException.ThrowIfNull(spline);
        if (double.IsNaN(percent)) throw new ArgumentOutOfRangeException(nameof(percent));
        percent = Math.Clamp(percent, 0, 1);
        // On a closed spline the end is the start again; keep one number for that place.
        if (spline.Closed && percent >= 1) percent = 0;
        return Add(new NodeConnection(this, spline, -1, percent));
    }

    /// <summary>The first connection to <paramref name="spline"/>, or null.</summary>
    public NodeConnection? GetConnection(Spline spline)
    {
        foreach (var c in _connections)
            if (c.Spline == spline) return c;
        return null;
    }

    public bool HasConnection(Spline spline) => GetConnection(spline) is not null;

    /// <summary>Removes every connection to <paramref name="spline"/>.</summary>
    public void Disconnect(Spline spline)
    {
        for (int i = _connections.Count - 1; i >= 0; i--)
        {
            if (_connections[i].Spline != spline) continue;
            spline.RemoveConnection(_connections[i]);
            _connections.RemoveAt(i);
        }
    }

    public override string ToString() => Name;

    private NodeConnection Add(NodeConnection connection)
    {
        connection.Refresh();
        _connections.Add(connection);
        connection.Spline.AddConnection(connection);
        return connection;
    }
}

/// <summary>One spline of a junction and where the junction lies on it.</summary>
public sealed class NodeConnection
{
    internal NodeConnection(Node node, Spline spline, int pointIndex, double percent)
    {
        Node = node;
        Spline = spline;
        PointIndex = pointIndex;
        Percent = percent;
    }

    public Node Node { get; }
    public Spline Spline { get; }

    /// <summary>The control point at the junction, or -1 for a connection placed at a percent.</summary>
    public int PointIndex { get; }

    /// <summary>Where on <see cref="Spline"/> the junction lies.</summary>
    public double Percent { get; private set; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Node.Name} on {Spline.Name} at {Percent:0.###}");

    internal void Refresh()
    {
        if (PointIndex < 0) return;
        double p = Spline.GetPointPercent(Math.Min(PointIndex, Math.Max(Spline.PointCount - 1, 0)));
        Percent = Spline.Closed && p >= 1 ? 0 : p;
    }
}
