namespace DailyGiftSystem;

/// <summary>
/// The daily gift calendar: one gift a local calendar day, each claim taking the next day number however
/// many days passed in between. The start-up sequence initialises it once the save records are loaded.
/// </summary>
public interface IDailyGiftManager
{
    /// <summary>True once the local midnight after the last claim has passed (at once on a new calendar).</summary>
    bool IsAvialableAwards { get; }

    /// <summary>Seconds from now to the local midnight after the last claim; at most 0 while a gift waits.</summary>
    double GetLeftDuration { get; }

    /// <summary>The number of the next day to claim, from 1.</summary>
    int NextDay { get; }

    /// <summary>Raised after every claim, once the record is saved.</summary>
    event Action? OnClaimed;

    void Initialize();

    /// <summary>Takes the next day: marks it claimed, moves on to the next number and dates the claim today.</summary>
    void Claim();

    bool IsClaimed(int day);
}
