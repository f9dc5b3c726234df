using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// The uploaded copies of the engine's meshes: one Raylib mesh per sub-mesh, unrolled into plain
/// triangle lists (no index buffer, so meshes of any size fit and flat shading keeps its own
/// vertices). A mesh is uploaded again when its version changes and freed when it has not been
/// drawn for a while. Each sub-mesh also says whether it is flat: every triangle's three corners share one
/// normal and one colour, so drawing it with those values held over the face gives the same picture for less;
/// and whether it is opaque: every vertex colour fully so, so with an opaque material nothing behind it shows through.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Engine.Rendering.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Rendering.Mesh> _evicted = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded vertices of every mesh held, and their bytes (position, normal, colour and texture coordinates each).</summary>
    public (long Vertices, long Bytes) Held()
    {
        long vertices = 0;
        foreach (var e in _entries.Values)
            foreach (var m in e.Mesh.Parts)
                vertices += m.VertexCount;
        return (vertices, vertices * BytesPerVertex);
    }

    private static readonly int BytesPerVertex = sizeof(Vector3) * 2 + sizeof(Raylib_cs.Color) + sizeof(Vector2);

    /// <summary>The uploaded sub-meshes of <paramref name="mesh"/> (empty entries for empty sub-meshes).</summary>
    public Uploaded Get(Engine.Rendering.Mesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = _frame;
            return e.Mesh;
        }
        if (e is not null) Unload(e);
        e = new Entry(Upload(mesh), mesh.Version) { LastUsed = _frame };
        _entries[mesh] = e;
        return e.Mesh;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _evicted.Add(mesh);
        foreach (var mesh in _evicted)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }

    private static Uploaded Upload(Engine.Rendering.Mesh mesh)
    {
        var parts = new RMesh[mesh.SubMeshCount];
        var flat = new bool[mesh.SubMeshCount];
        var opaque = new bool[mesh.SubMeshCount];
        var verts = mesh.Vertices;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : null;
        var colors = mesh.Colors.Length == verts.Length ? mesh.Colors : null;
        var uv = mesh.Uv.Length == verts.Length ? mesh.Uv : null;
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            var m = new RMesh(tris.Length, tris.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocTexCoords();
            var pos = m.VerticesAs<Vector3>();
            var nor = m.NormalsAs<Vector3>();
            var col = m.ColorsAs<Raylib_cs.Color>();
            var tex = m.TexCoordsAs<Vector2>();
            for (int i = 0; i < tris.Length; i++)
            {
                int v = tris[i];
                pos[i] = verts[v];
                col[i] = colors is null ? new Raylib_cs.Color(255, 255, 255, 255) : colors[v].ToRaylib();
                tex[i] = uv is null ? Vector2.Zero : uv[v];
            }
            bool same = true, solid = true;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var face = normals is null ? Engine.Rendering.Mesh.FaceNormal(pos[i], pos[i + 1], pos[i + 2]) : Vector3.Zero;
                for (int k = 0; k < 3; k++) nor[i + k] = normals is null ? face : normals[tris[i + k]];
                same = same && nor[i] == nor[i + 1] && nor[i] == nor[i + 2] && col[i].Equals(col[i + 1]) && col[i].Equals(col[i + 2]);
                solid = solid && col[i].A == 255 && col[i + 1].A == 255 && col[i + 2].A == 255;
            }
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            parts[s] = m;
            flat[s] = same;
            opaque[s] = solid;
        }
        return new Uploaded(parts, flat, opaque);
    }

    private static void Unload(Entry e)
    {
        foreach (var m in e.Mesh.Parts)
            if (m.VertexCount > 0) Raylib_cs.Raylib.UnloadMesh(m);
    }

    /// <summary>The uploaded sub-meshes and, for each, whether it is flat and whether it is opaque (see the class).</summary>
    public sealed class Uploaded(RMesh[] parts, bool[] flat, bool[] opaque)
    {
        public RMesh[] Parts { get; } = parts;
        public bool[] Flat { get; } = flat;
        public bool[] Opaque { get; } = opaque;
    }

    private sealed class Entry(Uploaded mesh, int version)
    {
        public Uploaded Mesh { get; } = mesh;
        public int Version { get; } = version;
        public long LastUsed { get; set; }
    }
}
