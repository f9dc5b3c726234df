namespace GlobalMapSystem;

/// <summary>
/// The gameplay states the map switcher moves between, bound by the scene that owns the gameplay state machine:
/// each call exits the current state and enters the named one.
/// </summary>
public interface IGlobalMapStates
{
    /// <summary>Leaves the current state for the global map.</summary>
    void EnterGlobalMap();

    /// <summary>Leaves the current state for the station world.</summary>
    void EnterStationWorld();
}
