using Engine.Core;
using LevelSystems;

namespace Stations;

/// <summary>The balance of one station kind in one stage.</summary>
public sealed class StationBalance
{
    public StationType StationType;

    /// <summary>The station's number within the stage: the exponent of both formulas.</summary>
    public int BuildingNumber;

    /// <summary>Resource path of the station's picture in the level-up window.</summary>
    public string Icon = "";

    /// <summary>The station's title in the build and upgrade panels.</summary>
    public string Name = "";

    /// <summary>The player level from which the station can be built.</summary>
    public int NeedLevel;

    /// <summary>The price of building the station, all units due together.</summary>
    public List<ResourceUnit> OpenPrice = new();

    /// <summary>Seconds one service takes before stage upgrades.</summary>
    public float baseDuration = 10f;

    /// <summary>The station's highest level.</summary>
    public int MaxLevel;

    /// <summary>The star steps, in order; their count is the station's number of stars.</summary>
    public List<StationStar> stationStars = new();

    public StationBalance()
    {
    }

    public StationBalance(StationType stationType)
    {
        StationType = stationType;
        baseDuration = 10f;
    }

    public int Stars => stationStars.Count;

    /// <summary>The step that applies to a station with <paramref name="star"/> stars; a station with all its stars keeps the last.</summary>
    public StationStar GetLevelByStar(int star) => stationStars[Mathf.Clamp(star, 0, Stars - 1)];

    public float GetDuration() => baseDuration;

    /// <summary>How far <paramref name="level"/> star levels fill the current step, 0 to 1; 0 for a step of no levels.</summary>
    public float GetLevelProgression(int star, int level)
    {
        int levelCount = GetLevelByStar(star).LevelCount;
        if (levelCount == 0) return 0f;
        return Mathf.Clamp01((float)level / levelCount);
    }

    /// <summary>The stars that <paramref name="level"/> stands for if stars were spread evenly up to the maximum level.</summary>
    public int GetStars(int level)
    {
        float t = MaxLevel == 0 ? 0f : Mathf.Clamp01((float)level / MaxLevel);
        return (int)Math.Round(Stars * t, 3, MidpointRounding.ToEven);
    }

    public void Config(int needLevel, float duration)
    {
        NeedLevel = needLevel;
        baseDuration = duration;
    }
}
