using Stations;

namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The record "Buildings": one entry per station kind of the current stage.</summary>
public sealed class BuildingsData : RootSaveData
{
    public List<StationData> Stations = new();
}
