using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;
using Stations;

namespace Ravnix.SceneLoading;

/// <summary>
/// The town every stage scene stands on, the asset "Scenes/StageLayout": the stations with their slots
/// and anchor points, the road network the traffic drives, the decor houses and the camera holders.
/// Every position is a world position, in metres, as [x, y, z]; Resources/Scenes/README.md describes the
/// format and how the file is made.
/// </summary>
public sealed class StageLayout
{
    public const string Path = "Scenes/StageLayout";

    public Box ground = new();
    public List<Box> water = new();
    public CameraLayout camera = new();
    public List<StationLayout> stations = new();
    public RoadsLayout roads = new();
    public List<DecorGroup> decor = new();

    public StationLayout? GetStation(StationType type) => stations.FirstOrDefault(s => s.stationType == type);

    /// <summary>An axis-aligned box by its centre and full size.</summary>
    public sealed class Box
    {
        public float[] center = [0f, 0f, 0f];
        public float[] size = [0f, 0f, 0f];

        [JsonIgnore]
        public Vector3 Center => ToVector(center);
        [JsonIgnore]
        public Vector3 Size => ToVector(size);
    }

    public sealed class CameraLayout
    {
        public List<CameraHolderLayout> holders = new();
    }

    /// <summary>
    /// One camera holder. The pan limits follow the rig's rule: at zoom t the box is the lerp of
    /// <see cref="boundsMin"/> (zoom 0) and <see cref="boundsMax"/> (zoom 1), and the pivot's x stays within
    /// [(centre.x - size.x) / 2, (centre.x + size.x) / 2], its z likewise.
    /// </summary>
    public sealed class CameraHolderLayout
    {
        public CameraType cameraType;
        public float[] beginPosition = [0f, 0f, 0f];
        public Box boundsMin = new();
        public Box boundsMax = new();
    }

    public sealed class StationLayout
    {
        public StationType stationType;

        /// <summary>The lot's centre; the station's object stands here.</summary>
        public float[] position = [0f, 0f, 0f];

        /// <summary>Turn about y in degrees: the building's front (its local +z) faces the road.</summary>
        public float yaw;

        public float[] uiPoint = [0f, 0f, 0f];
        public float[] staffBuyPoint = [0f, 0f, 0f];
        public float[] cameraPivot = [0f, 0f, 0f];

        /// <summary>The tap collider, in the station's own frame (turned by <see cref="yaw"/>).</summary>
        public Box collider = new();

        /// <summary>The service slots, in the order they open.</summary>
        public List<SlotLayout> slots = new();

        [JsonIgnore]
        public Vector3 Position => ToVector(position);
        [JsonIgnore]
        public Quaternion Rotation => Engine.Core.Rotation.Euler(0f, yaw, 0f);
    }

    public sealed class SlotLayout
    {
        /// <summary>Where the visitor's vehicle stops (the slot's stop point on its road spline).</summary>
        public float[] position = [0f, 0f, 0f];

        /// <summary>The heading of a vehicle parked in the slot, degrees about y.</summary>
        public float yaw;

        public float[] processingPoint = [0f, 0f, 0f];
        public float[] waitingPoint = [0f, 0f, 0f];
        public float[] visitorWaitingPoint = [0f, 0f, 0f];
    }

    public sealed class RoadsLayout
    {
        public List<SplineLayout> splines = new();

        /// <summary>Junctions; several nodes may share a name (every road's end is a node named "Leave").</summary>
        public List<NodeLayout> nodes = new();

        /// <summary>The roads of traffic that only drives through, by spline name.</summary>
        public List<string> mainRoads = new();

        public List<QueuePathLayout> queuePaths = new();
        public List<StationPathLayout> stationPaths = new();
        public List<SplineStationLayout> splineStations = new();

        public SplineLayout? GetSpline(string name) => splines.FirstOrDefault(s => s.name == name);
    }

    public enum RoadKind
    {
        /// <summary>A main road, drawn as asphalt with lane marks.</summary>
        Asphalt,
        /// <summary>A lane drawn by another road already (the outbound lane) or a station's own drive, drawn as a plain strip.</summary>
        Lane,
        /// <summary>A country road of packed earth.</summary>
        Dirt,
        /// <summary>A railway.</summary>
        Rail,
    }

    public sealed class SplineLayout
    {
        public string name = "";
        public RoadKind kind;
        public float width = 3f;
        public List<float[]> points = new();

        [JsonIgnore]
        public IEnumerable<Vector3> Points => points.Select(ToVector);
    }

    public sealed class NodeLayout
    {
        public string name = "";
        public List<ConnectionLayout> connections = new();
    }

    /// <summary>A node's connection: a spline at one of its control points.</summary>
    public sealed class ConnectionLayout
    {
        public string spline = "";
        public int point;
    }

    /// <summary>A junction choice of a route: at the node named <see cref="key"/>, take <see cref="spline"/>.</summary>
    public sealed class KeyLayout
    {
        public string key = "";
        public string spline = "";
    }

    /// <summary>A stop point: a place on a spline (the nearest point of <see cref="spline"/> to <see cref="position"/>).</summary>
    public sealed class TriggerLayout
    {
        public string spline = "";
        public float[] position = [0f, 0f, 0f];
    }

    public sealed class QueuePathLayout
    {
        public StationType stationType;
        public string enterSpline = "";
        public List<KeyLayout> keys = new();
        public TriggerLayout head = new();

        /// <summary>One point per place of the queue, the head's first; they project onto the head's spline.</summary>
        public List<float[]> spawnPoints = new();
    }

    public sealed class StationPathLayout
    {
        public StationType stationType;
        public string enterSpline = "";

        /// <summary>Entry i: the junction keys from the queue's head to service slot i.</summary>
        public List<List<KeyLayout>> slots = new();
    }

    public sealed class SplineStationLayout
    {
        public StationType stationType;

        /// <summary>Entry i: the stop point of service slot i.</summary>
        public List<TriggerLayout> triggers = new();
    }

    /// <summary>The decor houses that appear once their station is built.</summary>
    public sealed class DecorGroup
    {
        public StationType stationType;
        public List<HouseLayout> houses = new();
    }

    public sealed class HouseLayout
    {
        public float[] position = [0f, 0f, 0f];
        public float yaw;
        public string style = "Cottage";
        public Color color = Color.White;
    }

    public static Vector3 ToVector(float[] values) =>
        new(values.ElementAtOrDefault(0), values.ElementAtOrDefault(1), values.ElementAtOrDefault(2));
}
