/*
 * Builds the geometry for stations, their ruins and their parking slots out of coloured
 * primitives, and hangs it under transforms the caller supplies. Build and BuildSlot fetch meshes
 * through the cache in Cached; on the first request for a key, a private maker fills a fresh
 * ArtBuilder and turns it into one mesh. Prepare asks for the same keys ahead of time, so a later
 * Build or BuildSlot finds them ready. Meshes are shared between all callers, so changing one in
 * place would change it everywhere. In the makers' numbers, a Box position is the middle of its
 * base, while a BoxAt position is the middle of the box.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.SceneLoading;

namespace Stations;

/// <summary>
/// The generated low-poly bodies of the stations: each built station one mesh with vertex colours (one
/// draw), standing on y = 0 in the station's frame with its front (+z) to the road; the ruined lot and
/// the slot markings likewise. The building stands at the back of the lot (z from -6 to 0.5), the
/// parking pockets lie in front of it. Meshes are made once and shared by every stage scene.
/// </summary>
public static class StationArt
{
    /// <summary>
    /// GetOrAdd may run its factory on two threads at once, but only one Lazy is stored and only
    /// that one is evaluated, so a mesh is made once. Entries stay for the life of the process. A
    /// maker that throws has its exception kept by the Lazy, and each later request for that key
    /// throws it again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal);
    /// <summary>
    /// One instance serves the ruins and all slot parts, so a change to it, such as a flash, would
    /// show on all of them together.
    /// </summary>
    private static readonly Material Shared = new("Station props", Color.White);

    private static readonly Color Cream = Color.FromHex("#FFF4DE");
    private static readonly Color White = Color.FromHex("#FAFAF5");
    private static readonly Color Wood = Color.FromHex("#A86F45");
    private static readonly Color DarkWood = Color.FromHex("#7A4E30");
    private static readonly Color Glass = Color.FromHex("#8FD3F0");
    private static readonly Color Dark = Color.FromHex("#4A4B55");
    private static readonly Color Steel = Color.FromHex("#9AA3AD");
    private static readonly Color Paving = Color.FromHex("#E7DCC6");
    private static readonly Color Grass = Color.FromHex("#7FC46A");
    private static readonly Color Red = Color.FromHex("#E5484D");
    private static readonly Color Yellow = Color.FromHex("#FFD54A");

    /// <summary>
    /// The accent is baked into the vertex colours when the mesh is made. A type without a case
    /// here falls back to white.
    /// </summary>
    public static Color Accent(StationType type) => type switch
    {
        StationType.SnackBar => Color.FromHex("#FF8A3D"),
        StationType.CarPaintStation => Color.FromHex("#3FA7E8"),
        StationType.Barber => Color.FromHex("#F06C8F"),
        StationType.Gym => Color.FromHex("#6C7BF0"),
        StationType.Supermarket => Color.FromHex("#45B860"),
        StationType.Seaport => Color.FromHex("#2FA7A0"),
        StationType.Motel => Color.FromHex("#A878E0"),
        StationType.Bar => Color.FromHex("#D9A23A"),
        _ => Color.White,
    };

    /// <summary>
    /// Adds one child renderer under each transform and leaves both as active as they were;
    /// switching between the two bodies is the caller's job. A second call on the same transforms
    /// would add a second pair of renderers.
    /// </summary>
    public static void Build(StationType type, Transform builded, Transform destructed)
    {
        // The built body has a material of its own: the upgrade flash lights only this station.
        AddRenderer(builded, BuiltMesh(type), new Material("Station " + type, Color.White));
        AddRenderer(destructed, RuinMesh(type), Shared);
    }

    /// <summary>
    /// The type's name is part of the key, so each station type gets its own entry, and repeated
    /// calls return the same mesh.
    /// </summary>
    public static Mesh BuiltMesh(StationType type) => Cached("Built " + type, () => Built(type));

    /// <summary>
    /// Only the Seaport has a ruin of its own; the other types share the single "Ruin" entry, so a
    /// change to that mesh shows on all of them.
    /// </summary>
    public static Mesh RuinMesh(StationType type) =>
        type == StationType.Seaport ? Cached("Ruin harbour", () => Ruin(harbour: true)) : Cached("Ruin", () => Ruin(harbour: false));

    /// <summary>The material of a station's built body, the one its upgrade flash lights up.</summary>
    public static Material? BodyMaterial(GameObject builded) => builded.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;

    /// <summary>The open and the locked look of a parking slot (local +z is the parked vehicle's heading) and its lock sign.</summary>
    public static void BuildSlot(Transform builded, Transform locked, Transform lockIcon, bool onRails)
    {
        // The three parts go under separate transforms so that each can be shown or hidden by
        // itself; nothing is switched here.
        var (open, closed, sign) = SlotMeshes(onRails);
        AddRenderer(builded, open, Shared);
        AddRenderer(locked, closed, Shared);
        AddRenderer(lockIcon, sign, Shared);
    }

    /// <summary>
    /// Both branches use the key "Slot lock", so road slots and quay slots show the same sign mesh.
    /// </summary>
    public static (Mesh Open, Mesh Locked, Mesh Sign) SlotMeshes(bool onRails) => onRails
        ? (Cached("Quay open", QuayOpen), Cached("Quay locked", QuayLocked), Cached("Slot lock", LockSign))
        : (Cached("Slot open", SlotOpen), Cached("Slot locked", SlotLocked), Cached("Slot lock", LockSign));

    /// <summary>
    /// Makes every mesh the stage of <paramref name="layout"/> shows (stations, slots, scenery, decor houses), so
    /// the stage build finds them made. Safe to run on another thread while the game starts.
    /// </summary>
    public static void Prepare(StageLayout layout)
    {
        // What matters here is the side effect: the returned meshes are dropped, and the later
        // stage build finds them in the cache.
        TownScenery.Meshes(layout);
        foreach (var place in layout.stations)
        {
            // A type that occurs twice in the layout costs only a cache lookup the second time.
            // The Seaport test picks the quay slots, so the slot build has to pass onRails by the
            // same rule to profit from this.
            BuiltMesh(place.stationType);
            RuinMesh(place.stationType);
            SlotMeshes(place.stationType == StationType.Seaport);
        }
        foreach (var group in layout.decor)
            foreach (var house in group.houses)
                HouseArt.Mesh(house.style, house.color);
    }

    /// <summary>
    /// Puts the renderer on a new child object named after the mesh, so the parent itself stays
    /// free of components. Shadows are off unless the caller asks for them, and no call in this
    /// class does.
    /// </summary>
    public static MeshRenderer AddRenderer(Transform parent, Mesh mesh, Material material, bool shadows = false)
    {
        var renderer = new GameObject(mesh.Name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = shadows;
        return renderer;
    }

    /// <summary>The mesh made once per process under <paramref name="key"/>; callers on several threads share one making.</summary>
    public static Mesh Cached(string key, Func<Mesh> make) =>
        Meshes.GetOrAdd(key, _ => new Lazy<Mesh>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Mesh Built(StationType type)
    {
        // Each making has a builder of its own, so makers running on different threads share no
        // geometry in progress.
        var a = new ArtBuilder();
        var accent = Accent(type);
        // The harbour lays its own, deeper paving, and the common lot would overlap it.
        if (type != StationType.Seaport) Lot(a);
        // A type without a case still yields a valid mesh, but one that holds only the lot.
        switch (type)
        {
            case StationType.SnackBar: SnackBar(a, accent); break;
            case StationType.CarPaintStation: PaintBooth(a, accent); break;
            case StationType.Barber: Barber(a, accent); break;
            case StationType.Gym: Gym(a, accent); break;
            case StationType.Supermarket: Market(a, accent); break;
            case StationType.Seaport: Harbour(a, accent); break;
            case StationType.Motel: Motel(a, accent); break;
            case StationType.Bar: Bar(a, accent); break;
        }
        return a.ToMesh("Built " + type);
    }

    /// <summary>The paved forecourt with a kerb and a strip of lawn behind the building.</summary>
    private static void Lot(ArtBuilder a)
    {
        // The paving runs from z -2.95 to 6.55 and the lawn from -7 to -3. Where they overlap by 5
        // cm the paving is 1 cm higher, so the two tops do not flicker against each other.
        a.Box(new Vector3(17f, 0.06f, 9.5f), new Vector3(0f, 0f, 1.8f), Paving);
        a.Box(new Vector3(17f, 0.05f, 4f), new Vector3(0f, 0f, -5f), Grass);
        a.Box(new Vector3(17.2f, 0.14f, 0.3f), new Vector3(0f, 0f, 6.6f), White);
        // i takes only the values -1 and 1, which mirrors the tree to x -7.6 and 7.6.
        for (int i = -1; i <= 1; i += 2)
            a.Cone(0.9f, 2.6f, new Vector3(i * 7.6f, 0f, -5.5f), Color.FromHex("#4E9E4A"), 7)
             .Cylinder(0.18f, 0.7f, new Vector3(i * 7.6f, 0f, -5.5f), DarkWood, 6);
    }

    private static void Windows(ArtBuilder a, float z, float y, float[] xs, Vector2 size, Color frame)
    {
        // The frame is 0.2 larger than the pane, which leaves a 0.1 border on each side. The glass
        // reaches z + 0.08 and the frame only z + 0.04, so the pane stays visible in front.
        // Callers pass a z just before their front wall.
        foreach (var x in xs)
        {
            a.BoxAt(new Vector3(size.X + 0.2f, size.Y + 0.2f, 0.08f), new Vector3(x, y, z), frame);
            a.BoxAt(new Vector3(size.X, size.Y, 0.12f), new Vector3(x, y, z + 0.02f), Glass);
        }
    }

    private static void SnackBar(ArtBuilder a, Color accent)
    {
        // The front wall ends at z = -2.8 + 2.5 = -0.3. Parts on the facade are placed just in
        // front of that, so moving or resizing this box means moving them as well.
        a.Box(new Vector3(9f, 3.2f, 5f), new Vector3(0f, 0f, -2.8f), Cream);
        a.Box(new Vector3(9.4f, 0.35f, 5.4f), new Vector3(0f, 3.2f, -2.8f), accent);
        // The serving hatch, its counter and the striped awning over it.
        a.BoxAt(new Vector3(5f, 1.3f, 0.12f), new Vector3(0f, 1.9f, -0.25f), Dark);
        a.Box(new Vector3(5.6f, 0.25f, 0.9f), new Vector3(0f, 1.05f, 0.05f), White);
        a.Box(new Vector3(6f, 1.05f, 0.4f), new Vector3(0f, 0f, 0.05f), accent);
        // Eight slats, each 0.82 wide and 0.82 apart, lie edge to edge from centre -2.87 to 2.87.
        // Width and step have to change together, or gaps or overlaps appear.
        for (int i = 0; i < 8; i++)
            a.BoxAt(new Vector3(0.82f, 0.1f, 1.7f), new Vector3(-2.87f + i * 0.82f, 3f, 0.55f), i % 2 == 0 ? accent : White, 0f, -18f);
        // A burger on the roof: bun, patty, cheese, bun.
        var bun = Color.FromHex("#E9A54B");
        a.Cylinder(0.12f, 1.2f, new Vector3(0f, 3.5f, -2.8f), Dark, 6);
        // Each layer starts where the one below ends: 4.6 + 0.45 = 5.05 for the patty, + 0.3 =
        // 5.35 for the cheese. A new height for one layer moves all those above it.
        a.Cylinder(1.25f, 0.45f, new Vector3(0f, 4.6f, -2.8f), bun, 14)
         .Cylinder(1.35f, 0.3f, new Vector3(0f, 5.05f, -2.8f), Color.FromHex("#7A3E22"), 14)
         .Box(new Vector3(2.4f, 0.1f, 2.4f), new Vector3(0f, 5.35f, -2.8f), Yellow, 45f)
         .Sphere(1.3f, new Vector3(0f, 5.5f, -2.8f), bun);
        // Picnic table with a parasol beside the kiosk.
        var table = new Vector3(6.6f, 0f, -1.5f);
        // All parts are offsets from table, so the group moves as one. The top spans x 5.8 to 7.4,
        // clear of the kiosk roof at 4.7 and inside the lot's edge at 8.5.
        a.Box(new Vector3(1.6f, 0.12f, 1f), table + new Vector3(0f, 0.75f, 0f), Wood)
         .Box(new Vector3(0.12f, 0.75f, 0.8f), table + new Vector3(-0.6f, 0f, 0f), DarkWood)
         .Box(new Vector3(0.12f, 0.75f, 0.8f), table + new Vector3(0.6f, 0f, 0f), DarkWood)
         .Cylinder(0.06f, 2.4f, table, Dark, 6)
         .Cone(1.3f, 0.6f, table + new Vector3(0f, 2.2f, 0f), accent, 8);
    }

    private static void PaintBooth(ArtBuilder a, Color accent)
    {
        // A long booth with a rounded roof and a wide open bay, paint drums and a spray can on top.
        a.Box(new Vector3(11f, 3.6f, 5.6f), new Vector3(0f, 0f, -3f), White);
        a.Rod(2.8f, 11.2f, new Vector3(0f, 3.6f, -3f), accent, 90f, 14);
        a.Box(new Vector3(11.4f, 0.3f, 5.8f), new Vector3(0f, 3.45f, -3f), accent);
        a.BoxAt(new Vector3(5.4f, 3f, 0.1f), new Vector3(-1.6f, 1.5f, -0.17f), Dark);
        a.BoxAt(new Vector3(5.6f, 0.25f, 0.2f), new Vector3(-1.6f, 3.1f, -0.1f), Yellow);
        // The slats stand at heights 0.4 to 2.6 within the 3 high bay. Their front at z -0.04 lies
        // before the bay's at -0.12, so they show against the dark panel.
        for (int i = 0; i < 5; i++) a.BoxAt(new Vector3(5.4f, 0.06f, 0.12f), new Vector3(-1.6f, 0.4f + i * 0.55f, -0.1f), Steel);
        Windows(a, -0.2f, 2f, [3.2f], new Vector2(2f, 1.2f), accent);
        // The spray can.
        a.Cylinder(0.7f, 2.4f, new Vector3(3.2f, 5.8f, -3f), accent, 12)
         .Cylinder(0.55f, 0.5f, new Vector3(3.2f, 8.2f, -3f), White, 12)
         .Box(new Vector3(0.3f, 0.3f, 0.4f), new Vector3(3.2f, 8.7f, -2.75f), Dark)
         .Cylinder(0.15f, 0.4f, new Vector3(3.2f, 5.4f, -3f), Dark, 6);
        Color[] drums = [Red, Yellow, Color.FromHex("#4CC36F"), accent];
        // i % 2 picks the column and the whole-number i / 2 the row: drum 3 stands at x 7.35, z
        // -2.15. The 0.95 pitch leaves 0.11 between drums 0.84 wide.
        for (int i = 0; i < drums.Length; i++)
            a.Cylinder(0.42f, 1f, new Vector3(6.4f + (i % 2) * 0.95f, 0f, -1.2f - (i / 2) * 0.95f), drums[i], 10);
    }

    private static void Barber(ArtBuilder a, Color accent)
    {
        a.Box(new Vector3(8f, 3.4f, 5f), new Vector3(0f, 0f, -2.8f), accent);
        a.Box(new Vector3(8.4f, 0.5f, 5.4f), new Vector3(0f, 3.4f, -2.8f), Cream);
        a.Box(new Vector3(5f, 1.1f, 0.3f), new Vector3(0f, 3.9f, -0.6f), White);
        for (int i = 0; i < 3; i++) a.BoxAt(new Vector3(0.5f, 0.7f, 0.1f), new Vector3(-1.4f + i * 1.4f, 4.45f, -0.4f), accent, 0f, 0f, 20f);
        a.BoxAt(new Vector3(1.3f, 2.3f, 0.12f), new Vector3(-2.2f, 1.15f, -0.25f), DarkWood);
        Windows(a, -0.25f, 1.7f, [0.7f, 2.6f], new Vector2(1.5f, 1.6f), White);
        // The awning and the striped pole by the door.
        for (int i = 0; i < 6; i++)
            a.BoxAt(new Vector3(0.9f, 0.1f, 1.3f), new Vector3(-2.25f + i * 0.9f, 2.9f, 0.35f), i % 2 == 0 ? White : accent, 0f, -20f);
        var pole = new Vector3(-3.6f, 0f, 0.6f);
        a.Cylinder(0.3f, 0.3f, pole, Dark, 10);
        // Six rings, each 0.4 high, stack without gaps from 0.3, the top of the foot, to 2.7,
        // where the dark cap begins. Another ring count or height means moving the cap and the
        // glass ball.
        for (int i = 0; i < 6; i++) a.Cylinder(0.22f, 0.4f, pole + new Vector3(0f, 0.3f + i * 0.4f, 0f), i % 2 == 0 ? Red : White, 10);
        a.Sphere(0.3f, pole + new Vector3(0f, 2.85f, 0f), Glass);
        a.Cylinder(0.3f, 0.15f, pole + new Vector3(0f, 2.7f, 0f), Dark, 10);
    }

    private static void Gym(ArtBuilder a, Color accent)
    {
        a.Box(new Vector3(11f, 3.8f, 5.6f), new Vector3(0f, 0f, -3f), accent);
        a.Box(new Vector3(11.4f, 0.35f, 6f), new Vector3(0f, 3.8f, -3f), Cream);
        Windows(a, -0.15f, 2f, [-3.2f, 0f, 3.2f], new Vector2(2.4f, 2f), Cream);
        a.BoxAt(new Vector3(1.4f, 2.4f, 0.12f), new Vector3(4.7f, 1.2f, -0.15f), Dark);
        // A giant dumbbell on the roof.
        var bar = new Vector3(0f, 5.2f, -3f);
        a.Rod(0.16f, 6f, bar, Steel);
        // The inner discs at 2.1 get radius 1.3 and the outer ones at 2.6 get 1.05. With 0.5
        // between centres and a thickness of 0.45, a slit of 0.05 stays between neighbours.
        foreach (var x in new[] { -2.6f, -2.1f, 2.1f, 2.6f })
            a.Rod(Math.Abs(x) > 2.3f ? 1.05f : 1.3f, 0.45f, bar + new Vector3(x, 0f, 0f), Dark, 0f, 14);
        // The supports start on the roof's top, 3.8 + 0.35 = 4.15, and end at 5.15, a little
        // inside the bar, whose underside is at 5.04.
        a.Box(new Vector3(0.4f, 1f, 0.4f), new Vector3(-1.5f, 4.15f, -3f), Steel).Box(new Vector3(0.4f, 1f, 0.4f), new Vector3(1.5f, 4.15f, -3f), Steel);
        // Kettlebells and a punching bag outside.
        for (int i = 0; i < 3; i++)
            a.Sphere(0.35f, new Vector3(6.3f + i * 0.8f, 0.35f, -0.8f), Dark).Box(new Vector3(0.4f, 0.12f, 0.12f), new Vector3(6.3f + i * 0.8f, 0.7f, -0.8f), Dark);
        a.Box(new Vector3(0.15f, 3f, 0.15f), new Vector3(6.6f, 0f, -3.5f), Steel)
         .Box(new Vector3(1.3f, 0.15f, 0.15f), new Vector3(7.1f, 2.9f, -3.5f), Steel)
         .Cylinder(0.42f, 1.5f, new Vector3(7.6f, 1f, -3.5f), Red, 10);
    }

    private static void Market(ArtBuilder a, Color accent)
    {
        a.Box(new Vector3(13f, 3.6f, 6f), new Vector3(0f, 0f, -3.3f), Cream);
        a.Box(new Vector3(13.4f, 0.4f, 6.4f), new Vector3(0f, 3.6f, -3.3f), accent);
        // Big glass front and a tall sign board.
        a.BoxAt(new Vector3(11f, 2.4f, 0.12f), new Vector3(0f, 1.5f, -0.25f), Glass);
        // Six bars 2.2 apart run from x -5.5 to 5.5, exactly the edges of the 11 wide glass, and
        // stand out 0.07 before it.
        for (int i = 0; i < 6; i++) a.BoxAt(new Vector3(0.15f, 2.5f, 0.16f), new Vector3(-5.5f + i * 2.2f, 1.5f, -0.2f), White);
        a.Box(new Vector3(8f, 1.6f, 0.4f), new Vector3(0f, 4f, -1f), accent);
        a.BoxAt(new Vector3(7f, 0.9f, 0.1f), new Vector3(0f, 4.8f, -0.75f), White);
        foreach (var x in new[] { -2.4f, 0f, 2.4f }) a.Sphere(0.38f, new Vector3(x, 4.8f, -0.65f), x == 0f ? Red : Yellow);
        // Striped awning over the crates of fruit.
        for (int i = 0; i < 12; i++)
            a.BoxAt(new Vector3(1.0f, 0.1f, 1.2f), new Vector3(-5.5f + i * 1f, 2.95f, 0.3f), i % 2 == 0 ? accent : White, 0f, -18f);
        // The loop below indexes this array with a fixed count of 4, so it needs at least four
        // colours.
        Color[] fruit = [Red, Yellow, Color.FromHex("#FF9A3C"), Color.FromHex("#7BD35A")];
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(-6.9f - (i % 2) * 0f, 0f, -1f - i * 1.1f);
            a.Box(new Vector3(1f, 0.6f, 0.9f), p, Wood).Box(new Vector3(0.85f, 0.15f, 0.75f), p + new Vector3(0f, 0.6f, 0f), fruit[i]);
        }
        // The upper crate stands on the fruit of the lower one: 0.6 for the crate plus 0.15 for
        // the fruit gives 0.75.
        a.Box(new Vector3(1f, 0.6f, 0.9f), new Vector3(6.9f, 0f, -1.2f), Wood).Box(new Vector3(0.85f, 0.15f, 0.75f), new Vector3(6.9f, 0.6f, -1.2f), fruit[0])
         .Box(new Vector3(1f, 0.6f, 0.9f), new Vector3(6.9f, 0.75f, -1.2f), Wood);
        // A shopping cart.
        a.Box(new Vector3(0.9f, 0.6f, 1.2f), new Vector3(5.4f, 0.5f, 0.9f), Steel).Box(new Vector3(0.8f, 0.08f, 1.1f), new Vector3(5.4f, 0.2f, 0.9f), Dark);
    }

    private static void Harbour(ArtBuilder a, Color accent)
    {
        // The warehouse on its quay, the pier over the water beyond the rails, a crane and stacked containers.
        a.Box(new Vector3(17f, 0.06f, 14f), new Vector3(0f, 0f, -0.5f), Paving);
        a.Box(new Vector3(10f, 4.2f, 6f), new Vector3(-2f, 0f, -2.2f), Color.FromHex("#D8E3E6"));
        // The quarter turn swaps the footprint, so the size is given with depth first: 10.4 lies
        // along x and 6.4 along z, an overhang of 0.2 on each side of the 10 by 6 warehouse.
        a.Roof(new Vector3(6.4f, 1.6f, 10.4f), new Vector3(-2f, 4.2f, -2.2f), accent, 90f);
        a.BoxAt(new Vector3(3f, 3f, 0.12f), new Vector3(-2f, 1.5f, 0.83f), Dark);
        for (int i = 0; i < 5; i++) a.BoxAt(new Vector3(3f, 0.06f, 0.16f), new Vector3(-2f, 0.4f + i * 0.6f, 0.85f), Steel);
        Color[] boxes = [Red, accent, Yellow, Color.FromHex("#E8743B"), Color.FromHex("#4D7CE0")];
        // i % 3 is the place in the row and i / 3 the layer, so three containers stand below and
        // two on top. Container 4 lands at x 6.7, y 1.3.
        for (int i = 0; i < 5; i++)
            a.Box(new Vector3(1.4f, 1.3f, 3f), new Vector3(5.2f + (i % 3) * 1.5f, (i / 3) * 1.3f, -3f), boxes[i]);
        // The pier: planks on posts out over the water (the station's back, -z, faces the sea).
        a.Box(new Vector3(4f, 0.3f, 13f), new Vector3(-4f, 0.55f, -19f), Wood);
        // Pairs of posts from z -13 to -25 carry the pier, which spans -12.5 to -25.5. They rise
        // from -0.6 to 0.8 and so end inside the planks, which begin at 0.55.
        for (int i = 0; i < 5; i++)
            foreach (var x in new[] { -5.8f, -2.2f })
                a.Cylinder(0.22f, 1.4f, new Vector3(x, -0.6f, -13f - i * 3f), DarkWood, 6);
        a.Cylinder(0.3f, 0.5f, new Vector3(-5.4f, 0.85f, -24.5f), Dark, 8).Cylinder(0.3f, 0.5f, new Vector3(-2.6f, 0.85f, -24.5f), Dark, 8);
        // A moored boat.
        a.Box(new Vector3(2.2f, 1f, 5f), new Vector3(0.2f, -0.2f, -21f), White).Box(new Vector3(2.3f, 0.3f, 5.1f), new Vector3(0.2f, 0.6f, -21f), accent)
         .Box(new Vector3(1.4f, 1.1f, 1.6f), new Vector3(0.2f, 0.8f, -21.8f), Cream);
        // The harbour crane on the quay, its boom over the rails.
        var crane = new Vector3(2.5f, 0f, -5.5f);
        // The two loops give the four corners of a square with legs 7 high, and the cab is set on
        // top at that height.
        foreach (var dx in new[] { -0.9f, 0.9f })
            foreach (var dz in new[] { -0.9f, 0.9f })
                a.Box(new Vector3(0.3f, 7f, 0.3f), crane + new Vector3(dx, 0f, dz), Yellow);
        a.Box(new Vector3(2.4f, 1.4f, 2.4f), crane + new Vector3(0f, 7f, 0f), Yellow);
        a.BoxAt(new Vector3(0.5f, 0.5f, 11f), crane + new Vector3(0f, 8.2f, -3.5f), Yellow, 0f, -8f);
        // The cable hangs from 8.6 down to 4.6, which is also the top of the red load (3.7 + 0.9).
        // Change the cable's length and the load's height together.
        a.Box(new Vector3(0.08f, 4f, 0.08f), crane + new Vector3(0f, 4.6f, -8.5f), Dark).Box(new Vector3(1.2f, 0.9f, 1.2f), crane + new Vector3(0f, 3.7f, -8.5f), Red);
    }

    private static void Motel(ArtBuilder a, Color accent)
    {
        // Two storeys of rooms with a walkway, and the tall roadside sign with a star.
        a.Box(new Vector3(12f, 5.4f, 5f), new Vector3(-0.6f, 0f, -3.2f), Cream);
        a.Box(new Vector3(12.4f, 0.4f, 5.4f), new Vector3(-0.6f, 5.4f, -3.2f), accent);
        a.Box(new Vector3(12f, 0.2f, 1.3f), new Vector3(-0.6f, 2.6f, -0.05f), White);
        a.Box(new Vector3(12f, 0.7f, 0.08f), new Vector3(-0.6f, 2.8f, 0.6f), accent);
        for (int i = 0; i < 5; i++)
        {
            // Five rooms 2.4 apart have centres from -5.4 to 4.2, which is symmetric about -0.6,
            // the middle of the building.
            float x = -5.4f + i * 2.4f;
            for (int floor = 0; floor < 2; floor++)
            {
                // The upper rooms start at 2.8, the top of the walkway slab (2.6 + 0.2), so their
                // doors stand on it.
                float y = floor * 2.8f;
                a.BoxAt(new Vector3(0.9f, 2f, 0.1f), new Vector3(x - 0.5f, y + 1f, -0.67f), floor == 0 ? accent : DarkWood);
                a.BoxAt(new Vector3(0.8f, 0.8f, 0.1f), new Vector3(x + 0.6f, y + 1.4f, -0.67f), Glass);
            }
        }
        // The posts are 2.6 high to meet the underside of the walkway; they run from x -6.5 to
        // 5.4.
        for (int i = 0; i < 6; i++) a.Box(new Vector3(0.12f, 2.6f, 0.12f), new Vector3(-6.5f + i * 2.38f, 0f, 0.55f), White);
        var sign = new Vector3(7f, 0f, -0.5f);
        a.Box(new Vector3(0.3f, 5f, 0.3f), sign, Steel);
        a.Box(new Vector3(2.2f, 3f, 0.4f), sign + new Vector3(0f, 5f, 0f), accent);
        // The four strips lie at heights 5.5 to 7.3 on a board that spans 5 to 8, and stick out
        // 0.07 before its face.
        for (int i = 0; i < 4; i++) a.BoxAt(new Vector3(1.4f, 0.42f, 0.1f), sign + new Vector3(0f, 5.5f + i * 0.6f, 0.22f), White);
        // A flat cone with five sides, tilted by 90 degrees, serves as the star above the board's
        // top at 8.
        a.Add(PrimitiveMesh.Cone(0.9f, 0.3f, 5), new Vector3(1f, 1f, 1f), sign + new Vector3(0f, 8.6f, 0f), Yellow, 0f, 90f, 0f);
    }

    private static void Bar(ArtBuilder a, Color accent)
    {
        // A wooden saloon with a tall false front, swing doors, a porch, barrels and a mug on the sign.
        a.Box(new Vector3(10f, 3.6f, 5.5f), new Vector3(0f, 0f, -3.2f), Wood);
        // Turned by 90 degrees, so the 10.2 lies along the saloon's 10 wide front and the 5.8
        // along its depth.
        a.Roof(new Vector3(5.8f, 1.4f, 10.2f), new Vector3(0f, 3.6f, -3.4f), DarkWood, 90f);
        a.Box(new Vector3(10.4f, 2.2f, 0.35f), new Vector3(0f, 3.4f, -0.55f), accent);
        a.Box(new Vector3(4f, 0.8f, 0.35f), new Vector3(0f, 5.6f, -0.55f), accent);
        a.BoxAt(new Vector3(8.6f, 1.3f, 0.1f), new Vector3(0f, 4.4f, -0.35f), Cream);
        // The middle of the mug, not its base, since its parts are placed with BoxAt. It sits just
        // before the cream board, whose face is at z -0.3.
        var mug = new Vector3(0f, 4.4f, -0.2f);
        a.BoxAt(new Vector3(0.8f, 1f, 0.12f), mug, Yellow).BoxAt(new Vector3(0.9f, 0.25f, 0.14f), mug + new Vector3(0f, 0.55f, 0f), White)
         .BoxAt(new Vector3(0.25f, 0.6f, 0.12f), mug + new Vector3(0.55f, 0f, 0f), Yellow);
        a.BoxAt(new Vector3(1.6f, 1.1f, 0.1f), new Vector3(0f, 1.3f, -0.4f), DarkWood).BoxAt(new Vector3(1.8f, 0.9f, 0.08f), new Vector3(0f, 2.35f, -0.42f), Dark);
        Windows(a, -0.4f, 1.8f, [-2.8f, 2.8f], new Vector2(1.6f, 1.3f), Cream);
        // The porch roof on posts.
        a.BoxAt(new Vector3(10.4f, 0.15f, 1.8f), new Vector3(0f, 2.6f, 0.4f), DarkWood, 0f, -8f);
        for (int i = 0; i < 4; i++) a.Box(new Vector3(0.15f, 2.5f, 0.15f), new Vector3(-4.8f + i * 3.2f, 0f, 1.2f), DarkWood);
        // Barrels 0 and 1 stand on the ground at x 6.2 and 7.2; barrel 2 lies over the gap between
        // them, at x 6.7 and one barrel height up. The hoop repeats the same conditions, so both
        // calls must change together. Its radius is 0.02 larger, which lets it show.
        for (int i = 0; i < 3; i++)
            a.Cylinder(0.45f, 1f, new Vector3(6.2f + (i == 2 ? 0.5f : i * 1f), i == 2 ? 1f : 0f, -1.2f), DarkWood, 10)
             .Cylinder(0.47f, 0.1f, new Vector3(6.2f + (i == 2 ? 0.5f : i * 1f), (i == 2 ? 1f : 0f) + 0.25f, -1.2f), Dark, 10);
    }

    /// <summary>A fenced building site: a dirt lot, rubble, broken walls, washed-out colours.</summary>
    private static Mesh Ruin(bool harbour)
    {
        // The harbour flag changes only the line of the back fence, the posts out in the water and
        // the mesh name; the rest is common to both ruins.
        var a = new ArtBuilder();
        var dirt = Color.FromHex("#9C9082");
        var rubble = Color.FromHex("#8A8580");
        var rubbleDark = Color.FromHex("#6F6A66");
        var plank = Color.FromHex("#8C7A66");
        a.Box(new Vector3(16.5f, 0.05f, 13f), new Vector3(0f, 0f, -0.3f), dirt);
        // Broken walls and piles of rubble.
        a.Box(new Vector3(5f, 1.8f, 0.5f), new Vector3(-3f, 0f, -5.2f), rubble, 0f, 0f, 4f)
         .Box(new Vector3(0.5f, 1.2f, 3.6f), new Vector3(-5.5f, 0f, -3.5f), rubble)
         .Box(new Vector3(2.2f, 0.9f, 0.5f), new Vector3(2.8f, 0f, -5.2f), rubbleDark)
         .Box(new Vector3(0.5f, 2.4f, 0.5f), new Vector3(-5.5f, 0f, -5.2f), rubble);
        // Each row holds x, z and height. The last number also scales the widths: the first row
        // gives a cone 1.4 high with radius 1.82, and a slab 1.12 wide beside it at (1.1, -2.1).
        float[][] piles = [[0.5f, -2.5f, 1.4f], [3.5f, -3f, 1f], [-2f, -1.8f, 0.8f], [5.2f, -1f, 0.7f]];
        foreach (var p in piles)
        {
            a.Cone(p[2] * 1.3f, p[2], new Vector3(p[0], 0f, p[1]), rubbleDark, 6);
            a.Box(new Vector3(p[2] * 0.8f, p[2] * 0.35f, p[2] * 0.5f), new Vector3(p[0] + 0.6f, 0f, p[1] + 0.4f), rubble, 25f, 0f, 10f);
        }
        a.Box(new Vector3(3f, 0.12f, 0.3f), new Vector3(1.2f, 0.1f, -0.8f), plank, 18f, 0f, 6f)
         .Box(new Vector3(2.4f, 0.12f, 0.3f), new Vector3(-3.6f, 0.1f, -0.4f), plank, -30f);
        // A plank fence round the lot with a gap at the front and a little sign.
        void Fence(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float length = d.Length();
            // A rail is modelled along z, so its yaw is the angle from +z towards +x, in degrees.
            // The back run (16, 0, 0) gives 90, a run straight along +z gives 0.
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // Posts stand roughly 2 apart: a run of 16 gets 9, a run of 5.5 gets (int)2.75 + 1 =
            // 3. The minimum of 2 puts a post at both ends and keeps posts - 1 from being zero in
            // the division below.
            int posts = Math.Max(2, (int)(length / 2f) + 1);
            for (int i = 0; i < posts; i++) a.Box(new Vector3(0.18f, 1.2f, 0.18f), Vector3.Lerp(from, to, i / (float)(posts - 1)), plank);
            var mid = (from + to) * 0.5f;
            a.BoxAt(new Vector3(0.08f, 0.16f, length), mid + new Vector3(0f, 0.45f, 0f), plank, yaw);
            a.BoxAt(new Vector3(0.08f, 0.16f, length), mid + new Vector3(0f, 0.95f, 0f), plank, yaw);
        }
        float back = harbour ? -6.8f : -6.6f;
        Fence(new Vector3(-8f, 0f, back), new Vector3(8f, 0f, back));
        Fence(new Vector3(-8f, 0f, back), new Vector3(-8f, 0f, 5.8f));
        Fence(new Vector3(8f, 0f, back), new Vector3(8f, 0f, 5.8f));
        // The two front runs stop at x -2.5 and 2.5, which leaves an opening 5 wide towards the
        // road.
        Fence(new Vector3(-8f, 0f, 5.8f), new Vector3(-2.5f, 0f, 5.8f));
        Fence(new Vector3(2.5f, 0f, 5.8f), new Vector3(8f, 0f, 5.8f));
        a.Box(new Vector3(0.15f, 1.6f, 0.15f), new Vector3(3.2f, 0f, 5.4f), plank).BoxAt(new Vector3(1.6f, 1f, 0.1f), new Vector3(3.2f, 1.9f, 5.4f), Color.FromHex("#D8CFC0"));
        if (harbour)
        {
            // These posts stand well behind the back fence, from z -14 to -18, and start below
            // ground level at -0.5.
            for (int i = 0; i < 3; i++) a.Cylinder(0.22f, 1.2f, new Vector3(-4f + i * 1.5f, -0.5f, -14f - i * 2f), plank, 6);
        }
        // AddRenderer uses this name for the scene object. It is written separately from the cache
        // key in RuinMesh, so renaming one does not rename the other.
        return a.ToMesh(harbour ? "Ruin harbour" : "Ruin");
    }

    private static Mesh SlotOpen()
    {
        // White bay lines round the parking pocket (the vehicle heads along +z).
        var a = new ArtBuilder();
        // The lines start at 0.07, just above the lot's paving at 0.06, so they stay visible.
        // Between them 1.98 is free for the vehicle.
        a.Box(new Vector3(0.12f, 0.03f, 3f), new Vector3(-1.05f, 0.07f, 0f), White)
         .Box(new Vector3(0.12f, 0.03f, 3f), new Vector3(1.05f, 0.07f, 0f), White);
        return a.ToMesh("Slot open");
    }

    private static Mesh SlotLocked()
    {
        var a = new ArtBuilder();
        // The plate covers the pocket up to height 0.1, and the cones start at 0.08, slightly sunk
        // into it, so no gap shows under them.
        a.Box(new Vector3(2f, 0.05f, 2.8f), new Vector3(0f, 0.05f, 0f), Color.FromHex("#B9B2A6"))
         .Cone(0.25f, 0.6f, new Vector3(-0.6f, 0.08f, 1f), Color.FromHex("#FF8A3D"), 8)
         .Cone(0.25f, 0.6f, new Vector3(0.6f, 0.08f, -1f), Color.FromHex("#FF8A3D"), 8);
        return a.ToMesh("Slot locked");
    }

    private static Mesh QuayOpen()
    {
        var a = new ArtBuilder();
        // The strip covers x -2.4 to -1.4 only, leaving the middle of the slot free. It rests at
        // 0.06, the top of the harbour paving.
        a.Box(new Vector3(1f, 0.05f, 2.6f), new Vector3(-1.9f, 0.06f, 0f), Yellow);
        return a.ToMesh("Quay open");
    }

    private static Mesh QuayLocked()
    {
        var a = new ArtBuilder();
        // Same size and place as in QuayOpen, so unlocking changes only the colour; keep the two
        // in step.
        a.Box(new Vector3(1f, 0.05f, 2.6f), new Vector3(-1.9f, 0.06f, 0f), Color.FromHex("#B9B2A6"));
        return a.ToMesh("Quay locked");
    }

    private static Mesh LockSign()
    {
        // A small padlock on a post.
        var a = new ArtBuilder();
        var grey = Color.FromHex("#6B6F7A");
        // The post at x 1.3 stands outside the right bay line, which ends at 1.11. It reaches up
        // to 1, just into the padlock's body, which spans 0.975 to 1.425.
        a.Box(new Vector3(0.1f, 1f, 0.1f), new Vector3(1.3f, 0f, 0f), grey)
         .BoxAt(new Vector3(0.55f, 0.45f, 0.18f), new Vector3(1.3f, 1.2f, 0f), Color.FromHex("#FFC83D"))
         .Rod(0.05f, 0.5f, new Vector3(1.3f, 1.55f, 0f), grey, 0f, 8);
        return a.ToMesh("Slot lock");
    }
}
