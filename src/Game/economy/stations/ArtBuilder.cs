using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Stations;

/// <summary>
/// A <see cref="MeshBuilder"/> with the toy shapes the town is made of, placed by the point their base
/// stands on (not their centre) and turned about y in degrees. Everything ends up in one vertex-coloured mesh.
/// </summary>
public sealed class ArtBuilder
{
    private static readonly Mesh UnitBox = PrimitiveMesh.Box(Vector3.One);
    private static readonly Dictionary<int, Mesh> Cylinders = new();
    private static readonly Dictionary<int, Mesh> Cones = new();
    private static readonly Mesh UnitSphere = PrimitiveMesh.Sphere(0.5f, 10, 7);
    private static readonly Mesh UnitWedge = PrimitiveMesh.Wedge(Vector3.One);

    private readonly MeshBuilder _builder = new();

    /// <summary>A box of <paramref name="size"/> standing on <paramref name="basePoint"/>.</summary>
    public ArtBuilder Box(Vector3 size, Vector3 basePoint, Color color, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Add(UnitBox, size, basePoint + new Vector3(0f, size.Y * 0.5f, 0f), color, yaw, pitch, roll);

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public ArtBuilder BoxAt(Vector3 size, Vector3 center, Color color, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Add(UnitBox, size, center, color, yaw, pitch, roll);

    public ArtBuilder Cylinder(float radius, float height, Vector3 basePoint, Color color, int segments = 12) =>
        Add(Round(Cylinders, segments, cone: false), new Vector3(radius * 2f, height, radius * 2f), basePoint + new Vector3(0f, height * 0.5f, 0f), color);

    /// <summary>A cylinder lying along x (yaw 0) centred on <paramref name="center"/>.</summary>
    public ArtBuilder Rod(float radius, float length, Vector3 center, Color color, float yaw = 0f, int segments = 10) =>
        Add(Round(Cylinders, segments, cone: false), new Vector3(radius * 2f, length, radius * 2f), center, color, yaw, 0f, 90f);

    /// <summary>A flat disc facing +z (yaw 0) centred on <paramref name="center"/>.</summary>
    public ArtBuilder Disc(float radius, float thickness, Vector3 center, Color color, float yaw = 0f, int segments = 16) =>
        Add(Round(Cylinders, segments, cone: false), new Vector3(radius * 2f, thickness, radius * 2f), center, color, yaw, 90f, 0f);

    public ArtBuilder Cone(float radius, float height, Vector3 basePoint, Color color, int segments = 10) =>
        Add(Round(Cones, segments, cone: true), new Vector3(radius * 2f, height, radius * 2f), basePoint + new Vector3(0f, height * 0.5f, 0f), color);

    public ArtBuilder Sphere(float radius, Vector3 center, Color color) =>
        Add(UnitSphere, new Vector3(radius * 2f), center, color);

    /// <summary>A gable roof of <paramref name="size"/> (ridge along z at yaw 0) standing on <paramref name="basePoint"/>.</summary>
    public ArtBuilder Roof(Vector3 size, Vector3 basePoint, Color color, float yaw = 0f) =>
        Add(UnitWedge, size, basePoint + new Vector3(0f, size.Y * 0.5f, 0f), color, yaw);

    /// <summary>A flat rectangle on the ground, centred on <paramref name="center"/>, turned by <paramref name="yaw"/>.</summary>
    public ArtBuilder Patch(Vector2 size, Vector3 center, Color color, float yaw = 0f) =>
        Box(new Vector3(size.X, 0.02f, size.Y), center, color, yaw);

    public ArtBuilder Add(Mesh mesh, Vector3 scale, Vector3 position, Color color, float yaw = 0f, float pitch = 0f, float roll = 0f)
    {
        var rotation = Engine.Core.Rotation.Euler(pitch, yaw, roll);
        _builder.Add(mesh, position, rotation, scale, color);
        return this;
    }

    public Mesh ToMesh(string name) => _builder.ToMesh(name);

    private static Mesh Round(Dictionary<int, Mesh> cache, int segments, bool cone)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(segments, out var mesh))
                cache[segments] = mesh = cone ? PrimitiveMesh.Cone(0.5f, 1f, segments) : PrimitiveMesh.Cylinder(0.5f, 1f, segments);
            return mesh;
        }
    }
}
