using GlobalMapSystem;

namespace Raids;

/// <summary>The one timed trip of the map: where it goes, how long it takes, how much is left, and its events.</summary>
public interface IRaidsManager
{
    bool IsPlaying { get; }

    /// <summary>The trip's whole length, in seconds.</summary>
    float Duration { get; }

    /// <summary>The seconds left; at or below 0 once the trip is over.</summary>
    float CurrentDuration { get; }

    RaidLocationType RaidLocationType { get; }

    /// <summary>Raised once when a trip's countdown starts.</summary>
    event Action OnBeginRaid;

    /// <summary>Raised once a frame while the countdown runs, the last time with the time left at or below 0.</summary>
    event Action OnUpdateRaid;

    /// <summary>Raised once when the countdown reaches 0; not for a trip replaced by a new one.</summary>
    event Action OnEndRaid;

    /// <summary>Starts a trip of <paramref name="duration"/> seconds to <paramref name="raidLocation"/>, replacing a running one.</summary>
    void CreateRaid(RaidLocationType raidLocation, int duration);
}
