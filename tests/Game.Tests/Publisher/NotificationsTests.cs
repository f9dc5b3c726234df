/*
 * Follows the notification table from text to schedule. NotificationCSVParser turns
 * semicolon-separated lines into notifications for one language and one "now";
 * NotificationsController picks the language, falls back to a default or rejects the table, and
 * passes the result to a provider whose Scheduled dictionary the tests read. The clock is fixed to
 * one Monday so that fire times can be compared exactly. The Schedule helpers go straight to the
 * controller, while the start test runs a whole publisher world with a cached configuration.
 */
using Engine.Scenes;
using QuorvelinSpace;
using Ravnix.QuorvelinExternals.Notifications;

namespace Game.Tests.Publisher;

/// <summary>The notification table read into notifications, and what the desktop provider is given at a start.</summary>
public sealed class NotificationsTests
{
    /// <summary>
    /// Three fixed columns come first, then a title and body pair per language, found by the
    /// language code before the underscore.
    /// </summary>
    private const string Header = "day;time;interval;en_title;en_body;de_title;de_body";

    // A Monday at 10:00 local time.
    private static readonly DateTime Monday10 = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The table has no pl or ua columns, so those languages get the en texts. The first line after
    /// the header has id 1.
    /// </summary>
    [Theory]
    [InlineData("de", "Titel", "Text")]
    [InlineData("pl", "Title", "Body")]
    [InlineData("ua", "Title", "Body")]
    public void The_texts_come_from_the_devices_language_or_english(string language, string title, string body)
    {
        var parsed = NotificationCSVParser.ParseNotificationData(Header + "\nmonday;9:30;7:0:0;Title;Body;Titel;Text", language, Monday10);
        var notification = Assert.Single(parsed!);
        Assert.Equal((1, title, body), (notification.id, notification.title, notification.body));
    }

    /// <summary>
    /// A row holds the day, time and interval fields, the current time, the expected first delivery
    /// and the expected repeat. The interval reads days:hours:minutes, so 7:0:0 is a week and
    /// 0:6:30 is six and a half hours.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, TimeSpan> FireTimes => new()
    {
        // Monday 09:30 is past on a Monday at 10:00: next Monday.
        { "monday;9:30;7:0:0", Monday10, new DateTime(2026, 6, 8, 9, 30, 0), TimeSpan.FromDays(7) },
        // On a Sunday: the next day.
        { "monday;9:30;7:0:0", Monday10.AddDays(-1), new DateTime(2026, 6, 1, 9, 30, 0), TimeSpan.FromDays(7) },
        // Later today stays today.
        { "monday;18:05;1:0:0", Monday10, new DateTime(2026, 6, 1, 18, 5, 0), TimeSpan.FromDays(1) },
        // No time: one interval from now.
        { "friday;;0:6:30", Monday10, Monday10.AddHours(6).AddMinutes(30), new TimeSpan(6, 30, 0) },
        // No interval: a day; an unknown weekday is today.
        { "someday;12:00;", Monday10, new DateTime(2026, 6, 1, 12, 0, 0), TimeSpan.FromDays(1) },
        // The minutes are the number after the last ':'.
        { "wednesday;8:15:45;2:0:0", Monday10, new DateTime(2026, 6, 3, 8, 45, 0), TimeSpan.FromDays(2) },
    };

    [Theory]
    [MemberData(nameof(FireTimes))]
    public void A_lines_first_delivery_and_repeat(string fields, DateTime now, DateTime fire, TimeSpan interval)
    {
        // The added fields fill the en pair with t and b and leave the de pair empty, which does
        // not matter when reading en.
        var notification = Assert.Single(NotificationCSVParser.ParseNotificationData(Header + "\n" + fields + ";t;b;;", "en", now)!);
        Assert.Equal((fire, interval), (notification.fireTime, notification.interval));
    }

    /// <summary>
    /// Unusable means empty, null, without en columns, or a header with neither text columns nor
    /// lines. The fallback has id 0, which table lines do not use as they count from 1, and fires
    /// at noon the next day: 2 June 12:00 for this Monday.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("day;time;interval;de_title;de_body\nmonday;9:30;1:0:0;T;B")]
    [InlineData("day;time;interval")]
    public void An_unusable_table_gives_only_the_default_daily_notification(string? table)
    {
        var scheduled = Schedule(table);
        var only = Assert.Single(scheduled.Values);
        Assert.Equal(0, only.id);
        Assert.Equal(Monday10.Date.AddDays(1).AddHours(12), only.fireTime);
        Assert.Equal(TimeSpan.FromHours(24), only.interval);
        Assert.Equal("😢 We Miss You!", only.title);
    }

    /// <summary>
    /// One bad line rejects the whole table, even when a good line comes before it, as in the
    /// second case. In the first case the closing line break leaves an empty last line, which
    /// counts as bad. Unlike an unusable table, this does not bring the default notification
    /// either; only a log message tells of it.
    /// </summary>
    [Theory]
    [InlineData(Header + "\nmonday;9:30;1:0:0;T;B;T;B\n")]
    [InlineData(Header + "\nmonday;9:30;1:0:0;T;B;T;B\nmonday;9:30")]
    [InlineData(Header + "\nmonday;nine;1:0:0;T;B;T;B")]
    [InlineData(Header + "\nmonday;9:30;weekly;T;B;T;B")]
    [InlineData(Header + "\nmonday;25:00;1:0:0;T;B;T;B")]
    [InlineData(Header + "\nmonday;9:30;1:0:0;T")]
    public void A_line_that_does_not_read_leaves_the_whole_table_unscheduled(string table)
    {
        Assert.Empty(Schedule(table, out var world));
        Assert.Contains(world.Messages.Entries, e => e.Message.StartsWith("[NotificationsController] Notification line ", StringComparison.Ordinal));
        world.Dispose();
    }

    [Fact]
    public void The_table_is_scheduled_in_line_order_with_line_numbers_as_ids()
    {
        var scheduled = Schedule(Header + "\nmonday;9:30;7:0:0;A;a;;\ntuesday;9:30;7:0:0;B;b;;");
        Assert.Equal([(1, "A"), (2, "B")], scheduled.Values.Select(n => (n.id, n.title)));
    }

    /// <summary>
    /// These codes must match the column prefixes of the table: Russian maps to ua, and a language
    /// without a code of its own, such as Polish or Unknown, to en.
    /// </summary>
    [Theory]
    [InlineData(QuorvelinLanguages.German, "de")]
    [InlineData(QuorvelinLanguages.Russian, "ua")]
    [InlineData(QuorvelinLanguages.Polish, "en")]
    [InlineData(QuorvelinLanguages.Unknown, "en")]
    [InlineData(QuorvelinLanguages.ChineseTraditional, "zh")]
    public void The_devices_language_picks_the_tables_columns(QuorvelinLanguages device, string code)
    {
        using var world = new PublisherWorld();
        // GetNotificationLanguage takes no runtime, so the world's own is made current before the
        // call.
        world.Runtime.MakeCurrent();
        QuorvelinLocalization.Of(world.Runtime).systemLanguage = () => device;
        Assert.Equal(code, NotificationsController.GetNotificationLanguage());
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void At_a_start_earlier_notifications_are_cleared_and_the_switched_on_table_is_scheduled(bool enabled, int expected)
    {
        using var world = new PublisherWorld();
        var table = Header + "\nmonday;9:30;7:0:0;A;a;;\ntuesday;9:30;7:0:0;B;b;;";
        // The cached configuration has to be on disk before the world starts, because the switch
        // and the table are read from it.
        File.WriteAllText(world.CachePath, System.Text.Json.JsonSerializer.Serialize(new
        {
            game_config = new { NotificationEnabled = enabled, NotificationData = table },
        }));
        world.Runtime.MakeCurrent();
        var provider = new DesktopNotificationsProvider();
        NotificationsController.notificationsProvider = provider;
        NotificationsController.LocalNow = () => Monday10;
        // Stands for a notification left by an earlier run; its id 9 matches no line of this
        // table.
        provider.ScheduleNotification(new Notification(9, Monday10, TimeSpan.FromDays(1), "from an earlier run", ""));

        var host = new GameObject(world.Runtime, NotificationsController.ObjectName);
        host.AddComponent<NotificationsController>();
        // Adding the component already clears old notifications, before any configuration is
        // there, so they go even when the switch is off.
        Assert.Empty(provider.Scheduled);

        world.Start();
        world.Host.StepFrames(3);
        // With the switch off nothing is scheduled, not even the default notification.
        Assert.Equal(expected, provider.Scheduled.Count);
        Assert.Equal(expected, world.Messages.Entries.Count(e => e.Message.StartsWith("[NotificationsController] Would schedule notification ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// For tests that need only the schedule: the world is disposed here, and the dictionary comes
    /// from the provider, which is created apart from it.
    /// </summary>
    private static IReadOnlyDictionary<int, Notification> Schedule(string? table)
    {
        var scheduled = Schedule(table, out var world);
        world.Dispose();
        return scheduled;
    }

    /// <summary>
    /// The caller owns the world and must dispose it; it is handed out so that its log can be read.
    /// Provider and clock are set before scheduling, since the controller uses both.
    /// </summary>
    private static IReadOnlyDictionary<int, Notification> Schedule(string? table, out PublisherWorld world)
    {
        world = new PublisherWorld();
        world.Runtime.MakeCurrent();
        var provider = new DesktopNotificationsProvider();
        NotificationsController.notificationsProvider = provider;
        NotificationsController.LocalNow = () => Monday10;
        NotificationsController.ScheduleDailyNotifications(table, "en");
        return provider.Scheduled;
    }
}
