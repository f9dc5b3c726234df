/*
 * Assembles car, horse, wagon and train shapes from two unit primitives, a box and a cylinder,
 * which are scaled, placed and coloured into meshes. The static field initialisers do the work, in
 * the order they are written: a mesh field passes a delegate to Build, which runs it at once on a
 * fresh builder. The colours, Cube and Round must therefore stay above the meshes that use them,
 * or a mesh would be built from unset values. Y is up and the vehicles face +Z.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Units.Transport;

/// <summary>
/// The low-poly bodies of the vehicles, built once and shared by every vehicle (the renderer draws
/// repeated meshes together). Colours are in the vertices, so one white material serves every body; a
/// car's paint is a choice between meshes of the same shape.
/// </summary>
public static class VehicleMeshes
{
    /// <summary>
    /// The position here is also the position in Sedans, Vans and Pickups and the number in the
    /// mesh name, so index 1 is blue in all three lists. Seven paints give 21 car meshes, and one
    /// more paint adds three.
    /// </summary>
    public static readonly Color[] Paints =
    [
        new(0.93f, 0.36f, 0.34f), // red
        new(0.33f, 0.58f, 0.9f), // blue
        new(0.98f, 0.8f, 0.3f), // yellow
        new(0.35f, 0.78f, 0.7f), // teal
        new(0.97f, 0.58f, 0.3f), // orange
        new(0.72f, 0.52f, 0.86f), // lilac
        new(0.96f, 0.95f, 0.9f), // cream
    ];

    private static readonly Color Glass = new(0.55f, 0.78f, 0.92f);
    private static readonly Color Dark = new(0.22f, 0.22f, 0.25f);
    private static readonly Color Light = new(1f, 0.95f, 0.6f);
    private static readonly Color Rear = new(0.85f, 0.2f, 0.2f);
    private static readonly Color Tyre = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Hub = new(0.85f, 0.85f, 0.88f);
    private static readonly Color Wood = new(0.62f, 0.43f, 0.27f);
    private static readonly Color Canvas = new(0.96f, 0.92f, 0.8f);
    private static readonly Color Iron = new(0.3f, 0.32f, 0.36f);
    private static readonly Color Brass = new(0.9f, 0.72f, 0.3f);

    private static readonly Mesh Cube = PrimitiveMesh.Box();
    /// <summary>
    /// Stands along Y with a diameter and height of 1, so a scale reads as the finished size:
    /// (0.36, 0.8, 0.36) is a post 0.36 across and 0.8 tall.
    /// </summary>
    private static readonly Mesh Round = PrimitiveMesh.Cylinder(0.5f, 1f, 14);

    public static readonly Material Body = new("VehicleBody", Color.White);

    public static readonly IReadOnlyList<Mesh> Sedans = Paints.Select((p, i) => Sedan(p, i)).ToArray();
    public static readonly IReadOnlyList<Mesh> Vans = Paints.Select((p, i) => Van(p, i)).ToArray();
    public static readonly IReadOnlyList<Mesh> Pickups = Paints.Select((p, i) => Pickup(p, i)).ToArray();

    /// <summary>A car wheel of radius 0.3, its axle along X, with a pale hub that shows it turning.</summary>
    public static readonly Mesh CarWheel = Wheel(0.3f, 0.22f, "CarWheel");

    public static readonly Mesh WagonWheel = Wheel(0.42f, 0.12f, "WagonWheel");
    public static readonly Mesh TrainWheel = Wheel(0.32f, 0.16f, "TrainWheel");

    /// <summary>Horse parts in white: their coat is the material.</summary>
    public static readonly Mesh HorseBody = Build("HorseBody", b => Box(b, new(0f, 0f, 0f), new(0.62f, 0.62f, 1.5f), Color.White));

    /// <summary>
    /// The neck reaches from -0.08 to 0.72 in height, so the origin lies near its foot and a
    /// rotation of the mesh swings neck and head together.
    /// </summary>
    public static readonly Mesh HorseHead = Build("HorseHead", b =>
    {
        Box(b, new(0f, 0.32f, 0.1f), new(0.3f, 0.8f, 0.34f), Color.White);
        Box(b, new(0f, 0.66f, 0.38f), new(0.28f, 0.28f, 0.62f), Color.White);
    });

    /// <summary>A leg hanging from its hip at the origin.</summary>
    public static readonly Mesh HorseLeg = Build("HorseLeg", b => Box(b, new(0f, -0.4f, 0f), new(0.16f, 0.8f, 0.18f), Color.White));

    /// <summary>
    /// Kept out of the white horse meshes because these parts carry their own colours, which a coat
    /// material would tint. The positions are relative to the centre of HorseBody.
    /// </summary>
    public static readonly Mesh HorseDetails = Build("HorseDetails", b =>
    {
        Box(b, new(0f, 0.38f, 0.45f), new(0.12f, 0.26f, 0.6f), Dark); // mane
        Box(b, new(0f, 0.1f, -0.82f), new(0.1f, 0.45f, 0.12f), Dark); // tail
        Box(b, new(0f, 0.33f, -0.05f), new(0.66f, 0.06f, 0.5f), Rear); // saddle cloth
    });

    /// <summary>
    /// Shares the hip origin of HorseLeg, so both need the same transform to stay joined: the leg
    /// ends at -0.8 and the hoof spans -0.87 to -0.77.
    /// </summary>
    public static readonly Mesh HorseHoof = Build("HorseHoof", b => Box(b, new(0f, -0.82f, 0.01f), new(0.18f, 0.1f, 0.22f), Dark));

    public static readonly Mesh WagonBody = Build("WagonBody", b =>
    {
        Box(b, new(0f, 0.75f, 0f), new(1.3f, 0.42f, 2.1f), Wood);
        Box(b, new(0f, 0.52f, 0.9f), new(0.12f, 0.08f, 1.6f), Wood); // shaft
        // Matrices apply from left to right: the cylinder is sized upright, laid along Z, then
        // moved. Its height of 2.0 becomes the length, and its underside at 0.55 stays hidden in
        // the box, which spans 0.54 to 0.96.
        b.Add(Round, Matrix4x4.CreateScale(1.24f, 2.0f, 1.2f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.15f, -0.1f), Canvas);
        Box(b, new(0f, 0.98f, 0.98f), new(1.1f, 0.1f, 0.2f), Wood); // bench
    });

    public static readonly Mesh Locomotive = Build("Locomotive", b =>
    {
        Box(b, new(0f, 0.55f, 0f), new(1.5f, 0.3f, 4.2f), Iron);
        // The boiler runs from -0.75 to 1.85 along Z, so its back end sinks 0.05 into the cab and
        // the lamp sits against its front.
        b.Add(Round, Matrix4x4.CreateScale(1.2f, 2.6f, 1.2f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.3f, 0.55f), new Color(0.25f, 0.55f, 0.45f));
        Box(b, new(0f, 1.55f, -1.35f), new(1.5f, 1.7f, 1.3f), new Color(0.85f, 0.3f, 0.28f)); // cab
        Box(b, new(0f, 2.45f, -1.35f), new(1.7f, 0.12f, 1.5f), Dark); // roof
        Box(b, new(0f, 1.75f, -0.7f), new(1.52f, 0.5f, 0.02f), Glass);
        b.Add(Round, Matrix4x4.CreateScale(0.36f, 0.8f, 0.36f) * Matrix4x4.CreateTranslation(0f, 2.2f, 1.4f), Dark); // chimney
        b.Add(Round, Matrix4x4.CreateScale(0.3f, 0.3f, 0.3f) * Matrix4x4.CreateTranslation(0f, 1.95f, 0.35f), Brass); // dome
        Box(b, new(0f, 1.3f, 1.9f), new(0.3f, 0.3f, 0.1f), Light);
        Box(b, new(0f, 0.45f, 2.2f), new(1.5f, 0.3f, 0.25f), Rear); // buffer beam
    });

    public static readonly Mesh Carriage = Build("Carriage", b =>
    {
        Box(b, new(0f, 0.55f, 0f), new(1.5f, 0.3f, 3.6f), Iron);
        // White leaves the colour of the walls to the material.
        Box(b, new(0f, 1.35f, 0f), new(1.5f, 1.3f, 3.4f), Color.White);
        // Wider than the walls by 0.02 on each side, so one box shows as windows on both; being
        // shorter than the walls, it stays hidden at the ends.
        Box(b, new(0f, 1.55f, 0f), new(1.54f, 0.45f, 2.8f), Glass);
        Box(b, new(0f, 2.08f, 0f), new(1.66f, 0.16f, 3.6f), Dark);
    });

    public static readonly Material[] Coats =
    [
        new("CoatBay", new Color(0.55f, 0.35f, 0.22f)),
        new("CoatChestnut", new Color(0.72f, 0.42f, 0.22f)),
        new("CoatBlack", new Color(0.28f, 0.26f, 0.26f)),
        new("CoatGrey", new Color(0.78f, 0.78f, 0.76f)),
        new("CoatPalomino", new Color(0.9f, 0.75f, 0.48f)),
    ];

    public static readonly Material[] CarriagePaints =
    [
        new("CarriageGreen", new Color(0.4f, 0.7f, 0.5f)),
        new("CarriageBlue", new Color(0.4f, 0.6f, 0.88f)),
        new("CarriageCream", new Color(0.95f, 0.88f, 0.7f)),
    ];

    private static Mesh Sedan(Color paint, int index) => Build("Sedan" + index, b =>
    {
        Box(b, new(0f, 0.5f, 0f), new(1.5f, 0.5f, 3.1f), paint);
        Box(b, new(0f, 0.98f, -0.15f), new(1.32f, 0.48f, 1.6f), Glass);
        Box(b, new(0f, 1.25f, -0.15f), new(1.36f, 0.08f, 1.5f), paint);
        Lights(b, 1.56f, 0.5f);
        Bumpers(b, 1.6f);
    });

    private static Mesh Van(Color paint, int index) => Build("Van" + index, b =>
    {
        Box(b, new(0f, 0.55f, 0f), new(1.6f, 0.6f, 3.3f), paint);
        Box(b, new(0f, 1.25f, -0.3f), new(1.6f, 0.8f, 2.7f), paint);
        Box(b, new(0f, 1.3f, 1.05f), new(1.46f, 0.5f, 0.02f), Glass);
        // Stands 0.01 out of each side wall; at equal width the faces would share a plane and
        // flicker.
        Box(b, new(0f, 1.3f, -0.3f), new(1.62f, 0.36f, 1.9f), Glass);
        Lights(b, 1.66f, 0.55f);
        Bumpers(b, 1.7f);
    });

    private static Mesh Pickup(Color paint, int index) => Build("Pickup" + index, b =>
    {
        Box(b, new(0f, 0.52f, 0f), new(1.55f, 0.52f, 3.3f), paint);
        Box(b, new(0f, 1.05f, 0.45f), new(1.4f, 0.55f, 1.1f), Glass);
        Box(b, new(0f, 1.36f, 0.45f), new(1.44f, 0.08f, 1.0f), paint);
        Box(b, new(0.72f, 0.9f, -0.8f), new(0.1f, 0.3f, 1.6f), paint);
        Box(b, new(-0.72f, 0.9f, -0.8f), new(0.1f, 0.3f, 1.6f), paint);
        Box(b, new(0f, 0.9f, -1.6f), new(1.5f, 0.3f, 0.1f), paint);
        Box(b, new(0f, 0.88f, -0.7f), new(0.9f, 0.25f, 0.7f), Wood); // a crate in the bed
        Lights(b, 1.66f, 0.52f);
        Bumpers(b, 1.7f);
    });

    /// <summary>
    /// Expects a body centred on Z, since the rear lamps mirror the front ones. Callers pass half
    /// the body's length plus 0.01: a sedan 3.1 long gives 1.56.
    /// </summary>
    private static void Lights(MeshBuilder b, float front, float height)
    {
        Box(b, new(0.5f, height + 0.05f, front), new(0.3f, 0.14f, 0.06f), Light);
        Box(b, new(-0.5f, height + 0.05f, front), new(0.3f, 0.14f, 0.06f), Light);
        Box(b, new(0.55f, height + 0.05f, -front), new(0.25f, 0.12f, 0.06f), Rear);
        Box(b, new(-0.55f, height + 0.05f, -front), new(0.25f, 0.12f, 0.06f), Rear);
    }

    /// <summary>
    /// Callers pass half the body's length plus 0.05, which is taken off again here, so a bumper is
    /// centred on the end face and half its depth of 0.14 sticks out.
    /// </summary>
    private static void Bumpers(MeshBuilder b, float reach)
    {
        Box(b, new(0f, 0.3f, reach - 0.05f), new(1.5f, 0.16f, 0.14f), Dark);
        Box(b, new(0f, 0.3f, -reach + 0.05f), new(1.5f, 0.16f, 0.14f), Dark);
    }

    private static Mesh Wheel(float radius, float width, string name) => Build(name, b =>
    {
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // Doubling the radius gives the diameter Round is scaled by, and the quarter turn after
        // scaling brings its axis from Y to X.
        b.Add(Round, Matrix4x4.CreateScale(radius * 2f, width, radius * 2f) * axle, Tyre);
        // Slightly wider than the tyre, so the hub shows 0.01 beyond it on both sides; the spoke
        // stands out 0.01 further.
        b.Add(Round, Matrix4x4.CreateScale(radius * 1.1f, width + 0.02f, radius * 1.1f) * axle, Hub);
        // A spoke across the hub, so a turning wheel is seen to turn.
        Box(b, Vector3.Zero, new(width + 0.04f, radius * 1.5f, radius * 0.25f), Dark);
    });

    /// <summary>
    /// Scaling must come before the translation, otherwise the centre would be scaled too. Sizes
    /// are full extents: a height of 0.5 centred at 0.5 spans 0.25 to 0.75.
    /// </summary>
    private static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color color) =>
        b.Add(Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color);

    private static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name);
    }
}
