namespace BoostersSystem;

/// <summary>
/// Moments kept in save records as local date-times in 64-bit binary form: the UTC ticks (100 ns
/// since 0001-01-01) with bit 63 set as the local flag, the form <see cref="DateTime.ToBinary"/>
/// gives a local time. Reading goes back to the same instant; arithmetic on it is done on the
/// instant, so a daylight-saving change neither lengthens nor shortens a span.
/// </summary>
public static class LocalDateTimeBinary
{
    private const long LocalFlag = unchecked((long)0x8000_0000_0000_0000);
    private const long UtcFlag = 0x4000_0000_0000_0000;
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TicksCeiling = 0x4000_0000_0000_0000;

    public static long FromInstant(DateTimeOffset instant) => instant.UtcTicks | LocalFlag;

    /// <summary>
    /// The instant of a stored value, shown in <paramref name="zone"/>. A value without the local
    /// flag is read as .NET reads it: UTC ticks with the UTC flag, or a wall-clock time of the zone.
    /// </summary>
    public static DateTimeOffset ToInstant(long binary, TimeZoneInfo zone)
    {
        long ticks = binary & TicksMask;
        DateTimeOffset instant;
        if ((binary & LocalFlag) != 0)
        {
            // A local time near the start of the calendar may have been stored wrapped below zero.
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
            instant = new DateTimeOffset(ClampTicks(ticks), TimeSpan.Zero);
        }
        else if ((binary & UtcFlag) != 0)
        {
            instant = new DateTimeOffset(ClampTicks(ticks), TimeSpan.Zero);
        }
        else
        {
            var wallClock = new DateTime(ClampTicks(ticks), DateTimeKind.Unspecified);
            long utcTicks = wallClock.Ticks - zone.GetUtcOffset(wallClock).Ticks;
            instant = new DateTimeOffset(ClampTicks(utcTicks), TimeSpan.Zero);
        }
        try
        {
            return TimeZoneInfo.ConvertTime(instant, zone);
        }
        catch (ArgumentOutOfRangeException)
        {
            // At the very ends of the calendar the local wall clock does not exist; the instant does.
            return instant;
        }
    }

    /// <summary>The instant <paramref name="seconds"/> later (in UTC), to the millisecond (halves away from zero), kept within the calendar.</summary>
    public static DateTimeOffset AddSeconds(DateTimeOffset instant, double seconds)
    {
        // Whole milliseconds first, then ticks in integers: a double cannot hold today's tick count exactly.
        double milliseconds = Math.Round(seconds * 1000d, MidpointRounding.AwayFromZero);
        double room = milliseconds >= 0 ? (DateTime.MaxValue.Ticks - instant.UtcTicks) / (double)TimeSpan.TicksPerMillisecond
            : (DateTime.MinValue.Ticks - instant.UtcTicks) / (double)TimeSpan.TicksPerMillisecond;
        long ticks = Math.Abs(milliseconds) >= Math.Abs(room) || double.IsNaN(milliseconds)
            ? (milliseconds >= 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks)
            : instant.UtcTicks + (long)milliseconds * TimeSpan.TicksPerMillisecond;
        return new DateTimeOffset(ticks, TimeSpan.Zero);
    }

    private static long ClampTicks(long ticks) => Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
}
