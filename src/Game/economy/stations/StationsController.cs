using Engine.DI;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace Stations;

/// <summary>
/// Stand-in for a station of the stage scene, with only what the gameplay states read: its kind and the
/// pivot the camera centres on. The stations replace this file.
/// </summary>
public sealed class Station : Component
{
    public StationType stationType;

    /// <summary>Where the camera looks when it centres on this station; the station's own transform when none is set.</summary>
    public Transform? cameraPivot;

    [Inject] private GameBuildingsController? _buildingController = null;

    public StationType Type => stationType;

    public Transform CameraPivot => cameraPivot ?? Transform;

    public int GetBuildedSlots => _buildingController?.GetSlotCount(stationType) ?? 0;

    /// <summary>The bank holds one payment per built slot.</summary>
    public bool IsFullBank => GetBuildedSlots > 0 && _buildingController!.GetCollectedCount(stationType) >= GetBuildedSlots;
}

/// <summary>
/// Stand-in for the scene's directory of stations: the stations placed in the stage scene, looked up by kind.
/// The stations controller replaces this file.
/// </summary>
public sealed class StationsController : Component
{
    public List<Station> stations = new();

    /// <summary>The stage balance, loaded (and filled from its shipped tables) when the controller is injected.</summary>
    public StagesConfig? StagesConfig { get; private set; }

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        StagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
    }

    /// <summary>The first station of that kind; a kind the scene lacks is a fault of the scene data.</summary>
    public Station GetStation(StationType stationType) =>
        stations.FirstOrDefault(s => s.stationType == stationType)
        ?? throw new InvalidOperationException($"The stage scene has no {stationType} station.");
}
