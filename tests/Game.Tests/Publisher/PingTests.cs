/*
 * Drives the once-a-second ping tick on a simulated clock and reads back the events it sends.
 * Started sets the play time and the frame counter's hook before it starts the routine, Pings
 * reduces each event to its rates, level and stage, and Rates builds the expected list. The last
 * test calls PingTick directly, without the routine.
 */
using System.Text.Json;
using Engine.Hosting;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public class PingTests
{
    // 16 frames a second on a binary-exact frame time, so every tick sees the same whole frame rate.
    private const float FrameTime = 1f / 16f;

    private static EventsWorld Started(int playTime = 0)
    {
        var world = new EventsWorld();
        world.Host.FrameTime = FrameTime;
        world.Core.preferences.SetInt(QuorvelinManager.PlayTimeKey, playTime);
        // What the core's component does every frame.
        world.Runtime.AddFrameHook(FramePhase.Update, () => world.Core.framesCountFPS++);
        QuorvelinManager.StartPingRoutine();
        return world;
    }

    private static (string Fps, int Level, int Stage)[] Pings(EventsWorld world) => world.Events.Named("ping")
        .Select(e => (e.Fps, JsonDocument.Parse(e.RecordJson).RootElement))
        .Select(p => (p.Fps, p.Item2.GetProperty("level").GetInt32(), p.Item2.GetProperty("stage").GetInt32())).ToArray();

    private static string Rates(int count) => "[" + string.Join(",", Enumerable.Repeat("16", count)) + "]";

    [Fact]
    public void While_the_level_state_holds_a_ping_goes_out_every_20_seconds_with_the_rates_since_the_last_and_play_time_grows()
    {
        var world = Started(playTime: 100);

        world.Host.StepSeconds(19.5f);
        Assert.Empty(Pings(world));
        world.Host.StepSeconds(41f);

        // Ticks 1 to 19 fill the first list; the tick at 20 s sends it and opens the next with its
        // own rate, hence 20 afterwards. Sixty ticks add 60 to the play time of 100.
        Assert.Equal([(Rates(19), 0, 0), (Rates(20), 0, 0), (Rates(20), 0, 0)], Pings(world));
        Assert.Equal(160, world.Core.preferences.GetInt(QuorvelinManager.PlayTimeKey));
        Assert.Equal("", JsonDocument.Parse(world.Events.Named("ping")[0].RecordJson).RootElement.GetProperty("context").GetString());
    }

    [Fact]
    public void A_level_start_or_end_sends_a_ping_at_the_next_tick_with_the_state_before_it_and_that_tick_lists_no_rate()
    {
        var world = Started();
        world.Host.StepSeconds(5.5f);

        Quorvelin.LevelStart(3, "");
        world.Core.preferences.SetInt(QuorvelinManager.StageKey, 2);
        world.Host.StepSeconds(1f);
        // Level and stage are already 3 and 2 when this tick runs, yet the ping closes the stretch
        // before them and carries 0 and 0.
        Assert.Equal([(Rates(5), 0, 0)], Pings(world));

        world.Host.StepSeconds(7f);
        Quorvelin.LevelComplete(3, "");
        world.Host.StepSeconds(1f);
        world.Host.StepSeconds(20f);

        // Ticks 7 to 13 give seven rates. The tick after the level's end sends them and lists none
        // itself, so the ping 20 s later has 19.
        Assert.Equal([(Rates(5), 0, 0), (Rates(7), 3, 2), (Rates(19), 0, 0)], Pings(world));
    }

    [Fact]
    public void A_tick_without_time_since_the_last_gives_a_rate_of_zero_rather_than_failing()
    {
        var world = new EventsWorld();
        // The state starts at the clock's present time and no frame is stepped, so the 12 frames
        // fall on zero seconds.
        var ping = new QuorvelinManager.PingState(world.Runtime.Clock.UnscaledTime, 0, false);
        world.Core.framesCountFPS = 12;

        QuorvelinManager.PingTick(world.Runtime, world.Core, ping);

        Assert.Equal([0], ping.FrameRates);
    }
}
