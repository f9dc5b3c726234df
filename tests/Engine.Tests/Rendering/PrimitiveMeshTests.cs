/*
 * Checks generated solids, a ground plane, the mesh builder and the mesh's own index validation by
 * geometry, without a stored reference mesh. Each solid comes from a factory in a data table and
 * is walked triangle by triangle, testing that faces point away from the centre and that the
 * signed volume matches. The sphere and builder tests reuse the volume sum through a helper that
 * also covers submeshes. Winding order is the thread through the solid and builder tests: reversed
 * triangles turn the volume negative.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Index counts are triangles times three: the box has 6 faces of 2 triangles, so 36. The round
    /// solids use the area of an n-sided polygon, n · r²/2 · sin(τ/n); the 12-sided cylinder gives
    /// 0.75 · 2 = 1.5. A volume of -1 means no exact figure is compared, just a positive sign.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, int, float> Solids => new()
    {
        // name, factory, expected index count, expected volume (faceted shapes hold less than the round ones)
        { "box", () => PrimitiveMesh.Box(new Vector3(2, 3, 4)), 36, 24f },
        { "cylinder", () => PrimitiveMesh.Cylinder(0.5f, 2f, 12), 12 * 12, 12 * 0.5f * 0.25f * MathF.Sin(MathF.Tau / 12) * 2f },
        { "cone", () => PrimitiveMesh.Cone(0.5f, 1f, 10), 6 * 10, 10 * 0.5f * 0.25f * MathF.Sin(MathF.Tau / 10) / 3f },
        { "sphere", () => PrimitiveMesh.Sphere(0.5f, 12, 8), 3 * 2 * 12 * 7, -1f },
        { "capsule", () => PrimitiveMesh.Capsule(0.5f, 2f, 12, 3), 3 * 2 * (12 + 2 * 2 * 12) + 3 * 2 * 12, -1f },
        { "gable wedge", () => PrimitiveMesh.Wedge(new Vector3(2, 1, 3), 0.5f), 24, 3f },
        { "ramp wedge", () => PrimitiveMesh.Wedge(new Vector3(2, 1, 3), 0f), 24, 3f },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_with_every_face_turned_outward(string name, Func<Mesh> make, int indexCount, float volume)
    {
        var mesh = make();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.Equal(indexCount, t.Length);
        Assert.Equal(v.Length, mesh.Normals.Length);

        // Every primitive is convex, so the mean of its corners lies inside it.
        var inside = v.Aggregate(Vector3.Zero, (a, p) => a + p) / v.Length;
        // Sums signed tetrahedra from the origin to each triangle. Parts outside the solid cancel,
        // so the result does not depend on where the mesh sits, provided the surface is closed.
        double signedVolume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Mesh.FaceNormal(a, b, c);
            Assert.True(face != Vector3.Zero, $"{name}: degenerate triangle at {i}");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - inside) > 0, $"{name}: triangle {i / 3} faces inward");
            // Holds only if corners are not shared between differently angled faces, because a
            // smoothed normal would lean away from its face.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(mesh.Normals[t[i + k]], face) > 0.999f, $"{name}: vertex normal off its face");
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // A closed surface wound outward encloses a positive volume.
        Assert.True(signedVolume > 0, $"{name}: encloses {signedVolume}");
        if (volume > 0) Assert.Equal(volume, signedVolume, 3);
    }

    [Fact]
    public void Sphere_volume_approaches_the_round_one()
    {
        double volume = SignedVolume(PrimitiveMesh.Sphere(1f, 48, 32));
        // The facets are inscribed in the unit sphere, so the volume may fall up to 3% short of
        // 4π/3 but must not exceed it.
        Assert.InRange(volume, 4.0 / 3.0 * Math.PI * 0.97, 4.0 / 3.0 * Math.PI);
    }

    [Fact]
    public void Plane_faces_up_at_ground_level_with_texture_coordinates_across_it()
    {
        var plane = PrimitiveMesh.Plane(10, 6, subdivisions: 3);
        Assert.Equal(3 * 3 * 6, plane.Triangles.Length);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(plane.Vertices, p => Assert.Equal(0f, p.Y));
        Assert.Equal(new BoundingBox(new Vector3(-5, 0, -3), new Vector3(5, 0, 3)), plane.Bounds);
        Assert.Equal(0f, plane.Uv.Min(uv => uv.X));
        Assert.Equal(1f, plane.Uv.Max(uv => uv.Y));
    }

    [Fact]
    public void Builder_keeps_faces_outward_under_a_mirroring_transform_and_tints_them()
    {
        var mirrored = new MeshBuilder()
            .Add(PrimitiveMesh.Box(), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0), new Color(1, 0, 0))
            .ToMesh();
        // Scaling by -1 on one axis flips the winding. Without a compensating flip in the builder
        // the unit box would measure -1 here.
        Assert.Equal(1.0, SignedVolume(mirrored), 4);
        Assert.All(mirrored.Colors, c => Assert.Equal(new Color(1, 0, 0), c));
        Assert.Equal(new Vector3(5, 0, 0), mirrored.Bounds.Center);
    }

    [Fact]
    public void Triangles_must_point_at_existing_vertices()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        int before = mesh.Version;
        // Writing submesh 1 makes the count 2. The order 0, 2, 1 gives Y × X = -Z, which is the
        // normal expected after recalculation.
        mesh.SetTriangles([0, 2, 1], 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.True(mesh.Version > before);
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    private static double SignedVolume(Mesh mesh)
    {
        double volume = 0;
        var v = mesh.Vertices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        }
        return volume;
    }
}
