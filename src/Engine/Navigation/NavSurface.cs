using System.Numerics;
using Engine.Hosting;

namespace Engine.Navigation;

/// <summary>Where a point sampling landed: the walkable point, its distance from the asked point and its area.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, NavArea Area);

/// <summary>How much of the way to the destination a path covers.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the surface has no walkable ground.</summary>
    Invalid,
    /// <summary>The path ends at the destination (or at the walkable point nearest to it).</summary>
    Complete,
    /// <summary>The destination lies on ground that cannot be reached; the path ends as near to it as it can.</summary>
    Partial,
}

/// <summary>
/// The walkable ground of a scene: polygons and rectangles on the XZ plane, each at its own height, with
/// point sampling and path finding for <see cref="NavAgent"/>s. One surface per runtime lives in
/// <see cref="EngineRuntime.Services"/> (<see cref="Of"/>); agents find it there.
///
/// Paths are found on a grid of <see cref="CellSize"/> cells over the areas and then straightened, so a
/// path bends only where the ground makes it. Areas should not overlap at different heights: the first
/// area that holds a point gives its height. Changing the areas rebuilds the grid on the next query;
/// paths that agents already follow stay as they were.
/// </summary>
public sealed class NavSurface
{
    private readonly List<NavArea> _areas = new();
    private readonly List<float> _cuts = new();
    private NavGrid? _grid;

    public NavSurface(float cellSize = 0.5f)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        CellSize = cellSize;
    }

    /// <summary>The surface of a runtime, created empty on first use.</summary>
    public static NavSurface Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new NavSurface());

    public float CellSize { get; }

    public IReadOnlyList<NavArea> Areas => _areas;

    /// <summary>Adds a walkable polygon whose corners are given as (x, z), at height <paramref name="y"/>.</summary>
    public NavArea AddPolygon(IReadOnlyList<Vector2> pointsXZ, float y = 0f)
    {
        var area = new NavArea(pointsXZ, y);
        _areas.Add(area);
        _grid = null;
        return area;
    }

    /// <summary>Adds a walkable polygon from world points; their mean height is the height of the area.</summary>
    public NavArea AddPolygon(IReadOnlyList<Vector3> points) =>
        AddPolygon(points.Select(p => new Vector2(p.X, p.Z)).ToArray(), points.Count == 0 ? 0f : points.Average(p => p.Y));

    /// <summary>Adds a walkable rectangle of <paramref name="size"/> (along X, along Z) centred on <paramref name="center"/>.</summary>
    public NavArea AddRectangle(Vector3 center, Vector2 size)
    {
        float hx = MathF.Abs(size.X) / 2f, hz = MathF.Abs(size.Y) / 2f;
        return AddPolygon(new[]
        {
            new Vector2(center.X - hx, center.Z - hz),
            new Vector2(center.X + hx, center.Z - hz),
            new Vector2(center.X + hx, center.Z + hz),
            new Vector2(center.X - hx, center.Z + hz),
        }, center.Y);
    }

    public bool Remove(NavArea area)
    {
        if (!_areas.Remove(area)) return false;
        _grid = null;
        return true;
    }

    public void Clear()
    {
        _areas.Clear();
        _grid = null;
    }

    /// <summary>Builds the path grid now rather than on the first path that needs one, so that path is not slow.</summary>
    public void Prepare() => _grid ??= new NavGrid(this, CellSize);

    /// <summary>True when the point's (x, z) lies on some area (its height is not looked at).</summary>
    public bool IsWalkable(Vector3 point) => AreaAt(new Vector2(point.X, point.Z)) is not null;

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (distance measured in 3D, so a point above the
    /// ground samples the ground under it) when it is no farther than <paramref name="radius"/>; else none.
    /// </summary>
    public NavHit? SamplePosition(Vector3 point, float radius)
    {
        if (radius < 0f || float.IsNaN(radius)) return null;
        var p = new Vector2(point.X, point.Z);
        NavHit? best = null;
        foreach (var area in _areas)
        {
            var c = area.ClosestPoint(p);
            var onGround = new Vector3(c.X, area.Y, c.Y);
            float distance = Vector3.Distance(onGround, point);
            if (distance <= radius && (best is null || distance < best.Value.Distance))
                best = new NavHit(onGround, distance, area);
        }
        return best;
    }

    /// <summary>
    /// Finds a way over the ground from <paramref name="from"/> to <paramref name="to"/>; both ends are first
    /// moved to the nearest walkable point. The corners, start and end included, are written to
    /// <paramref name="corners"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (SamplePosition(from, float.MaxValue) is not { } start || SamplePosition(to, float.MaxValue) is not { } end)
            return NavPathStatus.Invalid;

        if (IsStraightWalkable(Flat(start.Position), Flat(end.Position)))
        {
            corners.Add(start.Position);
            corners.Add(end.Position);
            return NavPathStatus.Complete;
        }

        Prepare();
        var grid = _grid!;
        int startCell = grid.NearestCell(Flat(start.Position));
        int endCell = grid.NearestCell(Flat(end.Position));
        if (startCell < 0 || endCell < 0)
        {
            // Ground too narrow for a single cell: walk straight and let the caller see it is partial.
            corners.Add(start.Position);
            corners.Add(end.Position);
            return NavPathStatus.Partial;
        }

        var cells = grid.FindPath(startCell, endCell, out bool reached);
        var points = new List<Vector3>(cells.Count + 2) { start.Position };
        foreach (int cell in cells) points.Add(grid.WorldCenter(cell));
        if (reached) points.Add(end.Position);
        Straighten(points, corners);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>True when every point of the straight line between the two (x, z) points lies on the ground.</summary>
    public bool IsStraightWalkable(Vector2 a, Vector2 b)
    {
        if (AreaAt(a) is null || AreaAt(b) is null) return false;
        // Cut the line where it crosses an edge of any area: between two cuts no edge is crossed, so each
        // piece lies wholly on or wholly off the ground, and its middle tells which.
        var cuts = _cuts;
        cuts.Clear();
        cuts.Add(0f);
        cuts.Add(1f);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        foreach (var area in _areas)
        {
            if (area.Max.X < min.X || area.Min.X > max.X || area.Max.Y < min.Y || area.Min.Y > max.Y) continue;
            var points = area.Points;
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
                if (Crossing(a, b, points[j], points[i]) is { } t) cuts.Add(t);
        }
        if (cuts.Count == 2) return AreaAt(Vector2.Lerp(a, b, 0.5f)) is not null;
        cuts.Sort();
        for (int i = 1; i < cuts.Count; i++)
        {
            if (cuts[i] - cuts[i - 1] < 1e-6f) continue;
            if (AreaAt(Vector2.Lerp(a, b, (cuts[i - 1] + cuts[i]) * 0.5f)) is null) return false;
        }
        return true;
    }

    /// <summary>Where along a-b (0..1) the segment crosses or touches the edge p-q; none when they are apart or parallel.</summary>
    private static float? Crossing(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        var r = b - a;
        var s = q - p;
        float denominator = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denominator) < 1e-12f) return null;
        var ap = p - a;
        float t = (ap.X * s.Y - ap.Y * s.X) / denominator;
        float u = (ap.X * r.Y - ap.Y * r.X) / denominator;
        return t is >= 0f and <= 1f && u is >= -1e-6f and <= 1f + 1e-6f ? t : null;
    }

    internal NavArea? AreaAt(Vector2 p)
    {
        foreach (var area in _areas)
            if (area.Contains(p)) return area;
        return null;
    }

    /// <summary>String pulling: keeps a point only where the line from the last kept point can no longer see the next one.</summary>
    private void Straighten(List<Vector3> points, List<Vector3> corners)
    {
        corners.Add(points[0]);
        int anchor = 0;
        for (int i = 2; i < points.Count; i++)
        {
            if (IsStraightWalkable(Flat(points[anchor]), Flat(points[i]))) continue;
            anchor = i - 1;
            corners.Add(points[anchor]);
        }
        if (points.Count > 1) corners.Add(points[^1]);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
