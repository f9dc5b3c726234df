/*
 * Builds each model by adding coloured primitives to a fresh MeshBuilder and turning the result
 * into one named mesh. The methods are independent and share only the colours below, so they can
 * be called in any order. Primitives are placed by their centre, so a part of height h that stands
 * on the ground sits at y = h / 2. The fronts of the buildings face -Z.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Desktop.Demos;

/// <summary>Toy-like low-poly stations and props built from primitives, each one mesh with vertex colours, standing on y = 0.</summary>
internal static class DemoArt
{
    /// <summary>
    /// Colours go into the mesh itself, so draw it with a white material such as
    /// DemoWorld.VertexColored, or the material's tint will change them.
    /// </summary>
    private static readonly Color Cream = new(0.98f, 0.93f, 0.82f);
    private static readonly Color Wood = new(0.62f, 0.42f, 0.26f);
    private static readonly Color Window = new(0.55f, 0.78f, 0.92f);
    private static readonly Color Dark = new(0.30f, 0.30f, 0.34f);

    /// <summary>
    /// The walls reach y = 2.6, where the roof wedge begins (3.25 - 0.65). The six awning strips
    /// are 0.62 wide and 0.62 apart, so they meet without gaps.
    /// </summary>
    public static Mesh SnackBar()
    {
        var orange = new Color(0.98f, 0.58f, 0.28f);
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(4f, 2.6f, 3f)), new Vector3(0, 1.3f, 0), Cream);
        b.Add(PrimitiveMesh.Wedge(new Vector3(4.4f, 1.3f, 3.4f)), Matrix4x4.CreateTranslation(0, 3.25f, 0), new Color(0.88f, 0.32f, 0.26f));
        // Striped awning over the counter on the front (-Z) side.
        for (int i = 0; i < 6; i++)
            b.Add(PrimitiveMesh.Box(new Vector3(0.62f, 0.1f, 1f)), Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(-1.55f + i * 0.62f, 2.15f, -1.85f), i % 2 == 0 ? orange : Cream);
        b.Add(PrimitiveMesh.Box(new Vector3(3.2f, 0.9f, 0.5f)), new Vector3(0, 0.45f, -1.7f), orange);
        // The wall's front is at z = -1.5 and the pane spans -1.55 to -1.49. It stands slightly
        // proud, because faces in the same plane would flicker.
        b.Add(PrimitiveMesh.Box(new Vector3(1.1f, 0.9f, 0.06f)), new Vector3(-1.1f, 1.45f, -1.52f), Window);
        b.Add(PrimitiveMesh.Box(new Vector3(1.1f, 0.9f, 0.06f)), new Vector3(1.1f, 1.45f, -1.52f), Window);
        // A pole with a round sign beside the building.
        b.Add(PrimitiveMesh.Cylinder(0.08f, 3.2f, 8), new Vector3(2.7f, 1.6f, -1.2f), Dark);
        // The quarter turn about X makes the upright cylinder a disc facing the front. Rotation
        // has to come before translation, otherwise the sign would swing around the model's
        // origin.
        b.Add(PrimitiveMesh.Cylinder(0.55f, 0.14f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(2.7f, 3.3f, -1.2f), orange);
        return b.ToMesh("Snack bar");
    }

    public static Mesh Barber()
    {
        var pink = new Color(0.96f, 0.60f, 0.70f);
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(3f, 2.4f, 2.6f)), new Vector3(0, 1.2f, 0), pink);
        // A flat roof from y = 2.4, the top of the walls, to 2.7, overhanging them by 0.15 on each
        // side.
        b.Add(PrimitiveMesh.Box(new Vector3(3.3f, 0.3f, 2.9f)), new Vector3(0, 2.55f, 0), Cream);
        b.Add(PrimitiveMesh.Box(new Vector3(0.9f, 1.6f, 0.06f)), new Vector3(-0.6f, 0.8f, -1.32f), Wood);
        b.Add(PrimitiveMesh.Box(new Vector3(0.9f, 0.8f, 0.06f)), new Vector3(0.7f, 1.4f, -1.32f), Window);
        // The striped barber pole.
        for (int i = 0; i < 5; i++)
            b.Add(PrimitiveMesh.Cylinder(0.16f, 0.3f, 10), new Vector3(1.75f, 0.5f + i * 0.3f, -1.1f), i % 2 == 0 ? new Color(0.9f, 0.2f, 0.2f) : Color.White);
        // The five pole segments end at y = 1.7 + 0.15 = 1.85, so a ball of radius 0.2 centred at
        // 2.05 rests on top.
        b.Add(PrimitiveMesh.Sphere(0.2f, 10, 6), new Vector3(1.75f, 2.05f, -1.1f), Cream);
        return b.ToMesh("Barber");
    }

    public static Mesh Gym()
    {
        var blue = new Color(0.40f, 0.62f, 0.95f);
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(5f, 3f, 3.4f)), new Vector3(0, 1.5f, 0), blue);
        b.Add(PrimitiveMesh.Wedge(new Vector3(5.4f, 1f, 3.8f), 0.5f), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3.5f, 0), new Color(0.95f, 0.85f, 0.35f));
        b.Add(PrimitiveMesh.Box(new Vector3(1.4f, 2f, 0.06f)), new Vector3(0, 1f, -1.72f), Wood);
        // A big dumbbell on the roof edge.
        b.Add(PrimitiveMesh.Cylinder(0.09f, 2.2f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3.3f, -1.9f), Dark);
        // The bar lies along X from -1.1 to 1.1. Each weight is 0.3 thick and centred at 1 from
        // the middle, so it spans 0.85 to 1.15 and covers the bar's end.
        b.Add(PrimitiveMesh.Cylinder(0.45f, 0.3f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1f, 3.3f, -1.9f), Dark);
        b.Add(PrimitiveMesh.Cylinder(0.45f, 0.3f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1f, 3.3f, -1.9f), Dark);
        return b.ToMesh("Gym");
    }

    public static Mesh Crates()
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(0.8f, 0.8f, 0.8f)), new Vector3(0, 0.4f, 0), Wood);
        b.Add(PrimitiveMesh.Box(new Vector3(0.8f, 0.8f, 0.8f)), Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0.95f, 0.4f, 0.1f), new Color(0.72f, 0.52f, 0.32f));
        // Its underside is at 1.15 - 0.35 = 0.8, the top of both lower crates, and x = 0.45 puts
        // it across the two.
        b.Add(PrimitiveMesh.Box(new Vector3(0.7f, 0.7f, 0.7f)), Matrix4x4.CreateRotationY(-0.3f) * Matrix4x4.CreateTranslation(0.45f, 1.15f, 0.05f), Wood);
        return b.ToMesh("Crates");
    }

    public static Mesh Tree()
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Cylinder(0.18f, 1f, 7), new Vector3(0, 0.5f, 0), Wood);
        // The cone starts at y = 0.9, just below the trunk's top at 1. The upper cone starts at
        // 2.0, inside this one, so the crown shows no gap.
        b.Add(PrimitiveMesh.Cone(1.1f, 1.8f, 8), new Vector3(0, 1.8f, 0), new Color(0.32f, 0.62f, 0.36f));
        b.Add(PrimitiveMesh.Cone(0.8f, 1.4f, 8), new Vector3(0, 2.7f, 0), new Color(0.38f, 0.70f, 0.40f));
        return b.ToMesh("Tree");
    }

    public static Mesh Flag(Color color)
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Cylinder(0.06f, 2.6f, 6), new Vector3(0, 1.3f, 0), Cream);
        // The cloth's inner edge is at x = 0.02, inside the pole's radius of 0.06, so the two stay
        // joined.
        b.Add(PrimitiveMesh.Box(new Vector3(1f, 0.6f, 0.05f)), new Vector3(0.52f, 2.25f, 0), color);
        return b.ToMesh("Flag");
    }
}
