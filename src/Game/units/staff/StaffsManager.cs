using System.Numerics;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using ParticlesSystem;
using Stations;
using WorldUISystem;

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
/// each on the next slot of its station (workers beyond the slots share the last one); a worker bought
/// during play waits on a claim bubble over its station until the player taps it.
/// </summary>
public sealed class StaffsManager : Component
{
    public List<StaffMaterial> staffMaterials = new();
    [Inject] private UnitsManager _unitsManager = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private StationsController _stationsController = null!;
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    [Inject] private ParticlePool _particlePool = null!;
    private readonly Dictionary<StationType, int> _spawnedStaffs = new();
    private readonly Dictionary<StationType, PurchaseData> _newPurchaseUIItems = new();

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
        if (FindStation(stationType) is not { } station) return null;
        var slot = station.slots.Count > 0 ? station.GetStationSlotByIndex(_spawnedStaffs[stationType]) : null;
        var staff = _unitsManager.Spawn<Staff>();
        var material = staffMaterials.FirstOrDefault(m => m.StationType == stationType).Material;
        var waitingPoint = slot?.WaitingPoint ?? station.StaffBuyPoint;
        var position = spawnOnSlot ? waitingPoint.Position : station.StaffBuyPoint.Position;
        staff.Show(position, waitingPoint.EulerAngles, stationType, material);
        staff.SetSlot(slot);
        return staff;
    }

    protected override void OnEnable() => _upgradesController.OnUpgrade += OnUpgrade;

    protected override void OnDisable() => _upgradesController.OnUpgrade -= OnUpgrade;

    /// <summary>A worker bought during play: one more pending hire, shown on the claim bubble over the station.</summary>
    public void OnUpgrade(UpgradeType upgrade, StationType station, float value)
    {
        if (upgrade != UpgradeType.AdditionalWorker) return;
        if (FindStation(station) is not { } target) return;
        bool known = _newPurchaseUIItems.TryGetValue(station, out var data);
        data ??= new PurchaseData();
        if (data.NewPurchaseItem is { IsBusy: true } shown && shown.ParentStation == station) shown.Hide();
        data.Add();
        var bubble = _worldItemSpawner.GetItem<NewPurchase>();
        bubble.Show(station, data.PurchaseCount, target.Transform, Station.ClaimBubbleHeight, OnClaimedPurchase);
        data.SetUI(bubble);
        if (!known) _newPurchaseUIItems.Add(station, data);
    }

    /// <summary>The claim bubble was tapped: the new workers fly in to the staff point and appear there.</summary>
    public void OnClaimedPurchase(StationType stationType, int count)
    {
        if (FindStation(stationType) is not { } station) return;
        var origin = station.Transform.Position + Vector3.UnitY * 8.5f;
        var target = station.StaffBuyPoint.Position;
        _particlePool.PlayProjectaile(ParticleType.ProjectileNewPurchase, origin, target, 12f, () =>
        {
            _particlePool.PlayParticle(target, ParticleType.PuffDriver);
            for (int i = 0; i < count; i++) Spawn(stationType, false);
            if (_newPurchaseUIItems.TryGetValue(stationType, out var data)) data.ClearPurchase();
        });
    }

    /// <summary>For a worker upgrade, the workers it brings at scene start; nothing calls it.</summary>
    public void OnLoad(UpgradeType upgrade, StationType station, float value)
    {
        if (upgrade != UpgradeType.AdditionalWorker) return;
        for (int i = 0; i < (int)MathF.Ceiling(value); i++) Spawn(station, true);
    }

    public void AddSpawnedToCounter(StationType stationType)
    {
        if (_spawnedStaffs.TryGetValue(stationType, out int count)) _spawnedStaffs[stationType] = count + 1;
        else _spawnedStaffs[stationType] = 0;
    }

    private Station? FindStation(StationType stationType) => _stationsController.stations.FirstOrDefault(s => s.Type == stationType);
}

/// <summary>The hires bought for one station and not yet claimed, with the bubble last shown for them.</summary>
public sealed class PurchaseData
{
    public NewPurchase? NewPurchaseItem { get; private set; }

    public int PurchaseCount { get; private set; }

    public void Add() => PurchaseCount++;

    public void ClearPurchase() => PurchaseCount = 0;

    public void SetUI(NewPurchase item) => NewPurchaseItem = item;
}
