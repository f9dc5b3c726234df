namespace GlobalMapSystem;

/// <summary>The places of the global map a raid can go to.</summary>
public enum RaidLocationType
{
    Location_01 = 0,
    Location_02 = 1,
    Location_03 = 2,
    Location_04 = 3,
}
