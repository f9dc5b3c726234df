namespace Game.Tests.Economy;

/// <summary>A wall clock that only moves when a test moves it, in a time zone of the test's choosing.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _utcNow;
    private readonly TimeZoneInfo _zone;

    public ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _utcNow = start.ToUniversalTime();
        _zone = zone ?? TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test+02", "Test+02");
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public void Advance(double seconds) => _utcNow = _utcNow.AddSeconds(seconds);
}
