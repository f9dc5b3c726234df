namespace StationNames;

/// <summary>The display names of the station kinds for quest texts: the asset "Configs/Names/StationNamesConfig".</summary>
public sealed class StationNamesConfig
{
    public List<StationName> stationNames = new();

    /// <summary>The name of the first entry of that kind, or "" when there is none.</summary>
    public string GetStationName(StationType type)
    {
        foreach (var entry in stationNames)
            if (entry.Type == type) return entry.Name ?? "";
        return "";
    }
}

public struct StationName
{
    public StationType Type;

    public string Name;
}
