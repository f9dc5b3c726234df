using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// One walkable piece of ground: a simple polygon (convex or not) in the XZ plane at height <see cref="Y"/>.
/// Areas of a surface may touch or overlap; the walkable ground is their union.
/// </summary>
public sealed class NavArea
{
    private const float EdgeTolerance = 1e-4f;
    private readonly Vector2[] _points;

    internal NavArea(IReadOnlyList<Vector2> pointsXZ, float y)
    {
        if (pointsXZ.Count < 3) throw new ArgumentException("A walkable area needs at least three corners.", nameof(pointsXZ));
        _points = pointsXZ.ToArray();
        Y = y;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Min = min;
        Max = max;
    }

    /// <summary>The corners in order, as (x, z).</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The height of the ground of this area.</summary>
    public float Y { get; }

    /// <summary>Lower corner of the bounding box in XZ.</summary>
    public Vector2 Min { get; }

    /// <summary>Upper corner of the bounding box in XZ.</summary>
    public Vector2 Max { get; }

    /// <summary>True when (x, z) lies inside the polygon or on its edge.</summary>
    public bool Contains(Vector2 p)
    {
        if (p.X < Min.X - EdgeTolerance || p.X > Max.X + EdgeTolerance || p.Y < Min.Y - EdgeTolerance || p.Y > Max.Y + EdgeTolerance)
            return false;
        bool inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        // Points on an edge count as inside, so a point sampled onto the border is walkable.
        return inside || Vector2.DistanceSquared(ClosestOnBorder(p), p) <= EdgeTolerance * EdgeTolerance;
    }

    /// <summary>The point of the area nearest to (x, z): the point itself when inside, else the nearest border point.</summary>
    public Vector2 ClosestPoint(Vector2 p) => Contains(p) ? p : ClosestOnBorder(p);

    private Vector2 ClosestOnBorder(Vector2 p)
    {
        var best = _points[0];
        float bestDistance = float.MaxValue;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var c = ClosestOnSegment(_points[j], _points[i], p);
            float d = Vector2.DistanceSquared(c, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }
}
