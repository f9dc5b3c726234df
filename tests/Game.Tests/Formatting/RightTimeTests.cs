/*
 * Checks how `RightTime` turns a time span into text through one template per `TimeFormat`. The
 * cases cover the default templates in two cultures, custom templates, rounding of seconds given
 * as a number, and the templates read from the shipped JSON.
 */
using System.Globalization;
using RightTimeSystem;

namespace Game.Tests.Formatting;

public class RightTimeTests
{
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");
    private static readonly CultureInfo German = CultureInfo.GetCultureInfo("de-DE");

    /// <summary>
    /// Units missing from a template are dropped, not carried over: 1 day 1 hour in `Short` is
    /// 01:00:00, and 1 hour 30 minutes in `MinutesOnlyWithMin` is 30 min. `HoursMinutesSeconds`
    /// leaves out zero parts but keeps the spaces between them, hence the double space in "1h  5s",
    /// while a zero span gives an empty string. An undefined format value falls back to the `Long`
    /// text.
    /// </summary>
    public static TheoryData<TimeFormat, int, int, int, int, string> Cases => new()
    {
        { TimeFormat.Short, 0, 1, 2, 3, "01:02:03" },
        { TimeFormat.Short, 1, 1, 0, 0, "01:00:00" },
        { TimeFormat.MinutesAndSeconds, 0, 1, 2, 5, "02:05" },
        { TimeFormat.MinutesAndSeconds, 0, 0, 0, 0, "00:00" },
        { TimeFormat.MinutesOnlyWithMin, 0, 0, 5, 0, "5 min" },
        { TimeFormat.MinutesOnlyWithMin, 0, 1, 30, 0, "30 min" },
        { TimeFormat.HoursMinutesSeconds, 0, 1, 2, 3, "1h 2m 3s" },
        { TimeFormat.HoursMinutesSeconds, 0, 0, 2, 0, "2m" },
        { TimeFormat.HoursMinutesSeconds, 0, 1, 0, 5, "1h  5s" },
        { TimeFormat.HoursMinutesSeconds, 0, 0, 0, 59, "59s" },
        { TimeFormat.HoursMinutesSeconds, 0, 0, 0, 0, "" },
        { TimeFormat.HoursMinutesSeconds, 1, 2, 0, 0, "2h" },
        { TimeFormat.WithDots, 0, 10, 20, 30, "10.20.30" },
        { TimeFormat.WithoutLeadingZero, 0, 1, 2, 3, "01:2:3" },
        { TimeFormat.DaysHours, 2, 3, 4, 0, "2 day 03:04" },
        { TimeFormat.Long, 1, 2, 3, 4, "01 days 02 hours 03 minutes 04 seconds" },
        { TimeFormat.SecondsOnly, 0, 0, 0, 7, "07 seconds" },
        { TimeFormat.HoursMinutes, 0, 5, 6, 0, "05 hours and 06 minutes" },
        { (TimeFormat)99, 1, 2, 3, 4, "01 days 02 hours 03 minutes 04 seconds" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Renders_the_default_templates_alike_in_both_cultures(TimeFormat format, int days, int hours, int minutes, int seconds, string expected)
    {
        var time = new RightTime();
        var span = new TimeSpan(days, hours, minutes, seconds);
        Assert.Equal(expected, time.ToReadableStringFor(span, format, English));
        Assert.Equal(expected, time.ToReadableStringFor(span, format, German));
    }

    [Fact]
    public void Single_letters_are_plain_tokens_words_stay_words_and_plain_templates_are_trimmed()
    {
        // The words begin with token letters on purpose: the h of "hours" and the m of "minutes"
        // must survive while the single letters are replaced.
        var time = new RightTime { formatShort = "d h m s", formatWithDots = "  ready  ", formatWithWords = "h hours m minutes" };
        Assert.Equal("0 0 1 2", time.ToReadableStringFor(new TimeSpan(0, 0, 1, 2), TimeFormat.Short, English));
        Assert.Equal("1 hours 0 minutes", time.ToReadableStringFor(TimeSpan.FromHours(1), TimeFormat.WithWords, English));
        Assert.Equal("ready", time.ToReadableStringFor(TimeSpan.FromHours(3), TimeFormat.WithDots, English));
    }

    /// <summary>
    /// 59.9996 s is 59999.6 ms, which rounds to 60000 and shows 01:00; 59.9994 s rounds to 59999
    /// ms, and the display then cuts that to 59 seconds. 3725 s is 1 h 2 min 5 s, and the hour is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(59.9996, "01:00")]
    [InlineData(59.9994, "00:59")]
    [InlineData(3725.0, "02:05")]
    public void Seconds_are_taken_to_the_nearest_millisecond(double seconds, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = German;
            Assert.Equal(expected, new RightTime().ToReadableString(seconds, TimeFormat.MinutesAndSeconds));
            // Near 60 a float is accurate to a few millionths of a second, so the cast cannot move
            // these values across a millisecond rounding boundary.
            Assert.Equal(expected, new RightTime().ToReadableString((float)seconds, TimeFormat.MinutesAndSeconds));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

public class RightTimeAssetTests
{
    [Fact]
    public void Shipped_asset_reads_into_the_templates()
    {
        // Reads the copy beside the test binaries, so the JSON has to be copied to the output
        // directory by the build.
        string path = Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "RightTime.json");
        var asset = System.Text.Json.JsonSerializer.Deserialize<RightTime>(File.ReadAllText(path))!;
        // A JSON name that doesn't match a member is ignored by default rather than reported, so
        // checking actual values is what shows that the asset was bound.
        Assert.Equal("mm:ss", asset.formatMinutesAndSeconds);
        Assert.Equal("00h 00m 00s", asset.GetTemplate(TimeFormat.HoursMinutesSeconds));
    }
}
