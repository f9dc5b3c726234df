/*
 * Exercises the profit booster in a started economy world whose clock the tests move by hand with
 * Run. Save writes and, once Listen has subscribed, booster events go into one journal, so a
 * single list shows both what happened and in which order. Tests interested in later entries clear
 * that journal after their set-up. The end time and the ticking loop are checked apart, because
 * stopping, pausing or restarting affects the loop while the end time stands.
 */
using BoostersSystem;
using Ravnix.SaveLoadSystem;

namespace Game.Tests.Economy;

public sealed class ProfitBoosterTests : IDisposable
{
    // Made inside each test rather than by the test class's constructor: the runtime's main-thread
    // context must be current when the booster loop first awaits, or the test runner's own context
    // would capture its continuations and wait for them forever.
    private EconomyWorld? _made;

    /// <summary>
    /// The first read creates and starts the world and later reads return the same one, so Dispose
    /// has nothing to do if a test never touched it.
    /// </summary>
    private EconomyWorld World => _made ??= new EconomyWorld().Start();

    public void Dispose() => _made?.Dispose();

    private ProfitBoosterManager Booster => World.Booster;

    private int Ticks => World.Journal.Entries.Count(e => e == "OnTickTimer");

    /// <summary>
    /// The handlers read the multiplier and the remaining seconds while the event is being raised,
    /// so an entry shows the state a real subscriber would see. Seconds are rounded and may be
    /// negative when the end is noticed late.
    /// </summary>
    private void Listen(EconomyWorld world)
    {
        var booster = world.Booster;
        booster.OnBeginBooster += () => world.Journal.Add(FormattableString.Invariant($"OnBeginBooster x{booster.Multiplier}"));
        booster.OnTickTimer += () => world.Journal.Add("OnTickTimer");
        booster.OnEndBooster += () => world.Journal.Add(FormattableString.Invariant($"OnEndBooster x{booster.Multiplier} at {Math.Round(booster.GetSeconds)}"));
    }

    private DateTimeOffset WrittenEnd(EconomyWorld world) =>
        LocalDateTimeBinary.ToInstant(world.SaveLoadSystem.GetData<ProfitBoosterData>(SaveDataIds.BOOSTERS)!.ExpiresAt, TimeZoneInfo.Utc);

    [Fact]
    public void A_fresh_install_has_no_booster_time_and_auto_play_starts_nothing()
    {
        Listen(World);

        Booster.CheckAutoPlay();
        World.Run(3);

        Assert.False(Booster.IsPlaying);
        Assert.Equal(1f, Booster.Multiplier);
        Assert.Empty(World.Journal.Entries);
    }

    [Fact]
    public void Playing_when_idle_writes_the_end_boosts_with_the_saved_multiplier_and_ends_after_the_time()
    {
        Listen(World);
        var start = World.Clock.GetUtcNow();

        Booster.Play(180);

        Assert.Equal(["write Boosters", "OnBeginBooster x2"], World.Journal.Take());
        Assert.Equal(start.AddSeconds(180), WrittenEnd(World));
        // Half a second short of the end keeps the check off a tick boundary: 179 ticks are due,
        // and the 180th falls in the next Run.
        World.Run(179.5);
        Assert.Equal(2f, Booster.Multiplier);
        Assert.Equal(179, Ticks);

        World.Run(1);
        Assert.Equal(1f, Booster.Multiplier);
        Assert.Equal(["OnTickTimer", "OnEndBooster x1 at 0"], World.Journal.Entries.TakeLast(2));
        Assert.Equal(180, Ticks);
    }

    /// <summary>
    /// Rows with 3700 show that a first Play is not cut to 3600. The maximum then leaves -100: a
    /// duration of 0 exceeds that and is pulled down to 3600, while -5 is raised to 0 first and
    /// leaves 3700.
    /// </summary>
    [Theory]
    [InlineData(3500, 300, 3600)]
    [InlineData(3700, 300, 3600)]
    [InlineData(3700, 0, 3600)]
    [InlineData(3700, -5, 3700)]
    [InlineData(100, -5, 100)]
    [InlineData(100, 250.5f, 350.5)]
    public void An_extension_is_held_between_0_and_the_time_the_maximum_leaves(float left, float duration, double expected)
    {
        Booster.Play(left);
        Listen(World);
        World.Journal.Clear();

        Booster.Play(duration);

        Assert.Equal(expected, Booster.GetSeconds, 3);
        Assert.Equal(["write Boosters"], World.Journal.Entries);
    }

    /// <summary>
    /// The clock moves 100 seconds between the two worlds, so 60 has expired and 600 has 500 left.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(600, true)]
    public void After_a_restart_auto_play_resumes_only_the_time_still_left(float left, bool resumes)
    {
        Booster.Play(left);
        var save = ((RecordingSaveLoadSystem)World.SaveLoadSystem).Restart();
        World.Clock.Advance(100);

        using var next = new EconomyWorld(save, World.Clock).Start();
        Listen(next);
        next.Booster.CheckAutoPlay();

        Assert.Equal(resumes, next.Booster.IsPlaying);
        Assert.Equal(resumes ? 2f : 1f, next.Booster.Multiplier);
        if (!resumes)
        {
            // Time that expired before this manager ever ran ends silently, without an end event.
            Assert.Empty(next.Journal.Entries);
            return;
        }
        next.Run(499.5);
        Assert.Equal(2f, next.Booster.Multiplier);
        next.Run(1);
        Assert.Equal("OnEndBooster x1 at 0", next.Journal.Entries[^1]);
        Assert.Equal(500, next.Journal.Entries.Count(e => e == "OnTickTimer"));
    }

    [Fact]
    public void Stopping_keeps_the_boost_without_an_end_and_auto_play_picks_the_loop_up_again()
    {
        Booster.Play(60);
        World.Run(10);
        Listen(World);
        World.Journal.Clear();

        Booster.Stop();
        World.Run(5);

        // Stop ends the ticking but not the boost: 45 of the 60 seconds remain, so the multiplier
        // still applies.
        Assert.Equal(2f, Booster.Multiplier);
        Assert.Empty(World.Journal.Entries);

        Booster.CheckAutoPlay();
        World.Run(3);
        Assert.Equal(["OnBeginBooster x2", "OnTickTimer", "OnTickTimer", "OnTickTimer"], World.Journal.Entries);
    }

    [Fact]
    public void A_booster_whose_time_ran_out_while_stopped_is_back_at_1_and_ends_once_on_the_next_auto_play()
    {
        Booster.Play(60);
        World.Run(10);
        Booster.Stop();
        Listen(World);
        World.Journal.Clear();

        World.Run(100);

        // The multiplier falls back as soon as the time is over, before any end event. That event
        // waits for the next auto play, at 60 - 10 - 100 = -50 seconds.
        Assert.Equal(1f, Booster.Multiplier);
        Booster.CheckAutoPlay();
        Booster.CheckAutoPlay();
        Assert.Equal(["OnEndBooster x1 at -50"], World.Journal.Entries);
    }

    [Fact]
    public void Every_start_cancels_the_loop_before_it_so_one_loop_ticks()
    {
        Booster.Play(30);
        Booster.CheckAutoPlay();
        Booster.CheckAutoPlay();
        Listen(World);

        World.Run(10);

        // Three loops were started; if the earlier ones survived, this would count 30.
        Assert.Equal(10, Ticks);
    }

    [Fact]
    public void With_the_game_paused_the_ticks_wait_but_the_end_time_does_not()
    {
        Booster.Play(10);
        Listen(World);
        World.Journal.Clear();
        World.Host.Runtime.Clock.TimeScale = 0f;

        World.Run(20);
        Assert.Equal(0, Ticks);
        // IsPlaying follows the end time, so it is already false although no end has been raised.
        // The first tick after the pause brings it, at 10 - 21 = -11.
        Assert.False(Booster.IsPlaying);

        World.Host.Runtime.Clock.TimeScale = 1f;
        World.Run(1);
        Assert.Equal(["OnTickTimer", "OnEndBooster x1 at -11"], World.Journal.Entries);
    }

    [Fact]
    public void A_new_multiplier_is_raised_then_written_and_boosts_from_the_next_start_of_the_loop()
    {
        Booster.Play(30);
        World.BoosterData.OnChangeMultiplier += () => World.Journal.Add("OnChangeMultiplier");
        World.Journal.Clear();

        World.BoosterData.SetMultiplier(2.5f);

        Assert.Equal(["OnChangeMultiplier", "write Boosters"], World.Journal.Entries);
        // The running loop keeps the multiplier it began with; starting it again picks up 2.5.
        Assert.Equal(2f, Booster.Multiplier);
        Booster.CheckAutoPlay();
        Assert.Equal(2.5f, Booster.Multiplier);
    }
}
