using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Builds flat-shaded meshes face by face: every triangle gets its own three vertices with the face's
/// normal, which gives the faceted low-poly look. Faces are given clockwise as seen from outside.
/// Whole meshes can be added under a transform, so a building made of boxes, cones and wedges
/// becomes one mesh (and one draw).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color) =>
        AddTriangle(a, b, c, color, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = Mesh.FaceNormal(a, b, c);
        if (n == Vector3.Zero) return this;
        Add(a, n, color, uvA);
        Add(b, n, color, uvB);
        Add(c, n, color, uvC);
        return this;
    }

    /// <summary>A flat quad a, b, c, d in clockwise order seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0));
        AddTriangle(a, c, d, color, new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1));
        return this;
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> moved by <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var verts = mesh.Vertices;
        var colors = mesh.Colors;
        var uv = mesh.Uv;
        // A mirroring transform turns the winding inside out; swap two corners to keep faces outward.
        bool mirrored = transform.GetDeterminant() < 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int i0 = tris[i], i1 = mirrored ? tris[i + 2] : tris[i + 1], i2 = mirrored ? tris[i + 1] : tris[i + 2];
                var color = colors.Length == verts.Length ? colors[i0] * tint : tint;
                var t0 = uv.Length == verts.Length ? uv[i0] : Vector2.Zero;
                var t1 = uv.Length == verts.Length ? uv[i1] : Vector2.Zero;
                var t2 = uv.Length == verts.Length ? uv[i2] : Vector2.Zero;
                AddTriangle(Vector3.Transform(verts[i0], transform), Vector3.Transform(verts[i1], transform), Vector3.Transform(verts[i2], transform), color, t0, t1, t2);
            }
        }
        return this;
    }

    /// <summary>Adds <paramref name="mesh"/> scaled, rotated and placed (in that order).</summary>
    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public MeshBuilder Add(Mesh mesh, Vector3 position, Color tint) => Add(mesh, Matrix4x4.CreateTranslation(position), tint);

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Uv = _uv.ToArray(),
        };
        mesh.Triangles = _triangles.ToArray();
        return mesh;
    }

    private void Add(Vector3 p, Vector3 n, Color color, Vector2 uv)
    {
        _triangles.Add(_vertices.Count);
        _vertices.Add(p);
        _normals.Add(n);
        _colors.Add(color);
        _uv.Add(uv);
    }
}
