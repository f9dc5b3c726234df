using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;

namespace RightTimeSystem;

/// <summary>
/// Duration templates, one per <see cref="TimeFormat"/>, loaded from "Configs/RightTime". The texts are
/// for the screen and use the player's culture.
///
/// In a template, "dd", "hh", "mm" and "ss" are days, hours, minutes and seconds with two digits and a
/// single "d", "h", "m" or "s" prints the number plainly. A letter only counts as a token when it stands
/// apart from other letters, so the words of a template ("days", "hours") stay words.
/// </summary>
public sealed class RightTime
{
    [JsonInclude] public string formatShort = "hh:mm:ss";
    [JsonInclude] public string formatLong = "dd days hh hours mm minutes ss seconds";
    [JsonInclude] public string formatWithWords = "hh hours mm minutes ss seconds";
    [JsonInclude] public string formatHoursMinutes = "hh hours and mm minutes";
    [JsonInclude] public string formatDaysHours = "d day hh:mm";
    [JsonInclude] public string formatWithDots = "hh.mm.ss";
    [JsonInclude] public string formatWithoutLeadingZero = "hh:m:s";
    [JsonInclude] public string formatHoursMinutesOnly = "hh hours mm minutes";
    [JsonInclude] public string formatMinutesSecondsOnly = "mm minutes ss seconds";
    [JsonInclude] public string formatSecondsOnly = "ss seconds";
    [JsonInclude] public string formatDaysHoursOnly = "dd days hh hours";
    [JsonInclude] public string formatMinutesOnlyWithMin = "{0} min";
    [JsonInclude] public string formatMinutesAndSeconds = "mm:ss";
    [JsonInclude] public string formatHoursMinutesSeconds = "00h 00m 00s";

    /// <summary>Seconds, taken to the nearest millisecond, in the given layout.</summary>
    public string ToReadableString(float time, TimeFormat format) => ToReadableString((double)time, format);

    /// <summary>Seconds, taken to the nearest millisecond, in the given layout.</summary>
    public string ToReadableString(double time, TimeFormat format) => ToReadableStringFor(FromSeconds(time), format, CultureInfo.CurrentCulture);

    public string ToReadableString(TimeSpan timeSpan, TimeFormat format) => ToReadableStringFor(timeSpan, format, CultureInfo.CurrentCulture);

    /// <summary>The same text in a given culture, for callers (and tests) that name it.</summary>
    public string ToReadableStringFor(TimeSpan timeSpan, TimeFormat format, IFormatProvider culture)
    {
        int days = timeSpan.Days, hours = timeSpan.Hours, minutes = timeSpan.Minutes, seconds = timeSpan.Seconds;
        switch (format)
        {
            case TimeFormat.MinutesOnlyWithMin:
                return string.Format(culture, formatMinutesOnlyWithMin, minutes.ToString(culture));
            case TimeFormat.HoursMinutesSeconds:
                return formatHoursMinutesSeconds
                    .Replace("00h", hours > 0 ? string.Format(culture, "{0:0}h", hours) : "", StringComparison.Ordinal)
                    .Replace("00m", minutes > 0 ? string.Format(culture, "{0:0}m", minutes) : "", StringComparison.Ordinal)
                    .Replace("00s", seconds > 0 ? string.Format(culture, "{0:0}s", seconds) : "", StringComparison.Ordinal)
                    .Trim(' ');
        }

        string text = FillTokens(GetTemplate(format), days, hours, minutes, seconds, culture);
        return RemoveZeroParts(text).Trim(' ');
    }

    /// <summary>The template of a layout; a value outside the enumeration uses the long one.</summary>
    public string GetTemplate(TimeFormat format) => format switch
    {
        TimeFormat.Short => formatShort,
        TimeFormat.Long => formatLong,
        TimeFormat.WithWords => formatWithWords,
        TimeFormat.HoursMinutes => formatHoursMinutes,
        TimeFormat.DaysHours => formatDaysHours,
        TimeFormat.WithDots => formatWithDots,
        TimeFormat.WithoutLeadingZero => formatWithoutLeadingZero,
        TimeFormat.HoursMinutesOnly => formatHoursMinutesOnly,
        TimeFormat.MinutesSecondsOnly => formatMinutesSecondsOnly,
        TimeFormat.SecondsOnly => formatSecondsOnly,
        TimeFormat.DaysHoursOnly => formatDaysHoursOnly,
        TimeFormat.MinutesOnlyWithMin => formatMinutesOnlyWithMin,
        TimeFormat.MinutesAndSeconds => formatMinutesAndSeconds,
        TimeFormat.HoursMinutesSeconds => formatHoursMinutesSeconds,
        _ => formatLong,
    };

    private static string FillTokens(string template, int days, int hours, int minutes, int seconds, IFormatProvider culture)
    {
        var text = new StringBuilder(template.Length + 8);
        int i = 0;
        while (i < template.Length)
        {
            char c = template[i];
            int value = c switch { 'd' => days, 'h' => hours, 'm' => minutes, 's' => seconds, _ => -1 };
            if (value < 0 || (i > 0 && char.IsLetter(template[i - 1])))
            {
                text.Append(c);
                i++;
                continue;
            }

            // A doubled letter is a two-digit token; a single one is plain. Either must end the word.
            int length = i + 1 < template.Length && template[i + 1] == c ? 2 : 1;
            int end = i + length;
            if (end < template.Length && char.IsLetter(template[end]))
            {
                text.Append(template, i, end - i);
                i = end;
                continue;
            }
            text.Append(value.ToString(length == 2 ? "00" : "0", culture));
            i = end;
        }
        return text.ToString();
    }

    /// <summary>
    /// Drops " 0d", " 0h", " 0m" and " 0s" where the letter is a unit mark, not the first letter of a
    /// word of the template ("1 hours 0 minutes" keeps its minutes).
    /// </summary>
    private static string RemoveZeroParts(string text)
    {
        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            bool zeroPart = text[i] == ' ' && i + 2 < text.Length && text[i + 1] == '0' && text[i + 2] is 'd' or 'h' or 'm' or 's'
                && (i + 3 == text.Length || !char.IsLetter(text[i + 3]));
            if (zeroPart) i += 2;
            else result.Append(text[i]);
        }
        return result.ToString();
    }

    /// <summary>Seconds to a duration with millisecond precision, halves away from zero.</summary>
    private static TimeSpan FromSeconds(double seconds)
    {
        if (double.IsNaN(seconds)) return TimeSpan.Zero;
        double milliseconds = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        if (milliseconds >= TimeSpan.MaxValue.TotalMilliseconds) return TimeSpan.MaxValue;
        if (milliseconds <= TimeSpan.MinValue.TotalMilliseconds) return TimeSpan.MinValue;
        return TimeSpan.FromMilliseconds(milliseconds);
    }
}
