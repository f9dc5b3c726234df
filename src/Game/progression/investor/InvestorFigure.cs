/*
 * Assembles the investor's object tree in code and hands the Investor component the three
 * references it works with: tap collider, scaled body and label point. InvestorScene calls Build
 * once for each stage load. The tree is layered because two things move him at once: InvestorBase
 * tweens the scale of Body, while InvestorIdle bounces the Figure child and swings the left arm.
 * Materials and meshes are static, so the figures of successive loads share them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Units;

namespace RewardInvestorSystem;

/// <summary>
/// The investor as the town sees him: one of the town's people in a navy suit with a gold tie, a top hat with a
/// gold band, a moustache and a briefcase, a head taller than the staff, waving at the camera.
/// </summary>
public static class InvestorFigure
{
    public static readonly Material Suit = new("Investor suit", Color.FromHex("#34405E"));
    public static readonly Material Hat = new("Investor hat", Color.FromHex("#2A2733"));
    public static readonly Material Gold = new("Investor gold", Color.FromHex("#FFC531"));
    public static readonly Material Shirt = new("Investor shirt", Color.FromHex("#FFF7E8"));
    public static readonly Material Moustache = new("Investor moustache", Color.FromHex("#5A3A24"));
    public static readonly Material Leather = new("Investor briefcase", Color.FromHex("#8A5A34"));

    private static readonly Mesh Crown = PrimitiveMesh.Cylinder(0.19f, 0.36f, 10);
    private static readonly Mesh Brim = PrimitiveMesh.Cylinder(0.33f, 0.035f, 12);
    /// <summary>
    /// Slightly wider than the crown (0.195 against 0.19), so the gold lies outside the hat's
    /// surface instead of inside it.
    /// </summary>
    private static readonly Mesh Band = PrimitiveMesh.Cylinder(0.195f, 0.06f, 10);
    private static readonly Mesh Whiskers = PrimitiveMesh.Box(new Vector3(0.2f, 0.045f, 0.05f));
    private static readonly Mesh Tie = PrimitiveMesh.Box(new Vector3(0.08f, 0.32f, 0.03f));
    private static readonly Mesh Collar = PrimitiveMesh.Box(new Vector3(0.2f, 0.08f, 0.03f));
    private static readonly Mesh Case = PrimitiveMesh.Box(new Vector3(0.38f, 0.28f, 0.11f));
    /// <summary>
    /// Deeper than the case (0.12 against 0.11), so it stands out by 0.005 on both faces.
    /// </summary>
    private static readonly Mesh Clasp = PrimitiveMesh.Box(new Vector3(0.1f, 0.05f, 0.12f));

    /// <summary>Builds him under <paramref name="investor"/>'s object: body, tap box and label point.</summary>
    public static void Build(Investor investor)
    {
        var root = investor.Transform;
        var body = new GameObject(root.GameObject.Runtime, "Body", root).Transform;
        body.LocalScale = Vector3.One;
        var figureRoot = new GameObject(root.GameObject.Runtime, "Figure", body).Transform;
        // The enlargement sits on this child because Show resets the scale of Body to 1 and Hide
        // tweens it to 0; set on Body, it would be lost at the first showing.
        figureRoot.LocalScale = Vector3.One * 1.2f;
        var figure = Figure.Build(figureRoot, Suit);

        Part(figure.Head, "Hat brim", Brim, new Vector3(0f, 0.43f, 0f), Hat);
        Part(figure.Head, "Hat", Crown, new Vector3(0f, 0.62f, 0f), Hat);
        Part(figure.Head, "Hat band", Band, new Vector3(0f, 0.48f, 0f), Gold);
        Part(figure.Head, "Moustache", Whiskers, new Vector3(0f, 0.17f, 0.2f), Moustache);
        Part(figure.Body, "Collar", Collar, new Vector3(0f, 1.26f, 0.25f), Shirt);
        Part(figure.Body, "Tie", Tie, new Vector3(0f, 1.08f, 0.29f), Gold);
        var briefcase = Part(figure.RightHand, "Briefcase", Case, new Vector3(0f, -0.16f, 0.02f), Leather);
        Part(briefcase, "Clasp", Clasp, new Vector3(0f, 0.12f, 0f), Gold);

        var idle = body.GameObject.AddComponent<InvestorIdle>();
        idle.body = figureRoot;
        idle.wavingArm = figure.LeftArm;

        // Collider and label point hang on the root, outside Body, so the scale-out does not
        // shrink them. The box reaches from -0.1 to 2.7 in height; the label point lies 0.4 above
        // its top.
        var collider = root.GameObject.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 1.3f, 0f);
        collider.Size = new Vector3(1.4f, 2.8f, 1.4f);
        investor.colliderKey = collider;
        investor.body = body;
        var label = new GameObject(root.GameObject.Runtime, "Label point", root).Transform;
        label.LocalPosition = new Vector3(0f, 3.1f, 0f);
        investor.labelPoint = label;
    }

    /// <summary>
    /// The offset is in the parent's space and grows with its scale. The returned transform can be
    /// a parent in turn, as the briefcase is for its clasp.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var go = new GameObject(parent.GameObject.Runtime, name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go.Transform;
    }
}

/// <summary>The investor's idle: a small bounce on his heels and a wave of his free hand.</summary>
public sealed class InvestorIdle : Component
{
    public Transform? body;
    public Transform? wavingArm;
    private float _time;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        // The absolute value folds the sine into hops from 0 to 0.05, one about every 1.05 s. The
        // whole local position is overwritten, so an offset set elsewhere on this transform is
        // lost.
        if (body is not null) body.LocalPosition = new Vector3(0f, 0.05f * MathF.Abs(MathF.Sin(_time * 3f)), 0f);
        // Swings between -170 and -130 degrees, one full wave in about 0.9 s.
        if (wavingArm is not null) wavingArm.LocalRotation = Rotation.Euler(0f, 0f, -150f + 20f * MathF.Sin(_time * 7f));
    }
}
