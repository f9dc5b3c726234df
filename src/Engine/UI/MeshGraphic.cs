using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// A graphic drawn from a mesh of its own: a triangle strip (or a fan) of points in the rect's space
/// (pivot at the origin, y up), in one colour. Give the points with <see cref="SetVertices"/>, or
/// derive and build them in <see cref="PopulateMesh"/>, which runs again after <see cref="SetMeshDirty"/>.
/// </summary>
public class MeshGraphic : Graphic
{
    private readonly List<Vector2> _vertices = new();
    private bool _dirty = true;

    /// <summary>False: the points form a fan around the first one.</summary>
    public bool IsStrip { get; set; } = true;

    public IReadOnlyList<Vector2> Vertices
    {
        get
        {
            Rebuild();
            return _vertices;
        }
    }

    public void SetVertices(IEnumerable<Vector2> vertices)
    {
        _vertices.Clear();
        _vertices.AddRange(vertices);
        _dirty = false;
    }

    /// <summary>Asks for <see cref="PopulateMesh"/> before the next draw.</summary>
    public void SetMeshDirty() => _dirty = true;

    /// <summary>
    /// A strip along a polyline: two points (left, right) per point of <paramref name="line"/>,
    /// <paramref name="width"/> apart, across the direction of travel.
    /// </summary>
    public static void StripAlong(IReadOnlyList<Vector2> line, float width, List<Vector2> into)
    {
        into.Clear();
        if (line.Count < 2) return;
        float half = width / 2f;
        for (int i = 0; i < line.Count; i++)
        {
            var before = line[Math.Max(i - 1, 0)];
            var after = line[Math.Min(i + 1, line.Count - 1)];
            var d = after - before;
            var n = d.LengthSquared() > 1e-10f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.UnitY;
            into.Add(line[i] + n * half);
            into.Add(line[i] - n * half);
        }
    }

    /// <summary>Builds the points; by default keeps those given with <see cref="SetVertices"/>.</summary>
    protected virtual void PopulateMesh(List<Vector2> vertices) { }

    protected override void OnDraw(in GraphicDrawContext context)
    {
        Rebuild();
        if (_vertices.Count < 3) return;
        var color = PaintColor(context);
        if (color.A <= 0f) return;
        var points = context.Scratch;
        points.Clear();
        foreach (var v in _vertices) points.Add(context.ToScreen(v));
        context.Painter.FillPolygon(CollectionsMarshal.AsSpan(points), color, IsStrip);
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        PopulateMesh(_vertices);
    }
}
