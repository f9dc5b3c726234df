namespace Stations;

/// <summary>The traffic as a station built during play calls on it: the cars of its queue are sent at once.</summary>
public interface IStationTraffic
{
    void SpawnQueue(StationType type);
}
