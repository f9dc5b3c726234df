/*
 * Checks ray and box casts against box colliders: order, distances, normals, filters and moving
 * transforms. Box places a collider in the scene, and the World property looks up the physics
 * world of this test's runtime for each query. Most expected distances are worked out by hand from
 * faces and half sizes. The last test instead compares the world's answers with a plain loop over
 * the colliders, using random boxes and queries.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class PhysicsQueryTests
{
    private readonly HeadlessHost _host = new();

    private PhysicsWorld World => PhysicsWorld.Of(_host.Runtime);

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, float yaw = 0f, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // The size is set after the collider has been added, so queries must pick up a change made
        // later.
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void RaycastAll_returns_every_box_on_the_ray_nearest_first_and_Raycast_stops_at_the_nearest()
    {
        // Created out of order, so the sorted result cannot come from the order of creation. Half
        // a side is 1, which puts the near faces at 4, 9 and 14.
        var far = Box("far", new Vector3(15, 0, 0), Vector3.One * 2);
        var near = Box("near", new Vector3(5, 0, 0), Vector3.One * 2);
        var middle = Box("middle", new Vector3(10, 0, 0), Vector3.One * 2, tag: "Vehicle");
        Box("aside", new Vector3(10, 0, 5), Vector3.One * 2);

        // The direction has length 3, yet the distances below are in world units, so its length
        // must not scale them.
        var hits = World.RaycastAll(Vector3.Zero, Vector3.UnitX * 3f);

        Assert.Equal([near, middle, far], hits.Select(h => h.Collider));
        Assert.Equal([4f, 9f, 14f], hits.Select(h => h.Distance));
        Assert.Equal(new Vector3(9, 0, 0), hits[1].Point);
        Assert.Equal(-Vector3.UnitX, hits[1].Normal);
        Assert.Equal("Vehicle", hits[1].Collider.Tag);

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.True(World.Raycast(new Engine.Rendering.Ray(new Vector3(5, 10, 0), -Vector3.UnitY), out hit, 20f));
        Assert.Equal((near, 9f, Vector3.UnitY), (hit.Collider, hit.Distance, hit.Normal));
        // The limit applies to the face that is hit: middle at 9 is within 9.5, far at 14 is not.
        Assert.Equal([near, middle], World.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance: 9.5f).Select(h => h.Collider));
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 3.9f));
        // From the far side the order turns round.
        Assert.Same(far, World.RaycastAll(new Vector3(30, 0, 0), -Vector3.UnitX)[0].Collider);
    }

    [Fact]
    public void Queries_skip_inactive_objects_disabled_colliders_masked_layers_triggers_when_asked_and_boxes_they_start_in()
    {
        var inactive = Box("inactive", new Vector3(3, 0, 0), Vector3.One);
        var disabled = Box("disabled", new Vector3(5, 0, 0), Vector3.One);
        var ignored = Box("ignored", new Vector3(7, 0, 0), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        var trigger = Box("trigger", new Vector3(9, 0, 0), Vector3.One);
        trigger.IsTrigger = true;
        var wall = Box("wall", new Vector3(11, 0, 0), Vector3.One, layer: 8);
        var around = Box("around", Vector3.Zero, Vector3.One);
        inactive.GameObject.SetActive(false);
        disabled.Enabled = false;

        // The ray starts inside "around", which is therefore not reported. Inactive and disabled
        // boxes and the ignored layer drop out as well.
        Assert.Equal([trigger, wall], World.RaycastAll(Vector3.Zero, Vector3.UnitX).Select(h => h.Collider));
        Assert.Equal([wall], World.RaycastAll(Vector3.Zero, Vector3.UnitX, triggers: TriggerQuery.Ignore).Select(h => h.Collider));
        // Naming layer 2 in the mask brings the ignored box back. The shift binds tighter than the
        // bar, so the mask is 4 | 1 = 5, which leaves out the wall on layer 8.
        Assert.Equal([ignored, trigger], World.RaycastAll(Vector3.Zero, Vector3.UnitX, layerMask: 1 << 2 | 1).Select(h => h.Collider));
        // Unlike a ray, a box cast does report the box it starts in, so "around" comes first.
        Assert.Equal([around, wall], World.BoxCastAll(Vector3.Zero, Vector3.One * 0.25f, Vector3.UnitX, Quaternion.Identity, layerMask: 1 << 8 | 1, triggers: TriggerQuery.Ignore).Select(h => h.Collider));

        // Switching them back on must restore them to the queries at their places by distance, 2.5
        // and 4.5.
        inactive.GameObject.SetActive(true);
        disabled.Enabled = true;
        Assert.Equal([inactive, disabled, trigger, wall], World.RaycastAll(Vector3.Zero, Vector3.UnitX).Select(h => h.Collider));
    }

    [Fact]
    public void A_box_cast_meets_rotated_boxes_where_their_turned_faces_are()
    {
        // A 2 x 2 cube turned 45 degrees shows its edge to the cast: 10 - sqrt(2) instead of 10 - 1.
        var diamond = Box("diamond", new Vector3(10, 0, 0), Vector3.One * 2, yaw: 45);
        // A long thin plank beside the path: straight it lies clear of the cast, turned across it, it blocks.
        var plank = Box("plank", new Vector3(20, 0, 2), new Vector3(6, 1, 0.2f));

        var hits = World.BoxCastAll(Vector3.Zero, Vector3.One * 0.5f, Vector3.UnitX, Quaternion.Identity, 30f);
        Assert.Equal([diamond], hits.Select(h => h.Collider));
        Assert.Equal(10f - MathF.Sqrt(2f) - 0.5f, hits[0].Distance, 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10 - MathF.Sqrt(2f), 0, 0), hits[0].Point) < 1e-3f);

        // Lying along x the plank covers z 1.9 to 2.1, clear of the cast's half width of 0.5.
        // Turned, it covers z -1 to 5 and its face stands at x 19.9, so the cast stops at 19.4.
        plank.Transform.EulerAngles = new Vector3(0, 90, 0);
        hits = World.BoxCastAll(Vector3.Zero, Vector3.One * 0.5f, Vector3.UnitX, Quaternion.Identity, 30f);
        Assert.Equal([diamond, plank], hits.Select(h => h.Collider));
        Assert.Equal(20f - 0.1f - 0.5f, hits[1].Distance, 1e-4f);
        Assert.Equal(-Vector3.UnitX, hits[1].Normal);

        // The cast box turned too: its own corner leads against the plank's flat face.
        var turned = Engine.Core.Rotation.Euler(0, 45, 0);
        hits = World.BoxCastAll(new Vector3(0, 0, 0.1f), Vector3.One * 0.5f, Vector3.UnitX, turned, 30f);
        // A box with half sides of 0.5 turned by 45 degrees reaches sqrt(0.5), about 0.707, ahead
        // of its centre: 19.9 - 0.707 = 19.19.
        Assert.Equal(19.9f - MathF.Sqrt(0.5f), hits[^1].Distance, 1e-4f);
    }

    [Fact]
    public void A_box_cast_reports_what_it_starts_in_at_distance_zero_and_ends_at_its_distance()
    {
        var overlapped = Box("overlapped", new Vector3(0.5f, 0, 0), Vector3.One);
        var ahead = Box("ahead", new Vector3(5, 0, 0), Vector3.One);

        // The near face of "ahead" is at 4.5 and the cast's front starts at 0.5, so they touch
        // after 4.0 and a limit of 3.9 falls short.
        var hits = World.BoxCastAll(Vector3.Zero, Vector3.One * 0.5f, Vector3.UnitX, Quaternion.Identity, 3.9f);
        Assert.Equal([overlapped], hits.Select(h => h.Collider));
        Assert.Equal(0f, hits[0].Distance);
        // An overlap at the start has no face that was met, so the normal is expected to point
        // against the cast.
        Assert.Equal(-Vector3.UnitX, hits[0].Normal);

        // With room for a single hit, the one kept must be the nearest.
        var results = new RaycastHit[1];
        Assert.Equal(1, World.BoxCastNonAlloc(Vector3.Zero, Vector3.One * 0.5f, Vector3.UnitX, results, Quaternion.Identity, 4f));
        Assert.Same(overlapped, results[0].Collider);
        Assert.Equal([overlapped, ahead], World.BoxCastAll(Vector3.Zero, Vector3.One * 0.5f, Vector3.UnitX).Select(h => h.Collider));
    }

    [Fact]
    public void Colliders_follow_their_transforms_parents_scale_and_shape_changes()
    {
        var parent = new GameObject("truck");
        var body = new GameObject("body", parent.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0, 2);
        var box = body.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, 1);

        Assert.True(World.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit));
        // The collider's centre is at z 2 + 1 = 3 and its front at 2.5, which is 12.5 from the
        // start at -10.
        Assert.Equal(12.5f, hit.Distance, 1e-4f);

        parent.Transform.Position = new Vector3(50, 0, 0);
        parent.Transform.LocalScale = new Vector3(1, 1, 2);
        Assert.False(World.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out _));
        Assert.True(World.Raycast(new Vector3(50, 0, -10), Vector3.UnitZ, out hit));
        // The parent's scale of 2 stretches the body's offset to 4, the centre's to 2 and the half
        // size to 1, so the front is at z 5.
        Assert.Equal(10f + 4f + 2f - 1f, hit.Distance, 1e-4f);

        box.Size = new Vector3(1, 1, 4);
        Assert.True(World.Raycast(new Vector3(50, 0, -10), Vector3.UnitZ, out hit));
        // A size of 4 under scale 2 has a half size of 4, which moves the front from 5 to 6 - 4 =
        // 2.
        Assert.Equal(10f + 6f - 4f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void The_broad_phase_finds_the_same_hits_as_testing_every_collider()
    {
        // The fixed seed makes a run repeatable. Adding, removing or reordering calls to R changes
        // the boxes and queries that follow.
        var random = new Random(7);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
            boxes.Add(Box($"b{i}", new Vector3(R(-60, 60), R(-2, 2), R(-60, 60)), new Vector3(R(0.2f, 6), R(0.2f, 3), R(0.2f, 6)), yaw: R(0, 360)));
        // One box far larger than the others, so the search must cope with very uneven sizes.
        boxes.Add(Box("ground", new Vector3(0, -3, 0), new Vector3(400, 0.5f, 400)));

        for (int q = 0; q < 200; q++)
        {
            var origin = new Vector3(R(-80, 80), R(-3, 3), R(-80, 80));
            var direction = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)));
            // A quarter of the queries have no limit, which also tests the search with an infinite
            // distance.
            float distance = q % 4 == 0 ? float.PositiveInfinity : R(1, 60);

            // The tuple is evaluated from left to right, so d holds the distance written by
            // Raycast when it is read.
            var expectedRay = boxes
                .Select(b => (b, hit: b.WorldBox.Raycast(origin, direction, distance, out float d, out _), d))
                .Where(x => x.hit).OrderBy(x => x.d).Select(x => x.b.Name);
            Assert.Equal(expectedRay, World.RaycastAll(origin, direction, distance).Select(h => h.Collider.Name));

            var cast = new Engine.Physics.OrientedBox(origin, new Vector3(R(0.1f, 2), R(0.1f, 2), R(0.1f, 2)), Engine.Core.Rotation.Euler(0, R(0, 360), 0));
            var expectedCast = boxes
                .Select(b => (b, hit: cast.Sweep(direction, distance, b.WorldBox, out float d, out _), d))
                .Where(x => x.hit).OrderBy(x => x.d).Select(x => x.b.Name).ToHashSet();
            var actual = World.BoxCastAll(cast.Center, cast.HalfExtents, direction, cast.Rotation, distance);
            // Compared as sets, because a cast may start in several boxes and those tie at
            // distance 0 with no fixed order. The next check makes sure that the distances still
            // rise.
            Assert.Equal(expectedCast, actual.Select(h => h.Collider.Name).ToHashSet());
            Assert.Equal(actual.OrderBy(h => h.Distance).Select(h => h.Distance), actual.Select(h => h.Distance));
        }
    }
}
