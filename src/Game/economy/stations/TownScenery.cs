using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Splines;
using Ravnix.SceneLoading;

namespace Stations;

/// <summary>
/// The town around the stations, generated from the layout: the roads drawn along their splines (warm grey
/// asphalt with pale lane marks, paved station drives, a dirt country road, the railway), the sea with its
/// beach, and trees, bushes and lamp posts on the free ground. All of it is static and made of a handful of
/// meshes, made once per layout in the process; the trees and bushes come in one mesh per square of ground
/// (<see cref="PropTile"/> on a side), so a camera that sees a part of the town draws only that part's. The
/// decor houses are <see cref="EnviromentHouses"/>.
/// </summary>
public static class TownScenery
{
    private static readonly Material Shared = new("Town", Color.White);

    /// <summary>The side, in metres, of the squares of ground whose trees and bushes make one mesh.</summary>
    public const float PropTile = 20f;

    // The meshes are made from the layout alone, so they are kept by what the layout holds (its text): a stage
    // loaded again, or another runtime's copy of the same layout, finds them made, and a different layout gets
    // its own town.
    private static readonly ConcurrentDictionary<string, Lazy<Mesh[]>> Towns = new(StringComparer.Ordinal);

    // A layout seen before goes straight to its meshes: its text is written once, on the core that prepares the
    // stage, not again in the stage's build on the main thread.
    private static readonly ConditionalWeakTable<StageLayout, Mesh[]> Seen = new();

    private static readonly Color Asphalt = Color.FromHex("#8E8882");
    private static readonly Color LaneMark = Color.FromHex("#F4EEDC");
    private static readonly Color Drive = Color.FromHex("#A39C94");
    private static readonly Color Dirt = Color.FromHex("#C9A77C");
    private static readonly Color Ballast = Color.FromHex("#9A918A");
    private static readonly Color Sleeper = Color.FromHex("#7A5A40");
    private static readonly Color RailSteel = Color.FromHex("#C7CCD2");
    private static readonly Color Water = Color.FromHex("#3CC7D6");
    private static readonly Color Sand = Color.FromHex("#F0DDA8");

    public static void Build(Transform parent, StageLayout layout, Color groundColor)
    {
        var root = new GameObject("Scenery", parent).Transform;
        foreach (var mesh in Meshes(layout)) StationArt.AddRenderer(root, mesh, Shared);
    }

    /// <summary>The roads, the sea and the tiles of props of <paramref name="layout"/>, made once per layout; safe on any thread.</summary>
    public static Mesh[] Meshes(StageLayout layout) =>
        Seen.GetValue(layout, l => Towns.GetOrAdd(JsonSerializer.Serialize(l, ContentJson.Options),
            _ => new Lazy<Mesh[]>(() => [Roads(l), Sea(l), .. Props(l)], LazyThreadSafetyMode.ExecutionAndPublication)).Value);

    private static Mesh Roads(StageLayout layout)
    {
        var b = new MeshBuilder();
        foreach (var road in layout.roads.splines)
        {
            var spline = new Spline(road.Points, name: road.name);
            switch (road.kind)
            {
                case StageLayout.RoadKind.Asphalt:
                    // The inbound lane's spline runs one lane right of the road's middle: the road spans both lanes.
                    Ribbon(b, spline, -road.width * 0.75f, road.width * 0.25f, 0.02f, Asphalt, 0.6f);
                    Dashes(b, spline, -road.width * 0.25f, 0.035f);
                    break;
                case StageLayout.RoadKind.Lane:
                    if (road.name.StartsWith("Main.", StringComparison.Ordinal)) break;
                    Ribbon(b, spline, -road.width * 0.5f, road.width * 0.5f, 0.015f, Drive, 0.5f);
                    break;
                case StageLayout.RoadKind.Dirt:
                    Ribbon(b, spline, -road.width * 0.5f, road.width * 0.5f, 0.012f, Dirt, 1f);
                    break;
                case StageLayout.RoadKind.Rail:
                    Ribbon(b, spline, -road.width * 0.9f, road.width * 0.9f, 0.03f, Ballast, 1f);
                    Sleepers(b, spline, road.width);
                    Ribbon(b, spline, -road.width * 0.4f - 0.06f, -road.width * 0.4f + 0.06f, 0.18f, RailSteel, 1f);
                    Ribbon(b, spline, road.width * 0.4f - 0.06f, road.width * 0.4f + 0.06f, 0.18f, RailSteel, 1f);
                    break;
            }
        }
        return b.ToMesh("Roads");
    }

    /// <summary>A flat strip from <paramref name="left"/> to <paramref name="right"/> of the spline (right of travel positive).</summary>
    private static void Ribbon(MeshBuilder b, Spline spline, float left, float right, float y, Color color, float step)
    {
        int count = Math.Max(2, (int)MathF.Ceiling(spline.Length / step) + 1);
        Vector3 prevL = default, prevR = default;
        for (int i = 0; i < count; i++)
        {
            var sample = spline.Evaluate(i / (double)(count - 1));
            var side = Side(sample.Forward);
            var l = sample.Position + side * left + new Vector3(0f, y, 0f);
            var r = sample.Position + side * right + new Vector3(0f, y, 0f);
            if (i > 0) Up(b, prevL, l, r, prevR, color);
            prevL = l;
            prevR = r;
        }
    }

    private static void Dashes(MeshBuilder b, Spline spline, float offset, float y)
    {
        for (float s = 1f; s + 1.4f < spline.Length; s += 3.2f)
        {
            var a = spline.Evaluate(s / spline.Length);
            var c = spline.Evaluate((s + 1.4f) / spline.Length);
            var sideA = Side(a.Forward) * 0.09f;
            var sideC = Side(c.Forward) * 0.09f;
            var lift = new Vector3(0f, y, 0f);
            var pa = a.Position + Side(a.Forward) * offset + lift;
            var pc = c.Position + Side(c.Forward) * offset + lift;
            Up(b, pa - sideA, pc - sideC, pc + sideC, pa + sideA, LaneMark);
        }
    }

    private static void Sleepers(MeshBuilder b, Spline spline, float width)
    {
        var box = PrimitiveMesh.Box(new Vector3(width * 1.2f, 0.12f, 0.35f));
        for (float s = 0.4f; s < spline.Length; s += 0.9f)
        {
            var sample = spline.Evaluate(s / spline.Length);
            b.Add(box, sample.Position + new Vector3(0f, 0.09f, 0f), Engine.Core.Rotation.LookRotation(sample.Forward), Vector3.One, Sleeper);
        }
    }

    private static Mesh Sea(StageLayout layout)
    {
        var a = new ArtBuilder();
        foreach (var water in layout.water)
        {
            var c = water.Center;
            var size = water.Size;
            a.Box(new Vector3(size.X, 0.05f, size.Z), new Vector3(c.X, -0.02f, c.Z), Water);
            // A beach along the shore facing the town (the box's -z edge).
            a.Box(new Vector3(size.X, 0.05f, 3.5f), new Vector3(c.X, -0.01f, c.Z - size.Z * 0.5f - 1.2f), Sand);
            a.Box(new Vector3(size.X, 0.04f, 1.2f), new Vector3(c.X, 0.02f, c.Z - size.Z * 0.5f + 0.3f), Color.FromHex("#8FE3EA"));
        }
        return a.ToMesh("Sea");
    }

    /// <summary>Trees, bushes and flowers on a jittered grid, kept off roads, lots, houses and water; one mesh per tile of ground.</summary>
    private static Mesh[] Props(StageLayout layout)
    {
        var blocked = new List<(Vector2 Point, float Radius)>();
        foreach (var road in layout.roads.splines)
        {
            var spline = new Spline(road.Points);
            float clear = road.width * (road.kind == StageLayout.RoadKind.Asphalt ? 0.75f : 0.5f) + 1.2f;
            for (float s = 0f; s <= spline.Length; s += 1f)
            {
                var p = spline.EvaluatePosition(s / Math.Max(spline.Length, 0.01f));
                blocked.Add((new Vector2(p.X, p.Z), clear));
            }
        }
        foreach (var group in layout.decor)
            foreach (var house in group.houses)
                blocked.Add((Flat(StageLayout.ToVector(house.position)), 3.6f));
        var lots = layout.stations.Select(s => (Centre: Flat(s.Position), Harbour: s.stationType == StationType.Seaport)).ToList();
        float coast = layout.water.Count == 0 ? float.PositiveInfinity : layout.water.Min(w => w.Center.Z - w.Size.Z * 0.5f) - 3.5f;

        var tiles = new SortedDictionary<(int X, int Z), ArtBuilder>();
        var random = new Random(20261227);
        var leaf = new[] { Color.FromHex("#58B05A"), Color.FromHex("#6CC45E"), Color.FromHex("#4E9E4A"), Color.FromHex("#8BCB5A") };
        var trunk = Color.FromHex("#8A5A3A");
        var flowers = new[] { Color.FromHex("#FF8FB1"), Color.FromHex("#FFD54A"), Color.White, Color.FromHex("#B38CFF") };
        for (float x = -95f; x <= 120f; x += 4.2f)
        {
            for (float z = -55f; z <= 100f; z += 4.2f)
            {
                var p = new Vector2(x + (float)(random.NextDouble() - 0.5) * 3.2f, z + (float)(random.NextDouble() - 0.5) * 3.2f);
                double roll = random.NextDouble();
                if (p.Y > coast) continue;
                if (lots.Any(l => MathF.Abs(p.X - l.Centre.X) < 9.5f && p.Y - l.Centre.Y > -7.5f && p.Y - l.Centre.Y < (l.Harbour ? 12f : 8f))) continue;
                if (blocked.Any(bk => Vector2.DistanceSquared(bk.Point, p) < bk.Radius * bk.Radius)) continue;
                // Denser woods away from the town's middle, open meadow between the streets.
                bool inTown = p.X > -45f && p.X < 48f && p.Y > -6f;
                if (inTown ? roll > 0.28 : roll > 0.72) continue;
                var at = new Vector3(p.X, 0f, p.Y);
                var cell = ((int)MathF.Floor(p.X / PropTile), (int)MathF.Floor(p.Y / PropTile));
                if (!tiles.TryGetValue(cell, out var a)) tiles[cell] = a = new ArtBuilder();
                int kind = random.Next(0, 10);
                var green = leaf[random.Next(leaf.Length)];
                float scale = 0.8f + (float)random.NextDouble() * 0.6f;
                if (kind < 5)
                {
                    // A pine: trunk and two cones.
                    a.Cylinder(0.22f * scale, 0.9f * scale, at, trunk, 6)
                     .Cone(1.3f * scale, 2.2f * scale, at + new Vector3(0f, 0.8f * scale, 0f), green, 7)
                     .Cone(0.95f * scale, 1.7f * scale, at + new Vector3(0f, 2f * scale, 0f), green, 7);
                }
                else if (kind < 8)
                {
                    // A round tree.
                    a.Cylinder(0.2f * scale, 1.3f * scale, at, trunk, 6)
                     .Sphere(1.25f * scale, at + new Vector3(0f, 2.1f * scale, 0f), green)
                     .Sphere(0.8f * scale, at + new Vector3(0.6f * scale, 2.6f * scale, 0.3f * scale), green);
                }
                else if (kind < 9)
                {
                    a.Sphere(0.7f * scale, at + new Vector3(0f, 0.35f * scale, 0f), green)
                     .Sphere(0.5f * scale, at + new Vector3(0.6f, 0.25f * scale, 0.2f), green);
                }
                else
                {
                    for (int i = 0; i < 5; i++)
                        a.Sphere(0.16f, at + new Vector3(MathF.Cos(i * 1.3f) * 0.6f, 0.15f, MathF.Sin(i * 1.3f) * 0.6f), flowers[(i + (int)(x + z)) & 3]);
                }
            }
        }
        return tiles.Select(t => t.Value.ToMesh(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Props {t.Key.X},{t.Key.Z}"))).ToArray();
    }

    /// <summary>A quad seen from above, its corners in any order around it.</summary>
    private static void Up(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color color)
    {
        if (Mesh.FaceNormal(a, c, d).Y >= 0f) b.AddQuad(a, c, d, e, color);
        else b.AddQuad(e, d, c, a, color);
    }

    /// <summary>The right-hand side of a direction of travel on the ground (left-handed, y up).</summary>
    private static Vector3 Side(Vector3 forward)
    {
        var side = new Vector3(forward.Z, 0f, -forward.X);
        return side.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(side);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
