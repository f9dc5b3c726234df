using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle of grid cells, inclusive.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    public long CellCount => (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);
}

/// <summary>
/// The broad phase: a sparse uniform grid of square columns over the ground plane (X and Z), each listing
/// the colliders whose bounds reach into it. The stage is flat and wide, so columns of any height keep
/// the cells few. Colliders wider than <see cref="MaxCellsPerCollider"/> cells (ground, water) are kept
/// apart and tested by every query.
/// </summary>
internal sealed class ColumnGrid
{
    public const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly float _inverseCellSize;

    public ColumnGrid(float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be positive.");
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>The cells that ever held a collider (it only grows), to bound rays of endless length.</summary>
    public CellRange Occupied { get; private set; } = new(0, 0, -1, -1);

    public bool IsEmpty => Occupied.MaxX < Occupied.MinX;

    public int CellOf(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate * _inverseCellSize, -1e9f, 1e9f));

    public CellRange RangeOf(Vector3 min, Vector3 max) => new(CellOf(min.X), CellOf(min.Z), CellOf(max.X), CellOf(max.Z));

    public List<Collider>? Cell(int x, int z) => _cells.GetValueOrDefault(Key(x, z));

    public void Insert(Collider collider, CellRange range)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = new List<Collider>(4);
                    _cells[key] = list;
                }
                list.Add(collider);
            }
        var o = Occupied;
        Occupied = IsEmpty
            ? range
            : new CellRange(Math.Min(o.MinX, range.MinX), Math.Min(o.MinZ, range.MinZ), Math.Max(o.MaxX, range.MaxX), Math.Max(o.MaxZ, range.MaxZ));
    }

    public void Remove(Collider collider, CellRange range)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int z = range.MinZ; z <= range.MaxZ; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(collider);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
