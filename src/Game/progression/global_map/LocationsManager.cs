using Engine.Scenes;

namespace GlobalMapSystem;

/// <summary>The locations of the global map, in their content's order.</summary>
public sealed class LocationsManager : Component
{
    public List<MapLocation> mapLocations = new();

    /// <summary>The first location of that type, or null.</summary>
    public MapLocation? GetMapLocation(RaidLocationType type)
    {
        foreach (var location in mapLocations)
            if (location.RaidLocationType == type) return location;
        return null;
    }
}
