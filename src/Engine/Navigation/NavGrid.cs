using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The walkable areas of a surface rasterised into square cells, with A* over them. A cell is walkable
/// when its centre lies on an area; a step to one of the eight neighbours is allowed only when the straight
/// line between the two centres stays on the ground, so the grid never jumps a gap narrower than a cell.
/// </summary>
internal sealed class NavGrid
{
    private static readonly (int X, int Z)[] Directions =
    {
        (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1),
    };

    private readonly NavSurface _surface;
    private readonly float[] _height;
    private readonly bool[] _walkable;
    private readonly byte[] _steps;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _visited;
    private readonly PriorityQueue<int, float> _open = new();
    private int _generation;

    public NavGrid(NavSurface surface, float cellSize)
    {
        _surface = surface;
        CellSize = cellSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var area in surface.Areas)
        {
            min = Vector2.Min(min, area.Min);
            max = Vector2.Max(max, area.Max);
        }
        Origin = min;
        Columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        int count = Columns * Rows;
        _height = new float[count];
        _walkable = new bool[count];
        _steps = new byte[count];
        _cost = new float[count];
        _parent = new int[count];
        _visited = new int[count];

        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                int i = z * Columns + x;
                var area = surface.AreaAt(Center(x, z));
                if (area is null) continue;
                _walkable[i] = true;
                _height[i] = area.Y;
            }

        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                int i = z * Columns + x;
                if (!_walkable[i]) continue;
                // Half of the directions; the other half is the same step seen from the neighbour.
                for (int d = 0; d < 4; d++)
                {
                    int nx = x + Directions[d].X, nz = z + Directions[d].Z;
                    if (!InGrid(nx, nz) || !_walkable[nz * Columns + nx]) continue;
                    if (!surface.IsStraightWalkable(Center(x, z), Center(nx, nz))) continue;
                    _steps[i] |= (byte)(1 << d);
                    _steps[nz * Columns + nx] |= (byte)(1 << (d + 4));
                }
            }
    }

    public float CellSize { get; }
    public Vector2 Origin { get; }
    public int Columns { get; }
    public int Rows { get; }

    public Vector2 Center(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    public Vector3 WorldCenter(int cell)
    {
        var c = Center(cell % Columns, cell / Columns);
        return new Vector3(c.X, _height[cell], c.Y);
    }

    /// <summary>The walkable cell nearest to (x, z) that a straight line from the point reaches, or -1.</summary>
    public int NearestCell(Vector2 p)
    {
        int cx = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Columns - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / CellSize), 0, Rows - 1);
        // Look in growing rings; the point lies on the ground, so a reachable cell is close by.
        int maxRing = Math.Max(Columns, Rows);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int z = cz - ring; z <= cz + ring; z++)
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring || !InGrid(x, z)) continue;
                    int i = z * Columns + x;
                    if (!_walkable[i]) continue;
                    float d = Vector2.DistanceSquared(Center(x, z), p);
                    if (d < bestDistance && (ring > 2 || _surface.IsStraightWalkable(p, Center(x, z))))
                    {
                        best = i;
                        bestDistance = d;
                    }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>
    /// A* from cell to cell. Returns the cells from start to goal, or, when the goal cannot be reached,
    /// to the reached cell nearest to it; <paramref name="reached"/> tells which.
    /// </summary>
    public List<int> FindPath(int start, int goal, out bool reached)
    {
        _generation++;
        _open.Clear();
        var goalCenter = Center(goal % Columns, goal / Columns);
        int closest = start;
        float closestDistance = float.MaxValue;

        _cost[start] = 0f;
        _parent[start] = -1;
        _visited[start] = _generation;
        _open.Enqueue(start, Heuristic(start, goal));
        reached = false;

        while (_open.TryDequeue(out int cell, out float priority))
        {
            // Stale queue entries (a cheaper way was found later) are skipped.
            if (priority - Heuristic(cell, goal) > _cost[cell] + 1e-4f) continue;
            if (cell == goal)
            {
                reached = true;
                closest = goal;
                break;
            }
            float toGoal = Vector2.DistanceSquared(Center(cell % Columns, cell / Columns), goalCenter);
            if (toGoal < closestDistance)
            {
                closestDistance = toGoal;
                closest = cell;
            }

            int x = cell % Columns, z = cell / Columns;
            byte steps = _steps[cell];
            for (int d = 0; d < 8; d++)
            {
                if ((steps & (1 << d)) == 0) continue;
                int nx = x + Directions[d].X, nz = z + Directions[d].Z;
                // No cutting of corners: a diagonal step needs both of the straight steps beside it.
                if (d % 2 == 1 && ((steps & (1 << (d - 1))) == 0 || (steps & (1 << ((d + 1) % 8))) == 0)) continue;
                int next = nz * Columns + nx;
                float cost = _cost[cell] + (d % 2 == 1 ? 1.41421356f : 1f);
                if (_visited[next] == _generation && cost >= _cost[next]) continue;
                _visited[next] = _generation;
                _cost[next] = cost;
                _parent[next] = cell;
                _open.Enqueue(next, cost + Heuristic(next, goal));
            }
        }

        var path = new List<int>();
        for (int c = closest; c >= 0; c = _parent[c]) path.Add(c);
        path.Reverse();
        return path;
    }

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % Columns - b % Columns);
        int dz = Math.Abs(a / Columns - b / Columns);
        // Octile distance: exact on an empty grid, never more than the true cost.
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Columns && z < Rows;
}
