using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform, sub-mesh i with material slot i (the last
/// material serves any sub-mesh beyond the list). Renderers that ask for it get a soft blob shadow
/// on the ground under them while the quality level allows shadows.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _materials = [null];

    public Mesh? Mesh { get; set; }

    /// <summary>Material slot 0; shared with whoever else holds it (clone it for a per-object change).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
        }
    }

    /// <summary>The material slots; setting copies the array, so change slots by setting it again.</summary>
    public Material?[] Materials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null || value.Length == 0 ? [null] : (Material?[])value.Clone();
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Whether the object gets a blob shadow on the ground.</summary>
    public bool CastShadows { get; set; }

    /// <summary>Radius of the blob shadow in world units; 0 takes it from the mesh's footprint.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>Hides the renderer without disabling it.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The material for a sub-mesh.</summary>
    public Material? MaterialFor(int subMesh) => _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    /// <summary>The world-space box around the mesh.</summary>
    public BoundingBox Bounds => Mesh is null ? new BoundingBox(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
