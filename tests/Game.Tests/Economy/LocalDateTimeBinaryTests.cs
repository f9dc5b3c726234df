/*
 * Pins the stored form of instants to that of DateTime.ToBinary, and checks that added durations
 * round to whole milliseconds and stop at the ends of the calendar.
 */
using BoostersSystem;

namespace Game.Tests.Economy;

public sealed class LocalDateTimeBinaryTests
{
    [Fact]
    public void The_stored_form_is_the_one_a_local_date_time_gives_and_reads_back_to_the_same_instant()
    {
        var now = new DateTime(2026, 7, 1, 12, 30, 15, 123, DateTimeKind.Local);

        long stored = LocalDateTimeBinary.FromInstant(new DateTimeOffset(now));

        Assert.Equal(now.ToBinary(), stored);
        // ToBinary sets the top bit for a local time, which makes the number negative.
        Assert.True(stored < 0);
        Assert.Equal(now.ToUniversalTime(), LocalDateTimeBinary.ToInstant(stored, TimeZoneInfo.Local).UtcDateTime);
        // A value stored with UTC kind must read back as well.
        Assert.Equal(now.ToUniversalTime(), LocalDateTimeBinary.ToInstant(now.ToUniversalTime().ToBinary(), TimeZoneInfo.Utc).UtcDateTime);
    }

    /// <summary>
    /// Halves round away from zero: 0.0005 seconds is half a millisecond and gives 1, its negative
    /// gives -1, and 0.0004 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.0004, 0)]
    [InlineData(0.0005, 1)]
    [InlineData(-0.0005, -1)]
    [InlineData(180, 180_000)]
    public void Durations_are_added_to_the_millisecond(double seconds, long milliseconds)
    {
        // The extra 1234 ticks put the start off a millisecond boundary, so the test fails if the
        // end is rounded in place of the duration.
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).AddTicks(1234);

        var end = LocalDateTimeBinary.AddSeconds(start, seconds);

        Assert.Equal(milliseconds * TimeSpan.TicksPerMillisecond, end.UtcTicks - start.UtcTicks);
    }

    [Fact]
    public void A_duration_past_the_calendar_stops_at_its_end_instead_of_failing()
    {
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        Assert.Equal(DateTime.MaxValue.Ticks, LocalDateTimeBinary.AddSeconds(start, 1e30).UtcTicks);
        Assert.Equal(DateTime.MinValue.Ticks, LocalDateTimeBinary.AddSeconds(start, -1e30).UtcTicks);
        Assert.Equal(DateTime.MaxValue.Ticks, LocalDateTimeBinary.ToInstant(LocalDateTimeBinary.FromInstant(DateTimeOffset.MaxValue), TimeZoneInfo.Local).UtcTicks);
    }
}
