/*
 * Turns a GlobalMapLayout into the finished meshes of the global map. Make runs one builder per
 * mesh; each collects solid shapes in an ArtBuilder, flat faces and slabs in a MeshBuilder, or
 * both, which Merge then joins. Prepare and ShippedMeshes share one lazily made result for the
 * default layout, while a direct call to Make builds anew. The builders share no changing state:
 * those that scatter things own a Random with a fixed seed, so the order of draws is part of the
 * map's look. Flat layers lie at slightly different heights so that they do not flicker through
 * each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Splines;
using Stations;

namespace GlobalMapSystem;

/// <summary>
/// The meshes of the global map, made in code in the town's toy style: the sea, the island on it with its beach,
/// lake, fields, woods and mountains, the dirt roads, the home town and the landmark of each raid location, the
/// clouds (in their own meshes, drawn with the fading cloud materials) and the traveller. Made once per layout in
/// the process and safe on any thread, so the stage's preparation makes them ahead.
/// </summary>
public static class GlobalMapArt
{
    private static readonly Color Sea = Color.FromHex("#4FB8DA");
    private static readonly Color SeaLight = Color.FromHex("#7ED3E8");
    private static readonly Color Sand = Color.FromHex("#F0DDA8");
    private static readonly Color Cliff = Color.FromHex("#C9B07A");
    private static readonly Color Grass = Color.FromHex("#8ACB6A");
    private static readonly Color Road = Color.FromHex("#C9A77C");
    private static readonly Color RoadEdge = Color.FromHex("#A88660");
    private static readonly Color Water = Color.FromHex("#3CC7D6");
    private static readonly Color Trunk = Color.FromHex("#8A5A3A");
    private static readonly Color Rock = Color.FromHex("#A39C94");
    private static readonly Color RockDark = Color.FromHex("#8E8882");
    private static readonly Color Snow = Color.FromHex("#F7F7F2");
    private static readonly Color Wall = Color.FromHex("#FFF4E0");
    private static readonly Color Roof = Color.FromHex("#E0624E");
    private static readonly Color Accent = Color.FromHex("#FF8A3D");
    private static readonly Color[] Leaves = [Color.FromHex("#58B05A"), Color.FromHex("#6CC45E"), Color.FromHex("#4E9E4A")];

    /// <summary>
    /// The first caller runs Make while other threads wait for its result. An exception from Make
    /// is kept too and thrown again on each later access, so a failed build is not retried.
    /// </summary>
    private static readonly Lazy<MapMeshes> Shipped = new(() => Make(GlobalMapLayout.Default()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The meshes of the shipped map (<see cref="GlobalMapLayout.Default"/>), made on first use.</summary>
    public static MapMeshes ShippedMeshes => Shipped.Value;

    /// <summary>Makes the shipped map's meshes now (on the calling thread), so the stage build finds them made.</summary>
    public static void Prepare() => _ = Shipped.Value;

    /// <summary>The map's meshes: the land and everything on it, the clouds of each cloud material, and the traveller.</summary>
    public sealed record MapMeshes(Mesh[] Ground, Mesh[] Clouds, Mesh Traveller);

    public static MapMeshes Make(GlobalMapLayout layout) =>
        new([SeaMesh(layout), Island(layout), Roads(layout), Decor(layout), Places(layout)], CloudMeshes(layout), TravellerMesh());

    /// <summary>
    /// Stacks three layers by height: the box starts 0.05 under the layout's origin and is 0.05
    /// tall, so its top is at 0; the shallows lie at 0.01 and the wave marks at 0.02.
    /// </summary>
    private static Mesh SeaMesh(GlobalMapLayout layout)
    {
        var a = new ArtBuilder();
        var middle = layout.origin;
        a.Box(new Vector3(260f, 0.05f, 260f), middle + new Vector3(0f, -0.05f, 0f), Sea);
        // Pale shallows round the island, and a few wave marks out at sea.
        var b = new MeshBuilder();
        // The coast is scaled by 1.16 about the layout's zero point, past the beach's 1.06, so a
        // pale rim shows all round.
        Polygon(b, layout.coast.Select(p => layout.World(p * 1.16f, 0.01f)).ToList(), SeaLight);
        var random = new Random(4124);
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector2((float)(random.NextDouble() - 0.5) * 90f, (float)(random.NextDouble() - 0.5) * 150f);
            // Dividing the point by 1.3 tests it against a coast 1.3 times as large: a mark at
            // (26, 0) is dropped if (20, 0) is inside. That clears the shallows too. Both draws
            // are already made, so a dropped mark does not shift the later ones, and 40 is only
            // the upper limit.
            if (Inside(layout.coast, p / 1.3f)) continue;
            a.Patch(new Vector2(2.2f, 0.25f), layout.World(p, 0.02f), SeaLight, 45f);
        }
        return Merge("Map sea", a, b);
    }

    private static Mesh Island(GlobalMapLayout layout)
    {
        var b = new MeshBuilder();
        var beach = layout.coast.Select(p => layout.World(p * 1.06f, 0.22f)).ToList();
        var top = layout.coast.Select(p => layout.World(p, layout.landHeight)).ToList();
        // The beach slab rises from 0 to 0.22 and the grass slab starts at 0.2, just under the
        // sand, so no gap opens between them. Lower the beach below 0.2 and the grass would float.
        Prism(b, beach, 0f, Sand, Cliff);
        Prism(b, top, 0.2f, Grass, Cliff);
        foreach (var lake in layout.lakes)
        {
            var ring = Enumerable.Range(0, 14).Select(i =>
            {
                float angle = i / 14f * MathF.Tau;
                // The sine makes three lobes, keeping the radius between 0.82 and 1.18 times
                // lake.Z: 4.1 to 5.9 for a lake of 5. It stays above zero, so the ring remains
                // star-shaped as Polygon requires.
                float r = lake.Z * (1f + 0.18f * MathF.Sin(angle * 3f));
                return layout.OnLand(new Vector2(lake.X + MathF.Cos(angle) * r, lake.Y + MathF.Sin(angle) * r * 1.3f), 0.01f);
            }).ToList();
            Polygon(b, ring, Water);
        }
        var a = new ArtBuilder();
        var stripes = new[] { Color.FromHex("#E8C65A"), Color.FromHex("#B9D36A") };
        // The four stripes are centred at -1.8, -0.6, 0.6 and 1.8, evenly about the field's point,
        // in alternating colours.
        foreach (var field in layout.fields)
            for (int i = 0; i < 4; i++)
                a.Patch(new Vector2(1.1f, 4.2f), layout.OnLand(field + new Vector2(-1.8f + i * 1.2f, 0f), 0.01f), stripes[i % 2], 45f);
        return Merge("Map island", a, b);
    }

    /// <summary>
    /// Measured over the island's top, the splines run at RoadLift, 0.04, which puts the edge at
    /// 0.02, the road at 0.035 and the junction discs at 0.036. Keep that order when changing a
    /// lift, and keep all of them above the land.
    /// </summary>
    private static Mesh Roads(GlobalMapLayout layout)
    {
        var b = new MeshBuilder();
        foreach (var road in layout.roads)
        {
            var spline = RoadSpline(layout, road);
            // The edge strip lies under the road strip and is 0.25 wider, so 0.125 of it shows on
            // each side.
            Ribbon(b, spline, 0.95f, -0.02f, RoadEdge);
            Ribbon(b, spline, 0.7f, -0.005f, Road);
        }
        foreach (var junction in layout.junctions)
        {
            // Only the first connection places the disc, so a junction needs at least one; its
            // point is an index into that road's points. The disc covers the edge strips that
            // would otherwise cross the junction. A road name the layout lacks gives no disc.
            var (name, point) = junction.connections[0];
            if (layout.GetRoad(name) is { } road) Disc(b, RoadSpline(layout, road).Points[point].Position + new Vector3(0f, -0.004f, 0f), 0.75f, Road);
        }
        return b.ToMesh("Map roads");
    }

    /// <summary>The spline of a road of the layout, in world space, at the height its traffic runs.</summary>
    public static Spline RoadSpline(GlobalMapLayout layout, GlobalMapLayout.RoadLayout road) =>
        new(road.points.Select(p => layout.OnLand(p, RoadLift)), name: road.name);

    /// <summary>How far over the island's top the roads' splines run.</summary>
    public const float RoadLift = 0.04f;

    private static Mesh Decor(GlobalMapLayout layout)
    {
        var a = new ArtBuilder();
        var random = new Random(4125);
        var roads = layout.roads.Select(r => RoadSpline(layout, r)).ToList();
        foreach (var forest in layout.forests)
        {
            // Tries grow with the forest's area: a radius of 3 gives 14.4, cut to 14. Fewer trees
            // may stand, as those near a road are left out.
            int count = (int)(forest.Z * forest.Z * 1.6f);
            for (int i = 0; i < count; i++)
            {
                // The square root spreads the trees evenly over the disc; a plain random radius
                // would crowd them in the middle.
                float angle = (float)random.NextDouble() * MathF.Tau, r = MathF.Sqrt((float)random.NextDouble()) * forest.Z;
                var at = layout.OnLand(new Vector2(forest.X + MathF.Cos(angle) * r, forest.Y + MathF.Sin(angle) * r));
                // A skipped tree does not draw its size and colour, so moving a road also changes
                // the trees after it and the rock shades of the mountains, which use the same
                // Random.
                if (NearRoad(roads, at, 1.2f)) continue;
                float s = 0.6f + (float)random.NextDouble() * 0.5f;
                var green = Leaves[random.Next(Leaves.Length)];
                // The crowns overlap the part below: the trunk ends at 0.4 s and the lower cone
                // starts at 0.35 s, ending at 1.55 s, while the upper starts at 1 s. The whole
                // tree is 1.9 s tall.
                a.Cylinder(0.12f * s, 0.4f * s, at, Trunk, 5).Cone(0.7f * s, 1.2f * s, at + new Vector3(0f, 0.35f * s, 0f), green, 6)
                 .Cone(0.5f * s, 0.9f * s, at + new Vector3(0f, 1f * s, 0f), green, 6);
            }
        }
        foreach (var mountain in layout.mountains)
        {
            var at = layout.OnLand(new Vector2(mountain.X, mountain.Y));
            // The snow cap is the mountain scaled by 0.38 and raised by 0.62 of its height, so
            // both share one tip and slope. For a size of 4 the height is 6, and the cap runs from
            // 3.72 to 6.
            float h = mountain.Z * 1.5f;
            a.Cone(mountain.Z, h, at, random.Next(2) == 0 ? Rock : RockDark, 7)
             .Cone(mountain.Z * 0.38f, h * 0.38f, at + new Vector3(0f, h * 0.62f, 0f), Snow, 7);
        }
        // A compass rose out at sea, bottom left of the island.
        var rose = layout.World(new Vector2(-24f, -40f), 0.03f);
        // The second diamond sits 0.01 above the first, so their tops do not share a plane where
        // they cross.
        a.Cylinder(2.2f, 0.04f, rose, SeaLight, 20).Add(MapShapes.Diamond, new Vector3(0.9f, 0.05f, 4.2f), rose + new Vector3(0f, 0.04f, 0f), Wall, -45f)
         .Add(MapShapes.Diamond, new Vector3(0.9f, 0.05f, 4.2f), rose + new Vector3(0f, 0.05f, 0f), Accent, 45f);
        return a.ToMesh("Map decor");
    }

    private static Mesh Places(GlobalMapLayout layout)
    {
        var a = new ArtBuilder();
        Home(a, layout, layout.home);
        foreach (var place in layout.locations)
        {
            var at = layout.OnLand(place.position);
            a.Cylinder(2.4f, 0.05f, at, Color.FromHex("#F6E7B8"), 18);
            // The kind must match exactly, case included. Any other kind still gets its disc and
            // flag, but no landmark.
            switch (place.kind)
            {
                case "Farm": Farm(a, at); break;
                case "Quarry": Quarry(a, at); break;
                case "Harbour": Harbour(a, at); break;
                case "Castle": Castle(a, at); break;
            }
            Flag(a, at + new Vector3(1.7f, 0f, -1.7f), Accent);
        }
        return a.ToMesh("Map places");
    }

    private static void Home(ArtBuilder a, GlobalMapLayout layout, GlobalMapLayout.PlaceLayout home)
    {
        var at = layout.OnLand(home.position);
        a.Cylinder(2.6f, 0.05f, at, Color.FromHex("#CFE7F5"), 18);
        var colors = new[] { Color.FromHex("#FFB35C"), Color.FromHex("#7EC8E3"), Color.FromHex("#F48FB1"), Color.FromHex("#9CCC65") };
        var spots = new[] { new Vector3(-1.2f, 0f, 0.9f), new Vector3(1.1f, 0f, 1.0f), new Vector3(-1.0f, 0f, -1.1f), new Vector3(1.2f, 0f, -0.9f) };
        // Colours pair with spots by index, so a further spot needs a further colour.
        for (int i = 0; i < spots.Length; i++)
        {
            a.Box(new Vector3(1.1f, 0.8f, 1.1f), at + spots[i], colors[i], 45f).Roof(new Vector3(1.2f, 0.5f, 1.2f), at + spots[i] + new Vector3(0f, 0.8f, 0f), Roof, 45f);
        }
        // The station's sign pole, so home reads as the town of stations.
        a.Cylinder(0.08f, 2.2f, at, Wall, 6).Box(new Vector3(0.9f, 0.6f, 0.12f), at + new Vector3(0f, 2.1f, 0f), Accent, 45f);
    }

    private static void Farm(ArtBuilder a, Vector3 at)
    {
        a.Box(new Vector3(2f, 1.2f, 1.4f), at + new Vector3(-0.3f, 0f, 0.3f), Color.FromHex("#D9534F"), 45f)
         .Roof(new Vector3(2.2f, 0.8f, 1.6f), at + new Vector3(-0.3f, 1.2f, 0.3f), Color.FromHex("#8A5A3A"), 135f)
         .Cylinder(0.45f, 1.8f, at + new Vector3(1.1f, 0f, -0.5f), Color.FromHex("#E6E2D6"), 10)
         .Cone(0.5f, 0.5f, at + new Vector3(1.1f, 1.8f, -0.5f), Color.FromHex("#9AA0A6"), 10);
    }

    private static void Quarry(ArtBuilder a, Vector3 at)
    {
        a.Cone(1.6f, 1.8f, at + new Vector3(0.6f, 0f, 0.6f), RockDark, 6)
         .Box(new Vector3(0.8f, 0.7f, 0.2f), at + new Vector3(0f, 0f, -0.2f), Color.FromHex("#4A3B30"), 45f)
         .Box(new Vector3(0.7f, 0.35f, 0.45f), at + new Vector3(-0.9f, 0.1f, -0.9f), Color.FromHex("#6E7B85"), 45f)
         .Sphere(0.2f, at + new Vector3(-0.9f, 0.5f, -0.9f), Color.FromHex("#FFD54A"));
    }

    private static void Harbour(ArtBuilder a, Vector3 at)
    {
        var tower = at + new Vector3(-0.8f, 0f, 0.6f);
        // Each part starts where the one below ends: 0, 0.7, 1.4, 2.1, then 2.45 for the cap.
        // Changing one height means moving every part above it.
        a.Cylinder(0.45f, 0.7f, tower, Wall, 10).Cylinder(0.4f, 0.7f, tower + new Vector3(0f, 0.7f, 0f), Color.FromHex("#E0624E"), 10)
         .Cylinder(0.35f, 0.7f, tower + new Vector3(0f, 1.4f, 0f), Wall, 10).Cylinder(0.3f, 0.35f, tower + new Vector3(0f, 2.1f, 0f), Color.FromHex("#FFE07A"), 10)
         .Cone(0.4f, 0.4f, tower + new Vector3(0f, 2.45f, 0f), Color.FromHex("#E0624E"), 10)
         .Box(new Vector3(0.5f, 0.15f, 2.4f), at + new Vector3(0.9f, 0f, 0.3f), Color.FromHex("#A07850"), -45f)
         .Box(new Vector3(0.6f, 0.35f, 1.1f), at + new Vector3(0.2f, 0.1f, 1.3f), Color.FromHex("#5C7CFA"), -45f);
    }

    private static void Castle(ArtBuilder a, Vector3 at)
    {
        var stone = Color.FromHex("#CFC6B8");
        a.Box(new Vector3(2.2f, 0.9f, 2.2f), at, stone, 45f);
        // A square of 2.2 turned by 45 degrees has its corners on the axes, 2.2 / √2 ≈ 1.556 from
        // the middle, hence towers at 1.55. Resize the wall and this distance must follow.
        foreach (var corner in new[] { new Vector3(0f, 0f, 1.55f), new Vector3(1.55f, 0f, 0f), new Vector3(0f, 0f, -1.55f), new Vector3(-1.55f, 0f, 0f) })
            a.Cylinder(0.38f, 1.4f, at + corner, stone, 8).Cone(0.48f, 0.7f, at + corner + new Vector3(0f, 1.4f, 0f), Color.FromHex("#5C7CFA"), 8);
        a.Box(new Vector3(0.9f, 1.2f, 0.9f), at + new Vector3(0f, 0.9f, 0f), stone, 45f).Roof(new Vector3(1f, 0.6f, 1f), at + new Vector3(0f, 2.1f, 0f), Roof, 45f);
    }

    private static void Flag(ArtBuilder a, Vector3 at, Color color) =>
        a.Cylinder(0.05f, 2f, at, Wall, 5).Box(new Vector3(0.7f, 0.4f, 0.05f), at + new Vector3(0.3f, 1.55f, 0.3f), color, 45f);

    private static Mesh[] CloudMeshes(GlobalMapLayout layout)
    {
        // Two layers of cloud, each drawn with its own material: the high ones lighter.
        var layers = new[] { new ArtBuilder(), new ArtBuilder() };
        var random = new Random(4126);
        for (int i = 0; i < layout.clouds.Count; i++)
        {
            var c = layout.clouds[i];
            var at = layout.World(new Vector2(c.X, c.Y), c.Z);
            // The layer follows the cloud's place in the list, even or odd, not its height, so
            // reordering clouds changes their material. Two meshes come back even for a layout
            // with few clouds.
            var a = layers[i % 2];
            // Gives 4 to 6 puffs, so exactly two of them, k = 0 and k = 3, take the tinted colour
            // below.
            int puffs = 4 + random.Next(3);
            for (int k = 0; k < puffs; k++)
            {
                float r = 1.6f + (float)random.NextDouble() * 1.4f;
                var offset = new Vector3((float)(random.NextDouble() - 0.5) * 6f, (float)random.NextDouble() * 0.6f, (float)(random.NextDouble() - 0.5) * 4f);
                a.Add(MapShapes.Sphere, new Vector3(r * 2f, r * 1.1f, r * 2f), at + offset, k % 3 == 0 ? Color.FromHex("#EEF4FA") : Color.White);
            }
        }
        return [layers[0].ToMesh("Map clouds low"), layers[1].ToMesh("Map clouds high")];
    }

    private static Mesh TravellerMesh()
    {
        // A covered wagon, its front along +z, big enough to read at the map's zoom.
        var a = new ArtBuilder();
        // Built about zero rather than at a layout point, so the wagon can be placed anywhere. The
        // parts stack at 0.35, 0.9 and 1.75, and the wheels, 0.36 in radius and centred at 0.36,
        // touch the ground at 0.
        a.Box(new Vector3(1.3f, 0.55f, 2.1f), new Vector3(0f, 0.35f, 0f), Color.FromHex("#A0693D"))
         .Box(new Vector3(1.26f, 0.85f, 1.6f), new Vector3(0f, 0.9f, -0.15f), Wall)
         .Box(new Vector3(1.32f, 0.16f, 1.66f), new Vector3(0f, 1.75f, -0.15f), Accent);
        foreach (var z in new[] { -0.68f, 0.68f })
            foreach (var x in new[] { -0.7f, 0.7f })
                a.Disc(0.36f, 0.16f, new Vector3(x, 0.36f, z), Color.FromHex("#4A3B30"), 90f, 10);
        return a.ToMesh("Map traveller");
    }

    /// <summary>A flat strip <paramref name="width"/> wide along the spline, <paramref name="lift"/> over it.</summary>
    private static void Ribbon(MeshBuilder b, Spline spline, float width, float lift, Color color)
    {
        // Samples lie at most 0.5 apart: a length of 3.2 gives 8 samples and 7 pieces. The minimum
        // of 2 keeps the division by count - 1 from being by zero on a spline of no length.
        int count = Math.Max(2, (int)MathF.Ceiling(spline.Length / 0.5f) + 1);
        Vector3 prevL = default, prevR = default;
        for (int i = 0; i < count; i++)
        {
            var sample = spline.Evaluate(i / (double)(count - 1));
            var side = new Vector3(sample.Forward.Z, 0f, -sample.Forward.X);
            // The side is the forward direction turned a quarter in the ground plane. If forward
            // is vertical or zero that leaves nothing to normalize, which would give NaN, so the X
            // axis stands in.
            side = side.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(side);
            var l = sample.Position - side * width * 0.5f + new Vector3(0f, lift, 0f);
            var r = sample.Position + side * width * 0.5f + new Vector3(0f, lift, 0f);
            if (i > 0) FacingUp(b, prevL, l, r, prevR, color);
            prevL = l;
            prevR = r;
        }
    }

    private static void Disc(MeshBuilder b, Vector3 centre, float radius, Color color) =>
        Polygon(b, Enumerable.Range(0, 16).Select(i => centre + new Vector3(MathF.Cos(i / 16f * MathF.Tau) * radius, 0f, MathF.Sin(i / 16f * MathF.Tau) * radius)).ToList(), color);

    /// <summary>A flat polygon facing up, as a fan round its middle (the outline must be star-shaped round it).</summary>
    private static void Polygon(MeshBuilder b, List<Vector3> outline, Color color)
    {
        var middle = outline.Aggregate(Vector3.Zero, (s, p) => s + p) / outline.Count;
        for (int i = 0; i < outline.Count; i++) FacingUpTriangle(b, middle, outline[i], outline[(i + 1) % outline.Count], color);
    }

    /// <summary>The outline's polygon as a slab from <paramref name="bottom"/> up to the outline's height, with its sides.</summary>
    private static void Prism(MeshBuilder b, List<Vector3> outline, float bottom, Color top, Color side)
    {
        Polygon(b, outline, top);
        var middle = outline.Aggregate(Vector3.Zero, (s, p) => s + p) / outline.Count;
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            var pb = p with { Y = bottom };
            var qb = q with { Y = bottom };
            var outward = (p + q) * 0.5f - middle;
            // Tests the face's normal against the direction from the middle to the edge and
            // reverses the corners if it points inward, so the outline may run either way round.
            // No underside is made.
            if (Vector3.Dot(Mesh.FaceNormal(p, q, qb), outward) >= 0f) b.AddQuad(p, q, qb, pb, side);
            else b.AddQuad(pb, qb, q, p, side);
        }
    }

    private static void FacingUp(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color color)
    {
        // The corners must come in order round the quad; reversing them flips the face without
        // twisting it. The first three decide for the whole quad.
        if (Mesh.FaceNormal(a, c, d).Y >= 0f) b.AddQuad(a, c, d, e, color);
        else b.AddQuad(e, d, c, a, color);
    }

    private static void FacingUpTriangle(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Color color)
    {
        if (Mesh.FaceNormal(a, c, d).Y >= 0f) b.AddTriangle(a, c, d, color);
        else b.AddTriangle(a, d, c, color);
    }

    private static bool NearRoad(List<Spline> roads, Vector3 point, float distance)
    {
        // The nearest road point is brought to the tested point's height first, so the lift of the
        // roads does not add to the distance.
        foreach (var road in roads)
            if (Vector3.Distance(road.Project(point).Position with { Y = point.Y }, point) < distance) return true;
        return false;
    }

    /// <summary>Whether <paramref name="point"/> lies inside the star-shaped outline.</summary>
    private static bool Inside(List<Vector2> outline, Vector2 point)
    {
        bool inside = false;
        // Counts the edges crossed by a ray towards +X; an odd count means inside. For a square
        // from 0 to 2 and the point (1, 1), only the edge at x = 2 is crossed. The first half of
        // the test admits only edges whose ends differ in Y, so the division cannot be by zero.
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var c = outline[j];
            if ((a.Y > point.Y) != (c.Y > point.Y) && point.X < (c.X - a.X) * (point.Y - a.Y) / (c.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Both inputs are already in the same space, so they are joined with no transform.
    /// </summary>
    private static Mesh Merge(string name, ArtBuilder shapes, MeshBuilder faces)
    {
        var b = new MeshBuilder();
        b.Add(shapes.ToMesh(name), Matrix4x4.Identity, Color.White);
        b.Add(faces.ToMesh(name), Matrix4x4.Identity, Color.White);
        return b.ToMesh(name);
    }

    /// <summary>Unit shapes the builders above place and stretch.</summary>
    private static class MapShapes
    {
        /// <summary>
        /// One unit across, so the scale passed to Add is the final size.
        /// </summary>
        public static readonly Mesh Sphere = PrimitiveMesh.Sphere(0.5f, 9, 6);
        public static readonly Mesh Diamond = PrimitiveMesh.Cylinder(0.5f, 1f, 4);
    }
}
