using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Units;

/// <summary>
/// Builds a generated low-poly person under a unit's root: legs, a body in the unit's uniform, arms, a head
/// with a cap, and tool objects in the right hand. Meshes and the common materials are shared by every
/// figure; only the uniform changes from one station kind to the next.
/// </summary>
public sealed class Figure
{
    public static readonly Material Skin = new("Skin", new Color(0.96f, 0.78f, 0.64f));
    public static readonly Material Trousers = new("Trousers", new Color(0.26f, 0.3f, 0.42f));
    public static readonly Material Shoes = new("Shoes", new Color(0.22f, 0.16f, 0.13f));
    public static readonly Material EyeColour = new("Eyes", new Color(0.1f, 0.1f, 0.14f));
    public static readonly Material Tools = new("Tools", Color.White);

    /// <summary>The uniform a figure wears until it is dressed for a station.</summary>
    public static readonly Material DefaultUniform = new("Uniform", new Color(0.7f, 0.72f, 0.76f));

    private Figure(Transform root)
    {
        Root = root;
    }

    public Transform Root { get; }
    public Transform Body { get; private set; } = null!;
    public Transform LeftLeg { get; private set; } = null!;
    public Transform RightLeg { get; private set; } = null!;
    public Transform LeftArm { get; private set; } = null!;
    public Transform RightArm { get; private set; } = null!;

    /// <summary>Where held tools go.</summary>
    public Transform RightHand { get; private set; } = null!;

    public Transform Head { get; private set; } = null!;

    /// <summary>The renderers that wear the uniform: body, sleeves and cap.</summary>
    public List<MeshRenderer> UniformRenderers { get; } = new();

    public static Figure Build(Transform root, Material uniform)
    {
        var figure = new Figure(root);
        var body = Node(root, "Body", Vector3.Zero);
        figure.Body = body;
        figure.LeftLeg = Leg(body, "LeftLeg", -0.1f);
        figure.RightLeg = Leg(body, "RightLeg", 0.1f);

        var torso = Part(body, "Torso", FigureMeshes.Torso, new Vector3(0f, 0.7f, 0f), uniform);
        torso.CastShadows = true;
        torso.ShadowRadius = 0.4f;
        figure.UniformRenderers.Add(torso);

        figure.LeftArm = figure.Arm(body, "LeftArm", -0.33f, uniform);
        figure.RightArm = figure.Arm(body, "RightArm", 0.33f, uniform);
        figure.RightHand = Node(figure.RightArm, "Hand", new Vector3(0f, -0.56f, 0f));

        var neck = Part(body, "Neck", FigureMeshes.Neck, new Vector3(0f, 1.3f, 0f), Skin);
        figure.Head = neck.Transform;
        Part(neck.Transform, "Head", FigureMeshes.Head, new Vector3(0f, 0.08f, 0f), Skin);
        Part(neck.Transform, "Eyes", FigureMeshes.Eyes, new Vector3(0f, 0.08f, 0f), EyeColour);
        figure.UniformRenderers.Add(Part(neck.Transform, "Cap", FigureMeshes.Cap, new Vector3(0f, 0.08f, 0f), uniform));
        return figure;
    }

    /// <summary>A tool object in the right hand, hidden until shown.</summary>
    public Tool AddTool(ToolType type, Mesh mesh)
    {
        var renderer = Part(RightHand, type.ToString(), mesh, Vector3.Zero, Tools);
        // Held upright whatever the arm does: the hand hangs down, the tool stands up from the palm when the arm points forward.
        renderer.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        renderer.GameObject.SetActive(false);
        return new Tool { Type = type, toolTransform = renderer.Transform };
    }

    private Transform Arm(Transform body, string name, float x, Material uniform)
    {
        var shoulder = Node(body, name, new Vector3(x, 1.26f, 0f));
        UniformRenderers.Add(Part(shoulder, "Sleeve", FigureMeshes.Arm, Vector3.Zero, uniform));
        Part(shoulder, "Hand", FigureMeshes.Hand, Vector3.Zero, Skin);
        return shoulder;
    }

    private static Transform Leg(Transform body, string name, float x)
    {
        var hip = Node(body, name, new Vector3(x, 0.72f, 0f));
        Part(hip, "Leg", FigureMeshes.Leg, Vector3.Zero, Trousers);
        Part(hip, "Shoe", FigureMeshes.Shoe, Vector3.Zero, Shoes);
        return hip;
    }

    private static Transform Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(parent.GameObject.Runtime, name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var renderer = Node(parent, name, localPosition).GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
