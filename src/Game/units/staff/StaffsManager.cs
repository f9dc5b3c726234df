using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Stations;

namespace Units.Staffs;

/// <summary>The uniform a station kind's workers wear.</summary>
[Serializable]
public struct StaffMaterial
{
    public StationType StationType;
    public Material? Material;
}

/// <summary>
/// Puts the workers into the stage: at scene start one per bought worker upgrade of every built station,
/// each on the next slot of its station (workers beyond the slots share the last one).
/// </summary>
public sealed class StaffsManager : Component
{
    public List<StaffMaterial> staffMaterials = new();
    [Inject] private UnitsManager _unitsManager = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private StationsController _stationsController = null!;
    private readonly Dictionary<StationType, int> _spawnedStaffs = new();

    /// <summary>Per station kind, the slot index given to the last worker spawned.</summary>
    public IReadOnlyDictionary<StationType, int> SpawnedStaffs => _spawnedStaffs;

    protected override void Start()
    {
        foreach (var kind in Enum.GetValues<StationType>())
        {
            if (!_stationsController.AvialableStation(kind)) continue;
            foreach (var upgrade in _upgradesController.GetUpgradesByType(UpgradeType.AdditionalWorker))
            {
                if (upgrade.StationType != kind || upgrade.Value <= 0f) continue;
                for (int i = 0; i < (int)MathF.Ceiling(upgrade.Value); i++) Spawn(kind, true);
            }
        }
    }

    /// <summary>
    /// One more worker for the station: on the waiting point of its slot, or at the station's staff point.
    /// A station without slots gets its workers at the staff point, holding no slot; a kind the scene has no
    /// station of gets none.
    /// </summary>
    public Staff? Spawn(StationType stationType, bool spawnOnSlot)
    {
        AddSpawnedToCounter(stationType);
        if (_stationsController.stations.FirstOrDefault(s => s.Type == stationType) is not { } station) return null;
        var slot = station.slots.Count > 0 ? station.GetStationSlotByIndex(_spawnedStaffs[stationType]) : null;
        var staff = _unitsManager.Spawn<Staff>();
        var material = staffMaterials.FirstOrDefault(m => m.StationType == stationType).Material;
        var waitingPoint = slot?.WaitingPoint ?? station.StaffBuyPoint;
        var position = spawnOnSlot ? waitingPoint.Position : station.StaffBuyPoint.Position;
        staff.Show(position, waitingPoint.EulerAngles, stationType, material);
        staff.SetSlot(slot);
        return staff;
    }

    public void AddSpawnedToCounter(StationType stationType)
    {
        if (_spawnedStaffs.TryGetValue(stationType, out int count)) _spawnedStaffs[stationType] = count + 1;
        else _spawnedStaffs[stationType] = 0;
    }
}
