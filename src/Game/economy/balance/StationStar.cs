namespace Stations;

/// <summary>One star step of a station: what reaching the star pays and how the station earns meanwhile.</summary>
public sealed class StationStar
{
    /// <summary>Reaching the star adds a service slot.</summary>
    public bool AddNewSlot;

    public Resource RewardResource;

    /// <summary>Amount paid when the star is reached; nothing when 0 or less.</summary>
    public int RewardCount;

    /// <summary>Profit factor while the station's star count selects this step (1 to 10).</summary>
    public int LevelMode = 1;

    /// <summary>Levels counted toward the next star while at this step.</summary>
    public int LevelCount = 100;
}
