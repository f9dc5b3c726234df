/*
 * Makes the shared meshes of the generated people, their tools and the sleep letter in static
 * field initialisers, so a run builds each mesh once and all figures refer to the same object.
 * Body parts made of one primitive pass through Offset or Hanging, which move it relative to its
 * pivot, while composite pieces call Build directly. Figure.Build places these pivots at fixed
 * heights, so a size or offset changed here must be matched there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Units;

/// <summary>
/// The low-poly pieces every generated person is made of, built once and shared by every figure (so the
/// renderer can batch them): limbs hang from their pivot at the origin, the body stands on it.
/// </summary>
public static class FigureMeshes
{
    public static readonly Mesh Leg = Hanging(PrimitiveMesh.Box(new Vector3(0.17f, 0.62f, 0.2f)), 0.62f, "Leg");
    /// <summary>
    /// Spans -0.61 to -0.71 below the hip, overlapping the leg's end at -0.62. With the hip at 0.72
    /// the sole ends 0.01 above the figure's root.
    /// </summary>
    public static readonly Mesh Shoe = Offset(PrimitiveMesh.Box(new Vector3(0.19f, 0.1f, 0.28f)), new Vector3(0f, -0.66f, 0.04f), "Shoe");
    /// <summary>
    /// Raised by half its 0.6 height so its base is the pivot; Figure puts that at 0.7, so the top
    /// meets the neck at 1.3.
    /// </summary>
    public static readonly Mesh Torso = Offset(PrimitiveMesh.Frustum(0.25f, 0.3f, 0.6f, 8, "Torso"), new Vector3(0f, 0.3f, 0f), "Torso");
    public static readonly Mesh Arm = Hanging(PrimitiveMesh.Box(new Vector3(0.13f, 0.5f, 0.15f)), 0.5f, "Arm");
    /// <summary>
    /// The -0.56 must equal the offset of Figure's RightHand node, or held tools would float away
    /// from the palm.
    /// </summary>
    public static readonly Mesh Hand = Offset(PrimitiveMesh.Sphere(0.08f, 6, 4), new Vector3(0f, -0.56f, 0f), "Hand");
    public static readonly Mesh Neck = Offset(PrimitiveMesh.Cylinder(0.08f, 0.12f, 6), new Vector3(0f, 0.06f, 0f), "Neck");
    /// <summary>
    /// Head, Eyes and Cap are given the same position by Figure, so their offsets are relative to
    /// one another: the eyes' depth of 0.195 lies just about on this sphere's surface.
    /// </summary>
    public static readonly Mesh Head = Offset(PrimitiveMesh.Sphere(0.21f, 8, 6), new Vector3(0f, 0.2f, 0f), "Head");
    public static readonly Mesh Eyes = Build("Eyes", b => b
        .Add(PrimitiveMesh.Box(new Vector3(0.05f, 0.06f, 0.02f)), new Vector3(-0.075f, 0.23f, 0.195f), Color.White)
        .Add(PrimitiveMesh.Box(new Vector3(0.05f, 0.06f, 0.02f)), new Vector3(0.075f, 0.23f, 0.195f), Color.White));
    public static readonly Mesh Cap = Build("Cap", b => b
        .Add(PrimitiveMesh.Cylinder(0.215f, 0.12f, 8), new Vector3(0f, 0.36f, 0f), Color.White)
        .Add(PrimitiveMesh.Box(new Vector3(0.3f, 0.03f, 0.16f)), new Vector3(0f, 0.31f, 0.22f), Color.White));

    // Tools, held in the right hand: their origin is the palm.
    public static readonly Mesh Plate = Build("Plate", b => b
        .Add(PrimitiveMesh.Cylinder(0.2f, 0.03f, 10), new Vector3(0f, 0f, 0.08f), new Color(0.97f, 0.96f, 0.92f))
        .Add(PrimitiveMesh.Cylinder(0.1f, 0.05f, 8), new Vector3(0f, 0.04f, 0.08f), new Color(0.85f, 0.55f, 0.22f))
        .Add(PrimitiveMesh.Cylinder(0.1f, 0.03f, 8), new Vector3(0f, 0.08f, 0.08f), new Color(0.45f, 0.25f, 0.12f))
        .Add(PrimitiveMesh.Sphere(0.1f, 8, 4), new Vector3(0f, 0.11f, 0.08f), new Color(0.92f, 0.65f, 0.3f)));
    public static readonly Mesh SprayCan = Build("SprayCan", b => b
        .Add(PrimitiveMesh.Cylinder(0.06f, 0.24f, 8), new Vector3(0f, 0.06f, 0.03f), new Color(0.9f, 0.3f, 0.35f))
        .Add(PrimitiveMesh.Cylinder(0.035f, 0.05f, 6), new Vector3(0f, 0.2f, 0.03f), new Color(0.85f, 0.85f, 0.88f)));
    public static readonly Mesh FuelNozzle = Build("FuelNozzle", b => b
        .Add(PrimitiveMesh.Box(new Vector3(0.07f, 0.14f, 0.1f)), new Vector3(0f, 0f, 0.02f), new Color(0.2f, 0.2f, 0.22f))
        .Add(PrimitiveMesh.Box(new Vector3(0.05f, 0.05f, 0.26f)), new Vector3(0f, 0.06f, 0.16f), new Color(0.95f, 0.78f, 0.2f))
        .Add(PrimitiveMesh.Box(new Vector3(0.04f, 0.04f, 0.3f)), new Vector3(0f, -0.06f, -0.16f), new Color(0.15f, 0.15f, 0.15f)));
    public static readonly Mesh Shaker = Build("Shaker", b => b
        .Add(PrimitiveMesh.Frustum(0.06f, 0.08f, 0.22f, 8), new Vector3(0f, 0.06f, 0.03f), new Color(0.82f, 0.84f, 0.88f))
        .Add(PrimitiveMesh.Cone(0.08f, 0.1f, 8), new Vector3(0f, 0.22f, 0.03f), new Color(0.7f, 0.72f, 0.78f)));

    /// <summary>One "z" of a sleeping worker: a flat zig-zag.</summary>
    public static readonly Mesh SleepZ = Build("SleepZ", b => b
        .Add(PrimitiveMesh.Box(new Vector3(0.2f, 0.05f, 0.05f)), new Vector3(0f, 0.09f, 0f), Color.White)
        .Add(PrimitiveMesh.Box(new Vector3(0.2f, 0.05f, 0.05f)), new Vector3(0f, -0.09f, 0f), Color.White)
        .Add(PrimitiveMesh.Box(new Vector3(0.05f, 0.25f, 0.05f)), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.84f), Vector3.One, Color.White));

    /// <summary>
    /// Lowers a centred mesh by half its length so its top sits at the pivot and rotation swings it
    /// from the joint: a 0.62 leg moves down 0.31 and spans 0 to -0.62.
    /// </summary>
    private static Mesh Hanging(Mesh mesh, float length, string name) => Offset(mesh, new Vector3(0f, -length / 2f, 0f), name);

    /// <summary>
    /// White vertices leave the colour of a plain part to the material Figure assigns; tools
    /// instead carry their own colours.
    /// </summary>
    private static Mesh Offset(Mesh mesh, Vector3 offset, string name) => Build(name, b => b.Add(mesh, offset, Color.White));

    private static Mesh Build(string name, Func<MeshBuilder, MeshBuilder> build) => build(new MeshBuilder()).ToMesh(name);
}
