using System.Globalization;

namespace Ravnix.QuorvelinExternals.Notifications;

/// <summary>
/// Reads the notification table: a header line whose fields from the fourth on name the text columns
/// (language, '_', anything), then one line per notification: weekday; fire time "h:m"; repeat interval "d:h:m";
/// then a title and a body per language. A notification's id is its line number.
/// </summary>
public static class NotificationCSVParser
{
    public const string CSV_LINE_SEPERATOR = "\n";
    public const char CSV_FIELD_SEPERATOR = ';';
    public const char CSV_FIRETIME_SEPERATOR = ':';
    public const char CSV_LANGUAGE_SEPERATOR = '_';
    public const int CVS_COLUMN_DAY_INDEX = 0;
    public const int CVS_COLUMN_FIRETIME_INDEX = 1;
    public const int CVS_COLUMN_INTERVAL_INDEX = 2;
    public const string REPEAT_INTERVAL_FORMAT = @"d\:h\:m";

    public static readonly IReadOnlyDictionary<string, DayOfWeek> days = new Dictionary<string, DayOfWeek>(StringComparer.Ordinal)
    {
        ["monday"] = DayOfWeek.Monday,
        ["tuesday"] = DayOfWeek.Tuesday,
        ["wednesday"] = DayOfWeek.Wednesday,
        ["thursday"] = DayOfWeek.Thursday,
        ["friday"] = DayOfWeek.Friday,
        ["saturday"] = DayOfWeek.Saturday,
        ["sunday"] = DayOfWeek.Sunday,
    };

    /// <summary>The table's notifications in <paramref name="notificationLanguage"/> (English when the table lacks it), or null when the table is unusable.</summary>
    public static List<Notification>? ParseNotificationData(string? notificationDataContent, string notificationLanguage) =>
        ParseNotificationData(notificationDataContent, notificationLanguage, DateTime.Now);

    /// <summary>
    /// As <see cref="ParseNotificationData(string?, string)"/> at the local time <paramref name="now"/>. A line that
    /// cannot be read throws <see cref="FormatException"/> naming it.
    /// </summary>
    public static List<Notification>? ParseNotificationData(string? notificationDataContent, string notificationLanguage, DateTime now)
    {
        if (string.IsNullOrEmpty(notificationDataContent)) return null;
        var lines = notificationDataContent.Split(CSV_LINE_SEPERATOR);
        var languages = GetAvailableLanguages(lines[0]);
        if (languages.Count == 0 || !languages.Contains("en")) return null;
        int column = languages.IndexOf(languages.Contains(notificationLanguage) ? notificationLanguage : "en");
        var notifications = new List<Notification>(lines.Length - 1);
        for (int line = 1; line < lines.Length; line++)
        {
            var fields = lines[line].Split(CSV_FIELD_SEPERATOR);
            if (fields.Length < 3) throw new FormatException(Where(line) + "has fewer than three fields.");
            int titleField = 3 + 2 * column, bodyField = 4 + 2 * column;
            if (fields.Length <= bodyField) throw new FormatException(Where(line) + "has no texts for its language.");
            var day = ParsePlannedDay(fields[CVS_COLUMN_DAY_INDEX], now);
            TimeSpan interval;
            DateTime fire;
            try
            {
                interval = ParseRepeatInterval(fields[CVS_COLUMN_INTERVAL_INDEX]);
                fire = ParseFireTime((int)day, fields[CVS_COLUMN_FIRETIME_INDEX], interval, now);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentOutOfRangeException)
            {
                throw new FormatException(Where(line) + e.Message, e);
            }
            notifications.Add(new Notification(line, fire, interval, fields[titleField], fields[bodyField]));
        }
        return notifications;

        static string Where(int line) => "Notification line " + line.ToString(CultureInfo.InvariantCulture) + " ";
    }

    /// <summary>The languages of the header's text columns, without repeats, in order of first appearance.</summary>
    public static List<string> GetAvailableLanguages(string header)
    {
        var languages = new List<string>();
        var fields = (header ?? "").Split(CSV_FIELD_SEPERATOR);
        for (int i = 3; i < fields.Length; i++)
        {
            var field = fields[i];
            int cut = field.IndexOf(CSV_LANGUAGE_SEPERATOR);
            var language = cut >= 0 ? field[..cut] : field;
            if (!languages.Contains(language)) languages.Add(language);
        }
        return languages;
    }

    /// <summary>The weekday named (lower case); anything else is today's.</summary>
    public static DayOfWeek ParsePlannedDay(string text) => ParsePlannedDay(text, DateTime.Now);

    public static DayOfWeek ParsePlannedDay(string text, DateTime now) => days.TryGetValue(text ?? "", out var day) ? day : now.DayOfWeek;

    /// <summary>"d:h:m" as a time span; empty is one day.</summary>
    public static TimeSpan ParseRepeatInterval(string text) =>
        string.IsNullOrEmpty(text) ? TimeSpan.FromDays(1) : TimeSpan.ParseExact(text, REPEAT_INTERVAL_FORMAT, CultureInfo.InvariantCulture);

    public static DateTime ParseFireTime(int plannedDay, string inputFireTime, TimeSpan repeatInterval) =>
        ParseFireTime(plannedDay, inputFireTime, repeatInterval, DateTime.Now);

    /// <summary>
    /// The first delivery: one interval from <paramref name="now"/> without a time; otherwise the planned weekday at
    /// the time given, a week later when that is today and already past.
    /// </summary>
    public static DateTime ParseFireTime(int plannedDay, string inputFireTime, TimeSpan repeatInterval, DateTime now)
    {
        if (string.IsNullOrEmpty(inputFireTime)) return now + repeatInterval;
        int first = inputFireTime.IndexOf(CSV_FIRETIME_SEPERATOR), last = inputFireTime.LastIndexOf(CSV_FIRETIME_SEPERATOR);
        if (first < 0) throw new FormatException("has no ':' in its time \"" + inputFireTime + "\".");
        int hours = int.Parse(inputFireTime[..first], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int minutes = int.Parse(inputFireTime[(last + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (hours is < 0 or > 23 || minutes is < 0 or > 59) throw new FormatException("has a time past the clock: \"" + inputFireTime + "\".");
        int today = (int)now.DayOfWeek;
        var fire = now.Date.AddDays(((plannedDay - today) % 7 + 7) % 7).AddHours(hours).AddMinutes(minutes);
        if (plannedDay == today && fire < now) fire = fire.AddDays(7);
        return fire;
    }
}
