using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.SceneLoading;

namespace Stations;

/// <summary>The decor houses of one station: hidden until that station is built.</summary>
public sealed class StationHouses
{
    public StationType Station;
    public GameObject? group;

    public void ShowHouses() => group?.SetActive();
}

/// <summary>
/// Shows each station's group of decor houses once the station is built, so the town grows with every
/// station: at start for the stations built already, later on each build. Groups never hide again, and
/// only the first group of a station kind is ever shown.
/// </summary>
public sealed class EnviromentHouses : Component
{
    public List<StationHouses> stationHouses = new();

    [Inject] private GameBuildingsController _buildingController = null!;

    protected override void OnEnable() => _buildingController.OnBuilded += OnBuilded;

    protected override void OnDisable() => _buildingController.OnBuilded -= OnBuilded;

    protected override void Start()
    {
        foreach (var entry in stationHouses.ToList())
            if (_buildingController.IsBuilded(entry.Station)) OnBuilded(entry.Station);
    }

    private void OnBuilded(StationType type) => stationHouses.FirstOrDefault(h => h.Station == type)?.ShowHouses();

    /// <summary>Makes the groups of the layout under <paramref name="parent"/>, every group inactive.</summary>
    public static EnviromentHouses Build(Transform parent, StageLayout layout)
    {
        var houses = new GameObject("EnviromentHouses", parent).AddComponent<EnviromentHouses>();
        foreach (var place in layout.decor)
        {
            var group = new GameObject("Houses " + place.stationType, houses.Transform);
            group.SetActive(false);
            foreach (var house in place.houses)
            {
                var renderer = StationArt.AddRenderer(group.Transform, HouseArt.Mesh(house.style, house.color), HouseArt.Material, shadows: true);
                renderer.Transform.SetPositionAndRotation(StageLayout.ToVector(house.position), Rotation.Euler(0f, house.yaw, 0f));
            }
            houses.stationHouses.Add(new StationHouses { Station = place.stationType, group = group });
        }
        return houses;
    }
}

/// <summary>Small low-poly houses in three styles; one mesh per style and wall colour, all on one material, so equal houses batch.</summary>
public static class HouseArt
{
    public static readonly Material Material = new("Houses", Color.White);

    private static readonly Color Roof = Color.FromHex("#D9654B");
    private static readonly Color RoofBlue = Color.FromHex("#5C7FC2");
    private static readonly Color Trim = Color.FromHex("#FFFDF5");
    private static readonly Color Door = Color.FromHex("#8A5A3A");
    private static readonly Color Glass = Color.FromHex("#8FD3F0");

    public static Mesh Mesh(string style, Color wall) =>
        StationArt.Cached("House " + style + " " + wall, () => Make(style, wall));

    private static Mesh Make(string style, Color wall)
    {
        var a = new ArtBuilder();
        switch (style)
        {
            case "Townhouse":
                a.Box(new Vector3(3.4f, 4.2f, 3.4f), Vector3.Zero, wall)
                 .Roof(new Vector3(3.8f, 1.5f, 3.8f), new Vector3(0f, 4.2f, 0f), RoofBlue)
                 .BoxAt(new Vector3(0.8f, 1.5f, 0.1f), new Vector3(0f, 0.75f, 1.72f), Door);
                foreach (var x in new[] { -0.9f, 0.9f })
                    a.BoxAt(new Vector3(0.7f, 0.8f, 0.1f), new Vector3(x, 3f, 1.72f), Glass);
                break;
            case "Bungalow":
                a.Box(new Vector3(4.6f, 2.2f, 3.2f), Vector3.Zero, wall)
                 .Roof(new Vector3(3.6f, 1.1f, 5f), new Vector3(0f, 2.2f, 0f), Roof, 90f)
                 .BoxAt(new Vector3(0.8f, 1.5f, 0.1f), new Vector3(-1.2f, 0.75f, 1.62f), Door)
                 .BoxAt(new Vector3(1.2f, 0.8f, 0.1f), new Vector3(0.9f, 1.3f, 1.62f), Glass)
                 .Box(new Vector3(5f, 0.15f, 1f), new Vector3(0f, 0f, 2.1f), Trim);
                break;
            default:
                a.Box(new Vector3(3.2f, 2.6f, 3f), Vector3.Zero, wall)
                 .Roof(new Vector3(3.6f, 1.6f, 3.4f), new Vector3(0f, 2.6f, 0f), Roof)
                 .Box(new Vector3(0.5f, 1.2f, 0.5f), new Vector3(0.9f, 3.2f, -0.5f), Trim)
                 .BoxAt(new Vector3(0.8f, 1.5f, 0.1f), new Vector3(-0.6f, 0.75f, 1.52f), Door)
                 .BoxAt(new Vector3(0.8f, 0.7f, 0.1f), new Vector3(0.8f, 1.4f, 1.52f), Glass);
                break;
        }
        return a.ToMesh("House " + style);
    }
}
