/*
 * DrawBatcher groups renderers into instanced draws, and these tests compare its output with a
 * plain list of separate draws, then check transparent order, blob shadows and view culling. Add
 * puts props into the host's scene, Build reads them from World.Renderers, and the results are
 * read from the batcher. A DrawBatch holds no matrices itself but points to a run in the shared
 * Transforms, so batches must be read together with the Transforms of the same Build.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class DrawBatcherTests
{
    /// <summary>
    /// Host and batcher are new for each test, and the host exists before the test body creates any
    /// game object.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly DrawBatcher _batcher = new();

    private RenderWorld World => RenderWorld.Of(_host.Runtime);

    private static MeshRenderer Add(Mesh mesh, Vector3 position, params Material[] materials)
    {
        var go = new GameObject("Prop");
        go.Transform.Position = position;
        // The turn grows with x, so instances differ in rotation as well as place, and a matrix
        // given to the wrong draw shows up.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, position.X * 0.3f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }

    /// <summary>What drawing every renderer's sub-meshes one by one would draw: (mesh, sub-mesh, material, matrix) per draw.</summary>
    private List<(Mesh, int, Material, Matrix4x4)> SeparateDraws(int cullingMask, bool transparent)
    {
        var draws = new List<(Mesh, int, Material, Matrix4x4)>();
        foreach (var r in World.Renderers)
        {
            // The batcher's own Drawable and IsTransparent decide here, so the comparison is about
            // grouping and not about which renderers qualify.
            if (!DrawBatcher.Drawable(r, cullingMask) || DrawBatcher.IsTransparent(r) != transparent) continue;
            // A sub-mesh with no material or no triangles yields no draw, so the batches may not
            // contain one for it either.
            for (int s = 0; s < r.Mesh!.SubMeshCount; s++)
                if (r.MaterialFor(s) is { } m && r.Mesh.GetTriangles(s).Length > 0)
                    draws.Add((r.Mesh, s, m, r.Transform.LocalToWorldMatrix));
        }
        return draws;
    }

    /// <summary>
    /// Turns batches back into single draws: a batch with Start 4 and Count 3 stands for the
    /// matrices 4, 5 and 6 of Transforms.
    /// </summary>
    private List<(Mesh, int, Material, Matrix4x4)> Expand(ReadOnlySpan<DrawBatch> batches)
    {
        var draws = new List<(Mesh, int, Material, Matrix4x4)>();
        foreach (var b in batches)
            for (int i = 0; i < b.Count; i++)
                draws.Add((b.Mesh, b.SubMesh, b.Material, _batcher.Transforms[b.Start + i]));
        return draws;
    }

    /// <summary>
    /// Draws are compared as text so that they can be sorted. Meshes and materials are told apart
    /// by name alone, so names within a test must differ.
    /// </summary>
    private static string Describe((Mesh Mesh, int Sub, Material Material, Matrix4x4 World) d) =>
        $"{d.Mesh.Name}/{d.Sub}/{d.Material.Name}/{d.World}";

    /// <summary>
    /// The first mask takes in all layers, the second only layer 3, which holds each fifth prop and
    /// one of the glass boxes.
    /// </summary>
    [Theory]
    [InlineData(~0)]
    [InlineData(1 << 3)]
    public void The_batches_draw_exactly_what_the_separate_draws_drew_in_one_draw_per_mesh_and_material(int cullingMask)
    {
        var box = PrimitiveMesh.Box();
        box.Name = "Box";
        var house = PrimitiveMesh.Box();
        house.Name = "House";
        // The count is raised first so that part 1 exists when it is filled. The box's first 18
        // indices, six triangles, go to part 0 and the rest to part 1.
        house.SubMeshCount = 2;
        house.SetTriangles(box.GetTriangles(0)[..18], 0);
        house.SetTriangles(box.GetTriangles(0)[18..], 1);
        var red = new Material("Red", Color.Red);
        var blue = new Material("Blue", Color.Blue);
        var roof = new Material("Roof", new Color(0.6f, 0.2f, 0.1f));
        var glass = new Material("Glass", new Color(0.8f, 0.9f, 1f, 0.4f));
        for (int i = 0; i < 30; i++)
        {
            // The roof material reaches only the second part of a house, because a box has a
            // single sub-mesh.
            var r = Add(i % 3 == 0 ? house : box, new Vector3(i, 0, i % 4), i % 2 == 0 ? red : blue, roof);
            r.GameObject.Layer = i % 5 == 0 ? 3 : 0;
            // Three neighbours are switched off in three different ways, and the batches must
            // agree with the separate draws on each.
            if (i == 7) r.Visible = false;
            if (i == 8) r.Enabled = false;
            if (i == 9) r.GameObject.SetActive(false);
        }
        Add(box, new Vector3(0, 0, 9), glass).GameObject.Layer = 3;
        Add(box, new Vector3(2, 0, 9), glass);

        _batcher.Build(World.Renderers, cullingMask, Vector3.Zero, Vector3.UnitZ);

        // Batching changes the order of draws, so both sides are sorted and only their content is
        // compared. Order among transparent draws has its own test.
        var expected = SeparateDraws(cullingMask, transparent: false).Select(Describe).Order().ToList();
        Assert.Equal(expected, Expand(_batcher.Solid).Select(Describe).Order().ToList());
        var expectedTransparent = SeparateDraws(cullingMask, transparent: true).Select(Describe).ToList();
        Assert.Equal(expectedTransparent.Order(), Expand(_batcher.Transparent).Select(Describe).Order());
        // One draw per (mesh, sub-mesh, material) that anything visible uses; each material set once.
        var solid = _batcher.Solid.ToArray();
        // With all layers seen this gives five draws: the box in red and in blue, the house's
        // first part in red and in blue, and its second part in roof.
        Assert.Equal(solid.Select(b => (b.Mesh, b.SubMesh, b.Material)).Distinct().Count(), solid.Length);
        // Keeps the material at the start of each run. Red, red, blue, red would give three runs
        // of two materials and fail, since red would be set twice.
        var materialRuns = solid.Select(b => b.Material).Where((m, i) => i == 0 || !ReferenceEquals(m, solid[i - 1].Material)).ToList();
        Assert.Equal(materialRuns.Distinct().Count(), materialRuns.Count);
        // Each draw's box holds every one of its instances, and no more than they reach.
        for (int i = 0; i < solid.Length; i++)
        {
            // SolidBounds runs parallel to Solid, so index i names the same draw in both.
            var instances = Enumerable.Range(solid[i].Start, solid[i].Count).Select(k => solid[i].Mesh.Bounds.Transformed(_batcher.Transforms[k])).ToList();
            Assert.Equal(instances.Aggregate((x, y) => new BoundingBox(Vector3.Min(x.Min, y.Min), Vector3.Max(x.Max, y.Max))), _batcher.SolidBounds[i]);
        }
    }

    [Fact]
    public void See_through_renderers_come_from_back_to_front_and_a_rebuild_shows_what_moved_or_went()
    {
        var box = PrimitiveMesh.Box();
        var glass = new Material("Glass", new Color(1f, 1f, 1f, 0.5f));
        var solid = new Material("Solid", Color.White);
        Add(box, new Vector3(0, 0, 2), glass);
        var far = Add(box, new Vector3(0, 0, 20), glass);
        Add(box, new Vector3(0, 0, 8), glass);
        var a = Add(box, new Vector3(1, 0, 0), solid);
        var b = Add(box, new Vector3(2, 0, 0), solid);

        _batcher.Build(World.Renderers, ~0, Vector3.Zero, Vector3.UnitZ);
        // The viewer is at the origin looking along +Z, so depth is simply z. Three results also
        // show that the glass boxes stay separate draws although they share mesh and material.
        var order = _batcher.Transparent.ToArray().Select(t => _batcher.Transforms[t.Start].Translation.Z).ToArray();
        Assert.Equal([20f, 8f, 2f], order);
        Assert.Equal(2, Assert.Single(_batcher.Solid.ToArray()).Count);

        a.Transform.Position = new Vector3(5, 0, 5);
        b.Enabled = false;
        far.Transform.Position = new Vector3(0, 0, 1);
        // Build is called again with no reset in between, so it must drop the earlier results
        // itself. The box at z 20 has moved to 1 and now comes last.
        _batcher.Build(World.Renderers, ~0, Vector3.Zero, Vector3.UnitZ);
        var batch = Assert.Single(_batcher.Solid.ToArray());
        Assert.Equal(1, batch.Count);
        Assert.Equal(new Vector3(5, 0, 5), _batcher.Transforms[batch.Start].Translation);
        Assert.Equal([8f, 2f, 1f], _batcher.Transparent.ToArray().Select(t => _batcher.Transforms[t.Start].Translation.Z).ToArray());
    }

    /// <summary>
    /// Of the four boxes two get a shadow. One never asks for it, and the ground slab asks but
    /// reaches from y -2 only up to 0.
    /// </summary>
    [Fact]
    public void Only_casters_standing_on_the_ground_get_a_blob_shadow()
    {
        var box = PrimitiveMesh.Box();
        var m = new Material("Box");
        var standing = Add(box, new Vector3(3, 0.5f, 4), m);
        standing.CastShadows = true;
        var flying = Add(box, new Vector3(0, 3f, 0), m);
        flying.CastShadows = true;
        flying.ShadowRadius = 2f;
        Add(box, new Vector3(9, 0.5f, 9), m);
        var ground = Add(PrimitiveMesh.Box(new Vector3(50, 2, 50)), new Vector3(0, -1, 0), m);
        ground.CastShadows = true;

        _batcher.Build(World.Renderers, ~0, Vector3.Zero, Vector3.UnitZ);

        var shadows = _batcher.Shadows.ToArray();
        Assert.Equal(2, shadows.Length);
        // A shadow's centre is the caster's x and z, here (3, 4), with the height dropped.
        Assert.Equal(new Vector2(3, 4), shadows[0].Center);
        Assert.Equal(0f, shadows[0].Bottom, 3);
        Assert.Equal(2f, shadows[1].Radius);
        // The flying box is centred at 3 and reaches half a unit down, hence 2.5.
        Assert.Equal(2.5f, shadows[1].Bottom, 3);
    }

    [Fact]
    public void Renderers_outside_the_view_are_left_out_and_a_shadow_stays_while_its_square_is_seen()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        camera.Transform.Position = new Vector3(0, 10, 0);
        // Looking straight down: the ground around the origin is seen, nothing above the camera is.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // Row vectors are used, so the world-to-camera matrix comes first. The aspect of 1 is
        // passed in directly, which keeps the view independent of the host's screen size.
        var view = new Frustum(camera.WorldToCameraMatrix * Camera.Perspective(camera.FieldOfView, 1f, camera.NearClipPlane, camera.FarClipPlane));
        var box = PrimitiveMesh.Box();
        var m = new Material("Box");
        var seen = Add(box, new Vector3(2, 0.5f, 1), m);
        Add(box, new Vector3(80, 0.5f, 0), m);
        // Far below the camera, beyond the far plane, which lies at y -190.
        Add(box, new Vector3(0, -300f, 0), m);
        var overhead = Add(box, new Vector3(0, 15f, 0), m);
        overhead.CastShadows = true;
        overhead.ShadowRadius = 2f;
        // Neither this box nor its shadow near x 80 is in view: at ground level the view reaches
        // only about 5.8 units from the centre.
        var overheadAside = Add(box, new Vector3(80, 15f, 0), m);
        overheadAside.CastShadows = true;
        overheadAside.ShadowRadius = 2f;

        _batcher.Build(World.Renderers, ~0, camera.Transform.Position, camera.Transform.Forward, 0f, view);

        var drawn = Expand(_batcher.Solid).Select(d => d.Item4.Translation).ToList();
        Assert.Equal([seen.Transform.Position], drawn);
        // The four are the box at x 80, the one far below and both overhead ones. Being culled as
        // a mesh does not by itself remove a caster's shadow.
        Assert.Equal(4, _batcher.CulledCount);
        // The flying caster above the camera is not seen, but the shadow it throws on the ground below is.
        Assert.Equal(new Vector2(0, 0), Assert.Single(_batcher.Shadows.ToArray()).Center);

        // Without a view everything is drawn, as before.
        _batcher.Build(World.Renderers, ~0, camera.Transform.Position, camera.Transform.Forward);
        Assert.Equal(5, Expand(_batcher.Solid).Count);
        Assert.Equal(2, _batcher.Shadows.Length);
    }
}
