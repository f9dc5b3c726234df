/*
 * Checks how OfflineAwardsManager measures the time since a stored leaving time, when it asks the
 * view to show, and when it writes a new leaving time. A test puts a value under SAVE_KEY, moves
 * the clock, then calls CheckAwards or raises a pause or quit on the host. The result is read back
 * from the recorded Show calls and from the same preferences store.
 */
using System.Globalization;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Game.Tests.Economy;
using OfflineAwardsSystem;
using Ravnix.Modules.AssetProvider;

namespace Game.Tests.Progression;

/// <summary>The offline-earnings keeper on a clock of the test's choosing: when it asks the window to show, and what it stores.</summary>
public sealed class OfflineKeeperTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 30, 0, TimeSpan.Zero);

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A fresh name for each test instance keeps preferences from leaking between tests.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "ws-offline-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly PreferencesStore _preferences;
    private readonly ManualClock _clock = new(Start);
    private readonly RecordingView _view = new();
    private readonly OfflineAwardsManager _keeper;

    public OfflineKeeperTests()
    {
        _preferences = new PreferencesStore(_file, _host.Runtime.Log);
        var container = new DiContainer();
        container.Bind<PreferencesStore>().FromInstance(_preferences);
        container.Bind<TimeProvider>().FromInstance(_clock);
        // A default config supplies the 300 s minimum and 7200 s maximum that the expectations
        // below rely on; changing its defaults changes these tests.
        container.Bind<IAssetProvider>().FromInstance(new FakeAssetProvider().With(AssetPath.OfflineAwardsConfig, new OfflineAwardsConfig()));
        container.Build();
        _keeper = new GameObject("OfflineAwards").AddComponent<OfflineAwardsManager>();
        container.Inject(_keeper);
    }

    /// <summary>
    /// File.Delete does nothing when the file was not written, so tests that never save need no
    /// special case.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    private sealed class RecordingView : IOfflineAwardView
    {
        public List<(double Seconds, double Maximum)> Shows { get; } = new();

        public void Show(double secondsFromExit, double maximumSecondsFromExit) => Shows.Add((secondsFromExit, maximumSecondsFromExit));
    }

    private static string Binary(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// With no value stored, the empty fallback makes the parse throw, so a missing write fails the
    /// test and does not pass as some default date.
    /// </summary>
    private DateTime Stored => DateTime.FromBinary(long.Parse(_preferences.GetString(OfflineAwardsManager.SAVE_KEY, ""), CultureInfo.InvariantCulture));

    /// <summary>
    /// The minimum is exclusive: 300 s away shows nothing and 301 s does. The null rows expect no
    /// call.
    /// </summary>
    [Theory]
    [InlineData(300, null)]
    [InlineData(301, 301d)]
    [InlineData(600, 600d)]
    [InlineData(3 * 3600, 10800d)]
    // Years away: the keeper passes them on uncapped; the window counts at most the cap.
    [InlineData(20 * 365 * 86400d, 20 * 365 * 86400d)]
    // The clock was set back: the leaving time lies ahead.
    [InlineData(-600, null)]
    [InlineData(-86400 * 365d, null)]
    public void The_window_shows_only_above_five_minutes_away_and_every_check_restarts_the_count_from_now(double secondsAway, double? shown)
    {
        // A negative time away puts the leaving time in the future, as if the clock had been set
        // back since.
        _preferences.SetString(OfflineAwardsManager.SAVE_KEY, Binary(Now.AddSeconds(-secondsAway)));

        _keeper.CheckAwards(_view);

        Assert.Equal(shown is { } s ? [(s, 7200d)] : [], _view.Shows);
        // Stored in all cases, shown or not. The kind is compared separately because DateTime
        // equality ignores it.
        Assert.Equal((Now, DateTimeKind.Utc), (Stored, Stored.Kind));
        // The stored value is the binary date form of a UTC time: 2^62 plus the ticks.
        Assert.Equal((1L << 62) + Now.Ticks, long.Parse(_preferences.GetString(OfflineAwardsManager.SAVE_KEY, ""), CultureInfo.InvariantCulture));

        // Straight after a check nobody has been away.
        _clock.Advance(299);
        // 299 s stays below the minimum only if the first check moved the leaving time to now;
        // otherwise the old absence would be added and the window would show again.
        _keeper.CheckAwards(_view);
        Assert.Equal(shown is null ? 0 : 1, _view.Shows.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("9223372036854775807")]
    [InlineData("1e9")]
    // Ticks past the last day of the calendar, without a kind and as a UTC time.
    [InlineData("4611686018427387903")]
    [InlineData("7767064994427387904")]
    public void No_leaving_time_or_one_beyond_the_calendar_pays_nothing_and_starts_a_fresh_count(string? stored)
    {
        // The null row leaves the key unset, which is a different case from an empty text.
        if (stored is not null) _preferences.SetString(OfflineAwardsManager.SAVE_KEY, stored);

        // Asked before CheckAwards, which replaces the unusable value with the current time.
        Assert.Equal(0d, _keeper.GetSecondsFromExitingGame());
        _keeper.CheckAwards(_view);

        Assert.Empty(_view.Shows);
        Assert.Equal(Now, Stored);
        // One second above the minimum proves that counting restarted from the replaced value.
        _clock.Advance(301);
        _keeper.CheckAwards(_view);
        Assert.Equal([(301d, 7200d)], _view.Shows);
    }

    [Fact]
    public void A_leaving_time_written_as_local_time_counts_as_the_moment_it_names()
    {
        // ToBinary marks a local time as such and FromBinary returns it in the machine's zone. It
        // has to be converted to UTC before subtracting: at +02:00 the result would otherwise be
        // wrong by 7200 s.
        var local = DateTime.SpecifyKind(Now.AddSeconds(-900).ToLocalTime(), DateTimeKind.Local);
        _preferences.SetString(OfflineAwardsManager.SAVE_KEY, Binary(local));

        _keeper.CheckAwards(_view);

        Assert.Single(_view.Shows);
        Assert.InRange(_view.Shows[0].Seconds, 899.999, 900.001);
    }

    [Fact]
    public void A_pause_stores_the_leaving_time_only_after_the_first_check_and_quitting_always_does()
    {
        var before = Now.AddHours(-1);
        _preferences.SetString(OfflineAwardsManager.SAVE_KEY, Binary(before));

        _clock.Advance(10);
        // A pause before the first check must not overwrite the old leaving time, or the hour away
        // would be lost before it could be paid.
        _host.Runtime.SetPaused(true);
        _host.Runtime.SetPaused(false);
        Assert.Equal(before, Stored);

        _keeper.CheckAwards(_view);
        _clock.Advance(40);
        // After a check the same pause does store the time, 40 s later than the check did.
        _host.Runtime.SetPaused(true);
        _host.Runtime.SetPaused(false);
        Assert.Equal(Now, Stored);

        _clock.Advance(5);
        _host.Runtime.Quit();
        Assert.Equal(Now, Stored);
    }

    [Fact]
    public void Quitting_before_any_check_stores_the_leaving_time()
    {
        _preferences.SetString(OfflineAwardsManager.SAVE_KEY, Binary(Now.AddHours(-1)));

        // Unlike a pause, quitting replaces the hour-old value even though no check has read it.
        _host.Runtime.Quit();

        Assert.Equal(Now, Stored);
    }
}
