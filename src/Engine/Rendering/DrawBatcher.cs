using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// One draw of a frame: sub-mesh <see cref="SubMesh"/> of <see cref="Mesh"/> with <see cref="Material"/>,
/// once at every world matrix in <see cref="DrawBatcher.Transforms"/> from <see cref="Start"/> on.
/// </summary>
public readonly record struct DrawBatch(Mesh Mesh, int SubMesh, Material Material, int Start, int Count);

/// <summary>A blob shadow to lay on the ground: the middle of its caster's footprint, its lowest point and its radius.</summary>
public readonly record struct ShadowCaster(Vector2 Center, float Bottom, float Radius);

/// <summary>
/// Turns the mesh renderers one camera sees into few draws, so that callers simply add renderers and
/// a town of many repeated props costs a handful of draw calls: every solid renderer's sub-meshes are
/// grouped by (mesh, sub-mesh, material) into one instanced draw each, and the draws are sorted so that
/// each material is set once. See-through renderers are drawn one by one from back to front, since their
/// order matters. The lists are rebuilt every frame into buffers kept from frame to frame, so building
/// allocates nothing once the scene has settled. Given the camera's <see cref="Frustum"/>, a renderer
/// whose bounds lie outside it is left out, and so is its blob shadow unless the shadow's own square is seen.
/// </summary>
public sealed class DrawBatcher
{
    private const int ForgetGroupsAfterBuilds = 600;

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<Group> _active = new();
    private readonly Dictionary<Material, int> _materialOrder = new(ReferenceEqualityComparer.Instance);
    private readonly List<TransparentItem> _transparentItems = new();
    private readonly List<GroupKey> _forget = new();
    private DrawBatch[] _solid = [];
    private BoundingBox[] _solidBounds = [];
    private DrawBatch[] _transparent = [];
    private Matrix4x4[] _transforms = new Matrix4x4[64];
    private ShadowCaster[] _shadows = new ShadowCaster[16];
    private int _solidCount, _transparentCount, _transformCount, _shadowCount, _renderers;
    private long _build;

    private static readonly Comparison<Group> ByMaterial = static (a, b) =>
        a.MaterialOrder != b.MaterialOrder ? a.MaterialOrder.CompareTo(b.MaterialOrder) : a.Sequence.CompareTo(b.Sequence);

    private static readonly Comparison<TransparentItem> BackToFront = static (a, b) =>
        a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>The solid draws, those of one material next to each other.</summary>
    public ReadOnlySpan<DrawBatch> Solid => _solid.AsSpan(0, _solidCount);

    /// <summary>The world box around all the instances of each solid draw, in the order of <see cref="Solid"/>.</summary>
    public ReadOnlySpan<BoundingBox> SolidBounds => _solidBounds.AsSpan(0, _solidCount);

    /// <summary>The see-through draws from the farthest to the nearest, one renderer's sub-mesh each.</summary>
    public ReadOnlySpan<DrawBatch> Transparent => _transparent.AsSpan(0, _transparentCount);

    /// <summary>The world matrices (row-vector convention) that the draws index into.</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => _transforms.AsSpan(0, _transformCount);

    /// <summary>The blob shadows of the drawn renderers that cast one.</summary>
    public ReadOnlySpan<ShadowCaster> Shadows => _shadows.AsSpan(0, _shadowCount);

    /// <summary>How many renderers the last build took in.</summary>
    public int RendererCount => _renderers;

    /// <summary>How many drawable renderers the last build left out as outside the camera's view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Whether <paramref name="camera"/> draws <paramref name="r"/>: enabled, visible, with vertices, on a layer the camera sees.</summary>
    public static bool Drawable(MeshRenderer r, int cullingMask) =>
        r.IsActiveAndEnabled && r.Visible && r.Mesh is { VertexCount: > 0 } && (cullingMask & (1 << (r.GameObject.Layer & 31))) != 0;

    /// <summary>Whether any of the renderer's materials is see-through, which draws it with the see-through ones.</summary>
    public static bool IsTransparent(MeshRenderer r)
    {
        for (int s = 0; s < r.Mesh!.SubMeshCount; s++)
            if (r.MaterialFor(s)?.IsTransparent ?? false) return true;
        return false;
    }

    /// <summary>
    /// Builds the draws of <paramref name="renderers"/> for a camera at <paramref name="cameraPosition"/> looking along
    /// <paramref name="forward"/>; with a <paramref name="view"/>, only of what lies in it.
    /// </summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, int cullingMask, Vector3 cameraPosition, Vector3 forward, float shadowPlaneHeight = 0f, Frustum? view = null)
    {
        _build++;
        CulledCount = 0;
        foreach (var g in _active) g.Count = 0;
        _active.Clear();
        _materialOrder.Clear();
        _transparentItems.Clear();
        _solidCount = _transparentCount = _transformCount = _shadowCount = _renderers = 0;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawable(r, cullingMask)) continue;
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            bool seen = view is not { } frustum || frustum.Intersects(bounds);
            if (r.CastShadows) AddShadow(r, bounds, shadowPlaneHeight, view);
            if (!seen)
            {
                CulledCount++;
                continue;
            }
            _renderers++;
            if (IsTransparent(r))
            {
                float distance = Vector3.Dot(bounds.Center - cameraPosition, forward);
                for (int s = 0; s < mesh.SubMeshCount; s++)
                    if (r.MaterialFor(s) is { } m && mesh.GetTriangles(s).Length > 0)
                        _transparentItems.Add(new TransparentItem(mesh, s, m, world, distance, _transparentItems.Count));
                continue;
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (r.MaterialFor(s) is not { } m || mesh.GetTriangles(s).Length == 0) continue;
                var key = new GroupKey(mesh, s, m);
                if (!_groups.TryGetValue(key, out var g))
                {
                    g = new Group(key);
                    _groups[key] = g;
                }
                if (g.Count == 0)
                {
                    if (!_materialOrder.TryGetValue(m, out int order))
                    {
                        order = _materialOrder.Count;
                        _materialOrder[m] = order;
                    }
                    g.MaterialOrder = order;
                    g.Sequence = _active.Count;
                    g.LastBuild = _build;
                    _active.Add(g);
                }
                g.Add(world, bounds);
            }
        }

        _active.Sort(ByMaterial);
        EnsureCapacity(ref _solid, _active.Count);
        EnsureCapacity(ref _solidBounds, _active.Count);
        foreach (var g in _active)
        {
            int start = _transformCount;
            EnsureCapacity(ref _transforms, start + g.Count);
            g.Items.AsSpan(0, g.Count).CopyTo(_transforms.AsSpan(start));
            _transformCount += g.Count;
            _solidBounds[_solidCount] = g.Bounds;
            _solid[_solidCount++] = new DrawBatch(g.Key.Mesh, g.Key.SubMesh, g.Key.Material, start, g.Count);
        }

        _transparentItems.Sort(BackToFront);
        EnsureCapacity(ref _transparent, _transparentItems.Count);
        EnsureCapacity(ref _transforms, _transformCount + _transparentItems.Count);
        foreach (var t in _transparentItems)
        {
            _transforms[_transformCount] = t.World;
            _transparent[_transparentCount++] = new DrawBatch(t.Mesh, t.SubMesh, t.Material, _transformCount, 1);
            _transformCount++;
        }

        if (_build % 120 == 0) ForgetUnused();
    }

    private void AddShadow(MeshRenderer r, BoundingBox b, float plane, Frustum? view)
    {
        // Whatever reaches well below the ground (the ground itself, a basin) casts none.
        if (b.Min.Y < plane - 0.5f) return;
        float radius = r.ShadowRadius > 0 ? r.ShadowRadius : MathF.Max(b.Extents.X, b.Extents.Z) * 1.25f;
        if (view is { } frustum)
        {
            // The square the shadow may cover, with room for its nudge away from the light.
            float reach = radius * 1.2f + MathF.Max(0f, b.Min.Y - plane) * 0.5f;
            var square = new BoundingBox(new Vector3(b.Center.X - reach, plane, b.Center.Z - reach), new Vector3(b.Center.X + reach, plane + 0.1f, b.Center.Z + reach));
            if (!frustum.Intersects(square)) return;
        }
        EnsureCapacity(ref _shadows, _shadowCount + 1);
        _shadows[_shadowCount++] = new ShadowCaster(new Vector2(b.Center.X, b.Center.Z), b.Min.Y, radius);
    }

    /// <summary>Lets go of the groups of meshes and materials nothing has drawn for a while, so they can be collected.</summary>
    private void ForgetUnused()
    {
        _forget.Clear();
        foreach (var (key, g) in _groups)
            if (_build - g.LastBuild > ForgetGroupsAfterBuilds) _forget.Add(key);
        foreach (var key in _forget) _groups.Remove(key);
        _forget.Clear();
    }

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length >= count) return;
        Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }

    private readonly record struct TransparentItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, float Distance, int Sequence);

    /// <summary>Mesh, sub-mesh and material by reference: two equal-looking materials are still two materials.</summary>
    private readonly struct GroupKey(Mesh mesh, int subMesh, Material material) : IEquatable<GroupKey>
    {
        public Mesh Mesh { get; } = mesh;
        public int SubMesh { get; } = subMesh;
        public Material Material { get; } = material;

        public bool Equals(GroupKey other) => ReferenceEquals(Mesh, other.Mesh) && SubMesh == other.SubMesh && ReferenceEquals(Material, other.Material);
        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), SubMesh, RuntimeHelpers.GetHashCode(Material));
    }

    private sealed class Group(GroupKey key)
    {
        public GroupKey Key { get; } = key;
        public Matrix4x4[] Items = new Matrix4x4[4];
        public int Count;
        public int MaterialOrder;
        public int Sequence;
        public long LastBuild;

        /// <summary>The world box around every instance added since the group was last emptied.</summary>
        public BoundingBox Bounds;

        public void Add(in Matrix4x4 m, in BoundingBox bounds)
        {
            Bounds = Count == 0 ? bounds : new BoundingBox(Vector3.Min(Bounds.Min, bounds.Min), Vector3.Max(Bounds.Max, bounds.Max));
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }
}
