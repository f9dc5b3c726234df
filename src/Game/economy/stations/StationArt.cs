using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Stations;

/// <summary>
/// The generated low-poly bodies of the stations: each built station one mesh with vertex colours (so it
/// is one draw), standing on y = 0 in the station's frame with its front (+z) to the road; the ruined lot
/// and the slot markings likewise. Meshes and materials are made once and shared by every stage scene.
/// </summary>
public static class StationArt
{
    private static readonly Dictionary<string, Mesh> Meshes = new();
    private static readonly Material Shared = new("Station", Color.White);

    public static Color Accent(StationType type) => type switch
    {
        StationType.SnackBar => Color.FromHex("#FF8A3D"),
        StationType.CarPaintStation => Color.FromHex("#4FB3E8"),
        StationType.Barber => Color.FromHex("#F06C8F"),
        StationType.Gym => Color.FromHex("#6C7BF0"),
        StationType.Supermarket => Color.FromHex("#52C46A"),
        StationType.Seaport => Color.FromHex("#2FA7A0"),
        StationType.Motel => Color.FromHex("#B07CE8"),
        StationType.Bar => Color.FromHex("#E8B53C"),
        _ => Color.White,
    };

    public static void Build(StationType type, Transform builded, Transform destructed)
    {
        AddRenderer(builded, Cached("Built " + type, () => Built(type)), new Material("Station " + type, Color.White));
        AddRenderer(destructed, Cached("Ruin", Ruin), Shared);
    }

    /// <summary>The material of a station's built body, the one its upgrade flash lights up.</summary>
    public static Material? BodyMaterial(GameObject builded) => builded.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;

    public static void BuildSlot(Transform builded, Transform locked, Transform lockIcon)
    {
        AddRenderer(builded, Cached("Slot open", () => Pad(new Color(0.97f, 0.95f, 0.88f))), Shared);
        AddRenderer(locked, Cached("Slot locked", () => Pad(new Color(0.62f, 0.60f, 0.56f))), Shared);
        AddRenderer(lockIcon, Cached("Slot lock", LockIcon), Shared);
    }

    private static void AddRenderer(Transform parent, Mesh mesh, Material material)
    {
        var renderer = new GameObject(mesh.Name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var mesh)) Meshes[key] = mesh = make();
            return mesh;
        }
    }

    private static Mesh Built(StationType type)
    {
        var accent = Accent(type);
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(12f, 3f, 6f)), new Vector3(0f, 1.5f, -1.5f), accent);
        b.Add(PrimitiveMesh.Wedge(new Vector3(12.6f, 1.4f, 6.6f)), new Vector3(0f, 3.7f, -1.5f), new Color(0.95f, 0.93f, 0.86f));
        return b.ToMesh("Built " + type);
    }

    private static Mesh Ruin()
    {
        var rubble = new Color(0.55f, 0.52f, 0.48f);
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(12f, 0.15f, 6f)), new Vector3(0f, 0.08f, -1.5f), new Color(0.50f, 0.47f, 0.42f));
        b.Add(PrimitiveMesh.Box(new Vector3(3f, 1.2f, 0.5f)), new Vector3(-3f, 0.6f, -4f), rubble);
        b.Add(PrimitiveMesh.Box(new Vector3(0.5f, 0.8f, 3f)), new Vector3(4.5f, 0.4f, -2f), rubble);
        return b.ToMesh("Ruin");
    }

    private static Mesh Pad(Color color)
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(2.6f, 0.04f, 1.6f)), new Vector3(0f, 0.02f, 0f), color);
        return b.ToMesh("Slot pad");
    }

    private static Mesh LockIcon()
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMesh.Box(new Vector3(0.5f, 0.4f, 0.15f)), new Vector3(0f, 0.5f, 0f), new Color(0.35f, 0.35f, 0.38f));
        return b.ToMesh("Slot lock");
    }
}
