using System.Numerics;

namespace GlobalMapSystem;

/// <summary>
/// The content of the global map: where it stands in the stage scene, its island, roads and junctions, the
/// home town and the four raid locations, the clouds and the map camera's box. Places are given as they show on
/// the screen (metres right, metres up the screen from the map's middle, height), since the map camera looks
/// diagonally across the world as the town's does; <see cref="World"/> turns them into world positions.
/// </summary>
public sealed class GlobalMapLayout
{
    /// <summary>The map's middle: far across the sea from the town, where no town camera sees it.</summary>
    public Vector3 origin = new(0f, 0f, 420f);

    /// <summary>The height of the island's top, which the roads and the places stand on.</summary>
    public float landHeight = 0.5f;

    /// <summary>The island's coast, anticlockwise round its middle as seen on the screen.</summary>
    public List<Vector2> coast = new();

    public List<RoadLayout> roads = new();
    public List<JunctionLayout> junctions = new();

    /// <summary>The home town, where every raid starts: its place and its road. It takes no taps, so its type is never a destination.</summary>
    public PlaceLayout home = new();
    public List<PlaceLayout> locations = new();

    public List<Vector3> clouds = new();
    public List<Vector3> forests = new();
    public List<Vector3> mountains = new();
    public List<Vector3> lakes = new();
    public List<Vector2> fields = new();

    public CameraLayout camera = new();

    public sealed class RoadLayout
    {
        public string name = "";
        public List<Vector2> points = new();
    }

    public sealed class JunctionLayout
    {
        public string name = "";
        public List<(string Road, int Point)> connections = new();
    }

    public sealed class PlaceLayout
    {
        public RaidLocationType type;
        public string kind = "";

        /// <summary>Where the place's landmark stands.</summary>
        public Vector2 position;

        /// <summary>The road its point lies on, and the point itself.</summary>
        public string road = "";
        public Vector2 roadPoint;
    }

    /// <summary>The map camera: where it starts, its zoom, its offsets near and far, and the half-size of its pan box near and far.</summary>
    public sealed class CameraLayout
    {
        public Vector2 begin;
        public float zoom = 0.85f;
        public Vector3 nearOffset = new(12f, 12f, -12f);
        public Vector3 farOffset = new(44f, 44f, -44f);
        public float panNear = 20f;
        public float panFar = 9f;
    }

    // Screen right and screen up on the ground, for the camera that looks from (+x, +y, -z) of its point.
    private static readonly Vector3 ScreenRight = Vector3.Normalize(new Vector3(1f, 0f, 1f));
    private static readonly Vector3 ScreenUp = Vector3.Normalize(new Vector3(-1f, 0f, 1f));

    /// <summary>The world position of a place on the map at <paramref name="height"/> over the sea.</summary>
    public Vector3 World(Vector2 screen, float height = 0f) => origin + ScreenRight * screen.X + ScreenUp * screen.Y + new Vector3(0f, height, 0f);

    /// <summary>The world position of a place on the island's top, raised by <paramref name="lift"/>.</summary>
    public Vector3 OnLand(Vector2 screen, float lift = 0f) => World(screen, landHeight + lift);

    public RoadLayout? GetRoad(string name) => roads.FirstOrDefault(r => r.name == name);

    /// <summary>The map the game ships.</summary>
    public static GlobalMapLayout Default() => new()
    {
        coast =
        [
            new(4f, -47f), new(13f, -41f), new(17f, -29f), new(14f, -17f), new(18f, -5f), new(16f, 9f), new(18f, 22f),
            new(12f, 34f), new(6f, 44f), new(-5f, 47f), new(-14f, 39f), new(-18f, 27f), new(-14f, 15f), new(-18f, 3f),
            new(-16f, -11f), new(-18f, -25f), new(-13f, -38f), new(-6f, -46f),
        ],
        roads =
        [
            Road("Home", (4f, -32f), (2f, -26f), (0f, -19f)),
            Road("Farm", (0f, -19f), (-5f, -15f), (-9f, -10f)),
            Road("North", (0f, -19f), (2f, -12f), (5f, -3f), (2f, 5f), (-2f, 12f), (0f, 22f), (4f, 30f), (5f, 35f)),
            Road("Quarry", (5f, -3f), (9f, 1f), (10f, 6f)),
            Road("Coast", (-2f, 12f), (-7f, 17f), (-10f, 23f)),
            Road("Shore", (-9f, -10f), (-13f, -1f), (-12f, 9f), (-7f, 17f)),
        ],
        junctions =
        [
            Junction("Crossroads", ("Home", 2), ("Farm", 0), ("North", 0)),
            Junction("Quarry turn", ("North", 2), ("Quarry", 0)),
            Junction("Coast turn", ("North", 4), ("Coast", 0)),
            Junction("Farm gate", ("Farm", 2), ("Shore", 0)),
            Junction("Shore end", ("Shore", 3), ("Coast", 1)),
        ],
        home = Place(RaidLocationType.Location_01, "Home", (5.5f, -35f), "Home", (4f, -32f)),
        locations =
        [
            Place(RaidLocationType.Location_01, "Farm", (-11f, -12f), "Farm", (-9f, -10f)),
            Place(RaidLocationType.Location_02, "Quarry", (11.5f, 8.5f), "Quarry", (10f, 6f)),
            Place(RaidLocationType.Location_03, "Harbour", (-12f, 26f), "Coast", (-10f, 23f)),
            Place(RaidLocationType.Location_04, "Castle", (5.5f, 38.5f), "North", (5f, 35f)),
        ],
        clouds =
        [
            new(-17f, -33f, 9f), new(19f, -15f, 10f), new(-20f, 8f, 9.5f), new(21f, 21f, 11f), new(-16f, 44f, 10f),
            new(15f, 47f, 9f), new(1f, -53f, 10f), new(23f, -38f, 10.5f), new(-23f, -8f, 11f), new(-3f, 56f, 11f),
        ],
        forests = [new(10f, -23f, 3.5f), new(-10f, -30f, 3f), new(12f, 18f, 3f), new(-9f, 36f, 3f), new(9f, -38f, 2.5f), new(-13f, 17f, 2f), new(-3f, -3f, 2.5f)],
        mountains = [new(14f, 12f, 3.2f), new(13.5f, 3f, 2.6f), new(9f, 14f, 2.2f), new(15.5f, -9f, 2f)],
        lakes = [new(-6f, 3f, 3f)],
        fields = [new(-13f, -16f), new(-7f, -20f), new(-14f, -7f)],
        camera = new CameraLayout { begin = new Vector2(0f, -10f) },
    };

    private static RoadLayout Road(string name, params (float U, float V)[] points) =>
        new() { name = name, points = points.Select(p => new Vector2(p.U, p.V)).ToList() };

    private static JunctionLayout Junction(string name, params (string Road, int Point)[] connections) =>
        new() { name = name, connections = connections.ToList() };

    private static PlaceLayout Place(RaidLocationType type, string kind, (float U, float V) position, string road, (float U, float V) roadPoint) =>
        new() { type = type, kind = kind, position = new Vector2(position.U, position.V), road = road, roadPoint = new Vector2(roadPoint.U, roadPoint.V) };
}
