using System.Numerics;
using Engine.Navigation;

namespace Units;

/// <summary>
/// Lays the ground people walk on as rectangles: a stretch of land with the footprints of the buildings left
/// out, so walkers go round the buildings and points set inside one snap to the walkable ground in front of it.
/// </summary>
public static class WalkableGround
{
    /// <summary>Adds to <paramref name="surface"/> the rectangle from <paramref name="min"/> to <paramref name="max"/> (X, Z) minus <paramref name="obstacles"/>.</summary>
    public static void Lay(NavSurface surface, Vector2 min, Vector2 max, IReadOnlyList<(Vector2 Min, Vector2 Max)> obstacles)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var xs = new SortedSet<float> { min.X, max.X };
        foreach (var (low, high) in obstacles)
        {
            if (low.X > min.X && low.X < max.X) xs.Add(low.X);
            if (high.X > min.X && high.X < max.X) xs.Add(high.X);
        }
        float? previous = null;
        foreach (float x in xs)
        {
            if (previous is { } x0) LayStrip(surface, x0, x, min.Y, max.Y, obstacles);
            previous = x;
        }
    }

    /// <summary>One strip between two obstacle edges: the stretches along Z that no obstacle covers.</summary>
    private static void LayStrip(NavSurface surface, float x0, float x1, float z0, float z1, IReadOnlyList<(Vector2 Min, Vector2 Max)> obstacles)
    {
        var blocked = obstacles
            .Where(o => o.Min.X < x1 && o.Max.X > x0 && o.Min.Y < z1 && o.Max.Y > z0)
            .Select(o => (From: MathF.Max(o.Min.Y, z0), To: MathF.Min(o.Max.Y, z1)))
            .OrderBy(b => b.From);
        float z = z0;
        foreach (var (from, to) in blocked)
        {
            if (from > z) Add(surface, x0, x1, z, from);
            z = MathF.Max(z, to);
        }
        if (z < z1) Add(surface, x0, x1, z, z1);
    }

    private static void Add(NavSurface surface, float x0, float x1, float z0, float z1)
    {
        if (x1 - x0 < 1e-3f || z1 - z0 < 1e-3f) return;
        surface.AddRectangle(new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new Vector2(x1 - x0, z1 - z0));
    }
}
