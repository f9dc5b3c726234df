using AnalyticsManagment;
using Engine.DI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

/// <summary>
/// One progress record per station kind of the current stage, kept in the "Buildings" record. The
/// live list is the record's own list, so a record created by a lookup goes into the file with the
/// next write. Each operation writes the whole record and raises its event with the station kind.
/// </summary>
public sealed class GameBuildingsController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    private List<StationData> _datas = new();

    /// <summary>A station level was added.</summary>
    public event Action<StationType>? OnUpgrade;

    /// <summary>A station earned a star; the player star and level-up happen inside this event.</summary>
    public event Action<StationType>? OnAddedStar;

    /// <summary>The station's bank changed: a payment came in or the bank was collected.</summary>
    public event Action<StationType>? OnAddedProfit;

    public event Action<StationType>? OnBuilded;

    public event Action<StationType>? OnAddedSlot;

    public void Initialize()
    {
        var data = _saveLoadSystem.GetData<BuildingsData>(SaveDataIds.BUILDINGS);
        if (data is not null) _datas = data.Stations;
    }

    /// <summary>The record of that kind; a missing one is created (level 1, star level 1, not built) and appended, without a write.</summary>
    public StationData GetStationData(StationType stationType)
    {
        foreach (var data in _datas)
            if (data.StationType == stationType) return data;
        var created = new StationData(stationType);
        _datas.Add(created);
        return created;
    }

    public int GetLevel(StationType stationType) => GetStationData(stationType).Level;

    public int GetStarLevel(StationType stationType) => GetStationData(stationType).StarLevel;

    public int GetStars(StationType stationType) => GetStationData(stationType).Stars;

    public int GetCollectedCount(StationType stationType) => GetStationData(stationType).CollectedCount;

    public int GetSlotCount(StationType stationType) => GetStationData(stationType).SlotCount;

    public bool IsBuilded(StationType stationType) => GetStationData(stationType).IsBuilded;

    public double GetCollectedProfit(StationType stationType) => GetStationData(stationType).CollectedProfit;

    /// <summary>Marks the station built with its first slot. <paramref name="buildingNumber"/> is not used.</summary>
    public void SetAsBuilded(StationType stationType, int buildingNumber)
    {
        GetStationData(stationType).SetAsBuilded();
        Save();
        AnalyticsManager.BuildStation(stationType);
        OnBuilded?.Invoke(stationType);
    }

    /// <summary>
    /// One station level. <paramref name="maxLevelStar"/> is the level count of the station's current
    /// star step and <paramref name="maxStars"/> its number of steps: when the star level reaches the
    /// step, a star is earned and, unless it was the last, the star level starts again from 0.
    /// </summary>
    public void AddLevel(StationType station, int maxLevelStar, int maxStars)
    {
        var data = GetStationData(station);
        data.Upgrade();
        if (data.StarLevel >= maxLevelStar && data.Stars < maxStars)
        {
            data.AddStar();
            if (data.Stars < maxStars) data.ResetStarLevel();
            OnAddedStar?.Invoke(station);
        }
        Save();
        AnalyticsManager.UpgradeStation(station, data.Level);
        OnUpgrade?.Invoke(station);
    }

    /// <summary>One payment into the station's bank.</summary>
    public void AddProfit(StationType station, double count)
    {
        GetStationData(station).AddProfit(count);
        Save();
        OnAddedProfit?.Invoke(station);
    }

    /// <summary>Raises <see cref="OnAddedSlot"/> before the write, unlike the other operations.</summary>
    public void AddSlot(StationType station)
    {
        GetStationData(station).AddSlot();
        OnAddedSlot?.Invoke(station);
        Save();
    }

    /// <summary>Empties the station's bank (before the bank item credits the amount).</summary>
    public void ClearCollectedProfit(StationType station)
    {
        GetStationData(station).CleatProfit();
        Save();
        OnAddedProfit?.Invoke(station);
    }

    /// <summary>Drops every station record for a new stage; no event.</summary>
    public void Clear()
    {
        _datas = new List<StationData>();
        Save();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<BuildingsData>(SaveDataIds.BUILDINGS);
        if (data is not null) data.Stations = _datas;
        _saveLoadSystem.Save<BuildingsData>(SaveDataIds.BUILDINGS);
    }
}
