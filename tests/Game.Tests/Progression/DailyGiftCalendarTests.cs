/*
 * Drives a DailyGiftManager through claims, missed days, clock changes and restarts, and checks
 * both its answers and the saved record. The nested fixture binds a save system and a manual
 * clock, injects them into the manager and then calls Initialize, so a record prepared by a test
 * has to be in the saves before the fixture is constructed. Tests then move the clock and query
 * the manager directly, without stepping the host. The last test needs no fixture and asks a
 * DailyGiftConfig for a day's entry.
 */
using DailyGiftSystem;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Economy;
using LevelSystems;
using Ravnix.SaveLoadSystem;

namespace Game.Tests.Progression;

/// <summary>The gift calendar on a wall clock the test moves, over a save system that keeps the record as text.</summary>
public sealed class DailyGiftCalendarTests
{
    /// <summary>
    /// The fixed offset has no daylight-saving rules, so local midnight falls at 22:00 UTC whatever
    /// zone the test machine uses. Local builds its moments with the same two hours; change both
    /// together.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test+02", "Test+02");

    /// <summary>A local wall-clock moment of the test's zone.</summary>
    private static DateTimeOffset Local(int year, int month, int day, int hour = 12, int minute = 0) =>
        new(year, month, day, hour, minute, 0, TimeSpan.FromHours(2));

    private sealed class Calendar
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the host exists by the time the
        /// manager's GameObject is created.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly RecordingSaveLoadSystem Saves;
        public readonly ManualClock Clock;
        public readonly DailyGiftManager Manager;
        /// <summary>
        /// Subscribed only after Initialize, so it counts claims made by the test and nothing
        /// raised during setup.
        /// </summary>
        public int Claimed;

        public Calendar(DateTimeOffset now, RecordingSaveLoadSystem? saves = null)
        {
            Saves = saves ?? new RecordingSaveLoadSystem(new Journal());
            Clock = new ManualClock(now, Zone);
            var container = new DiContainer();
            container.Bind<ISaveLoadSystem>().FromInstance(Saves);
            container.Bind<TimeProvider>().FromInstance(Clock);
            container.Build();
            Manager = new GameObject("DailyGift").AddComponent<DailyGiftManager>();
            // Injection has to come before Initialize, because the saves and the clock reach the
            // manager only through the container.
            container.Inject(Manager);
            Manager.Initialize();
            Manager.OnClaimed += () => Claimed++;
        }

        /// <summary>
        /// Fetched from the save system at each read, so assertions see what the saves hold and not
        /// a copy kept by the fixture.
        /// </summary>
        public DailyGiftData Record => Saves.GetData<DailyGiftData>(SaveDataIds.DAILY_GIFT_DATA)!;

        /// <summary>The same saves read by a new start of the game at <paramref name="now"/>.</summary>
        public Calendar Restart(DateTimeOffset now) => new(now, Saves.Restart());

        /// <summary>
        /// Advance takes a difference, which may be negative: going from 11 March 15:00 back to 10
        /// March 16:00 advances by -82800 seconds.
        /// </summary>
        public void SetNow(DateTimeOffset now) => Clock.Advance((now - Clock.GetUtcNow()).TotalSeconds);
    }

    [Fact]
    public void A_new_calendar_offers_day_one_and_a_claim_saves_the_day_and_the_local_midnight_then_waits_for_the_next()
    {
        var calendar = new Calendar(Local(2026, 3, 10, 23, 59));
        Assert.True(calendar.Manager.IsAvialableAwards);
        Assert.Equal(1, calendar.Manager.NextDay);

        calendar.Manager.Claim();

        Assert.Equal(1, calendar.Claimed);
        Assert.Equal(2, calendar.Record.NextDay);
        Assert.Equal([1], calendar.Record.ClaimedDaysList);
        // DateTime equality compares ticks and ignores the kind, so the kind is checked beside the
        // value. The stored moment is the date at 00:00, not the 23:59 of the claim.
        var stored = DateTime.FromBinary(calendar.Record.LastEarnRewards);
        Assert.Equal((new DateTime(2026, 3, 10), DateTimeKind.Unspecified), (stored, stored.Kind));
        Assert.False(calendar.Manager.IsAvialableAwards);
        Assert.Equal(60, calendar.Manager.GetLeftDuration, 3);
        Assert.Equal(1, calendar.Saves.WriteCount);

        // Claimed at 23:59, the next one waits one minute: until the local midnight.
        calendar.Clock.Advance(59);
        Assert.False(calendar.Manager.IsAvialableAwards);
        // 59 + 1 seconds lands exactly on 00:00:00, so the gift has to be ready at midnight itself
        // and not just after it.
        calendar.Clock.Advance(1);
        Assert.True(calendar.Manager.IsAvialableAwards);
    }

    [Fact]
    public void Three_missed_days_leave_one_gift_waiting_and_it_is_the_next_number_also_after_a_restart()
    {
        var calendar = new Calendar(Local(2026, 3, 10, 9));
        calendar.Manager.Claim();

        // Three midnights have passed since the claim on the 10th, yet the number goes from 1 to 2
        // and not to 4: the day number counts claims, not dates.
        var later = calendar.Restart(Local(2026, 3, 13, 18));
        Assert.True(later.Manager.IsAvialableAwards);
        Assert.Equal(2, later.Manager.NextDay);
        Assert.True(later.Manager.IsClaimed(1));
        later.Manager.Claim();
        Assert.False(later.Manager.IsAvialableAwards);
        Assert.Equal(3, later.Record.NextDay);
        Assert.Equal([1, 2], later.Record.ClaimedDaysList);
    }

    [Fact]
    public void A_day_number_already_claimed_is_not_listed_twice()
    {
        var saves = new RecordingSaveLoadSystem(new Journal());
        var record = saves.GetData<DailyGiftData>(SaveDataIds.DAILY_GIFT_DATA)!;
        // Day 2 is both next and already listed. The claim still has to move NextDay to 3, but
        // must not append a second 2.
        record.NextDay = 2;
        record.ClaimedDaysList.AddRange([1, 2]);
        var calendar = new Calendar(Local(2026, 3, 10), saves);

        calendar.Manager.Claim();

        Assert.Equal([1, 2], calendar.Record.ClaimedDaysList);
        // The manager hands out the record's own list, so a change made through either reference
        // shows in both.
        Assert.Same(calendar.Record.ClaimedDaysList, calendar.Manager.ClaimedDaysList);
        Assert.Equal(3, calendar.Manager.NextDay);
    }

    [Fact]
    public void A_clock_set_forward_a_day_offers_the_gift_and_one_set_back_after_that_claim_gives_no_second_gift()
    {
        var calendar = new Calendar(Local(2026, 3, 10, 15));
        calendar.Manager.Claim();

        // The player moves the clock to tomorrow and claims "tomorrow's" gift...
        calendar.SetNow(Local(2026, 3, 11, 15));
        Assert.True(calendar.Manager.IsAvialableAwards);
        calendar.Manager.Claim();

        // ...then sets it back to today: nothing waits, not today and not at today's midnight either.
        calendar.SetNow(Local(2026, 3, 10, 16));
        Assert.False(calendar.Manager.IsAvialableAwards);
        // 11 March is the day of the last claim, so passing the midnight of the 10th opens
        // nothing; the next gift waits for the 12th.
        calendar.SetNow(Local(2026, 3, 11, 8));
        Assert.False(calendar.Manager.IsAvialableAwards);
        Assert.Equal(3, calendar.Manager.NextDay);
        Assert.Equal(2, calendar.Claimed);
        // Setting the clock back leaves the recorded claim day at 11 March, which is what blocks a
        // second gift.
        Assert.Equal(new DateTime(2026, 3, 12), calendar.Manager.LastEarnRewards.AddDays(1));

        // The real next day after the moved claim gives the third gift, once.
        calendar.SetNow(Local(2026, 3, 12, 0, 1));
        Assert.True(calendar.Manager.IsAvialableAwards);
        calendar.Manager.Claim();
        Assert.False(calendar.Manager.IsAvialableAwards);
    }

    /// <summary>
    /// Each value lacks a usable following day for its own reason: zero means no claim, the second
    /// holds more ticks than DateTime can represent, and the third is a valid date on which adding
    /// a day would overflow.
    /// </summary>
    public static TheoryData<string, long> Undated => new()
    {
        { "no claim yet", 0L },
        { "past the calendar's end", 0x3FFF_FFFF_FFFF_FFFF },
        { "on the calendar's last day", DateTime.MaxValue.Date.ToBinary() },
    };

    [Theory]
    [MemberData(nameof(Undated))]
    public void A_last_claim_with_no_day_after_it_in_the_calendar_starts_fresh_with_a_gift_waiting(string why, long lastEarnRewards)
    {
        var saves = new RecordingSaveLoadSystem(new Journal());
        // Written into the record before the fixture exists, so the manager meets the value at
        // Initialize as it would after loading a save.
        saves.GetData<DailyGiftData>(SaveDataIds.DAILY_GIFT_DATA)!.LastEarnRewards = lastEarnRewards;
        var calendar = new Calendar(Local(2026, 3, 10), saves);

        Assert.True(calendar.Manager.IsAvialableAwards, why);
        // A waiting gift reports a negative time left, not zero; the why text only names the
        // failing row.
        Assert.True(calendar.Manager.GetLeftDuration < 0, why);
        calendar.Manager.Claim();
        Assert.False(calendar.Manager.IsAvialableAwards, why);
        Assert.Equal(new DateTime(2026, 3, 10), DateTime.FromBinary(calendar.Record.LastEarnRewards));
    }

    /// <summary>
    /// Day numbers start at 1 and entries at 0, so the expected index is day - 1 held between 0 and
    /// 4: day 7 gives 6, cut to 4, and day 0 gives -1, raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(7, 4)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void A_gift_day_reads_its_entry_and_days_past_the_end_reuse_the_last(int day, int entry)
    {
        var config = new DailyGiftConfig();
        for (int i = 1; i <= 5; i++) config.dayConfigs.Add(new DayConfig { RewardResources = { new ResourceUnit(Resource.Money, i * 100) } });

        Assert.Same(config.dayConfigs[entry], config.GetDayInfo(day));
        // An empty config still returns an entry, one without rewards, so callers need no null
        // check.
        Assert.Empty(new DailyGiftConfig().GetDayInfo(day).RewardResources);
    }
}
