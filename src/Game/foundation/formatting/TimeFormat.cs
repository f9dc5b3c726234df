namespace RightTimeSystem;

/// <summary>The duration layouts of <see cref="RightTime"/>, one template each.</summary>
public enum TimeFormat
{
    Short = 0,
    Long = 1,
    WithWords = 2,
    HoursMinutes = 3,
    DaysHours = 4,
    WithDots = 5,
    WithoutLeadingZero = 6,
    HoursMinutesOnly = 7,
    MinutesSecondsOnly = 8,
    SecondsOnly = 9,
    DaysHoursOnly = 10,
    MinutesOnlyWithMin = 11,
    MinutesAndSeconds = 12,
    HoursMinutesSeconds = 13,
}
