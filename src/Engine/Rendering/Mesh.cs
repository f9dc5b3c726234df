using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>An axis-aligned box in the space of a mesh or of the world.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public BoundingBox Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box around this box after <paramref name="transform"/> (eight corners transformed).</summary>
    public BoundingBox Transformed(Matrix4x4 transform)
    {
        var first = Vector3.Transform(Min, transform);
        var result = new BoundingBox(first, first);
        for (int i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            result = result.Encapsulate(Vector3.Transform(corner, transform));
        }
        return result;
    }
}

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates, split into
/// sub-meshes that each take one material slot of a <see cref="MeshRenderer"/>.
/// Front faces wind clockwise when seen from outside (so a triangle a, b, c faces along
/// cross(b - a, c - a) in the left-handed world). Changing any array bumps <see cref="Version"/>,
/// which tells a host to upload the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private readonly List<int[]> _subMeshes = [[]];
    private BoundingBox _bounds;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Raised by every change; hosts keep their uploaded copy while it stays the same.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); Changed(); }
    }

    /// <summary>Normals, one per vertex; empty means the host computes face normals.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Changed(); }
    }

    /// <summary>Vertex colours multiplied with the material's base colour; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; Changed(); }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? []; Changed(); }
    }

    /// <summary>The triangles of sub-mesh 0, three vertex indices each.</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set => SetTriangles(value, 0);
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Changed();
        }
    }

    public BoundingBox Bounds => _bounds;

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(triangles));
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        Changed();
    }

    /// <summary>Total index count over every sub-mesh.</summary>
    public int IndexCount => _subMeshes.Sum(s => s.Length);

    /// <summary>Per-vertex normals as the average of the faces that use each vertex (flat where vertices are not shared).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var n = FaceNormal(_vertices[tris[i]], _vertices[tris[i + 1]], _vertices[tris[i + 2]]);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var b = new BoundingBox(_vertices[0], _vertices[0]);
        foreach (var v in _vertices) b = b.Encapsulate(v);
        _bounds = b;
    }

    /// <summary>Clears every array and sub-mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _colors = [];
        _uv = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _bounds = default;
        Changed();
    }

    /// <summary>The unit normal a front face a, b, c faces (zero for a degenerate triangle).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    private void Changed() => Version++;
}
