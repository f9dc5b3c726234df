/*
 * Checks how time without the server is banked and later reported, on a simulated clock. Tracking
 * builds a world whose faked server time depends on that clock, then starts the tracker with a
 * step of ten seconds. The tests step frames and read the banked preference, the recorded event or
 * the number of questions asked.
 */
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public sealed class OfflineTrackerTests
{
    private static EventsWorld Tracking(Func<double, bool> reachableAt, float banked = 0f)
    {
        var world = new EventsWorld();
        world.Host.FrameTime = 1f / 16f;
        world.Remote.gameInternalSettings.offline_time_enabled = true;
        world.Core.preferences.SetFloat(QuorvelinManager.OfflineTimeKey, banked);
        var clock = world.Runtime.Clock;
        // The clock is read at each call, so stepping the host moves the server in and out of
        // reach; -1 stands for no answer.
        QuorvelinOfflineManager.ServerTime = () => Task.FromResult(reachableAt(clock.UnscaledTime) ? 1_766_934_000 : -1);
        QuorvelinManager.StartOfflineTracker(10f);
        return world;
    }

    private static float Banked(EventsWorld world) => world.Core.preferences.GetFloat(QuorvelinManager.OfflineTimeKey);

    [Fact]
    public void Twenty_five_seconds_without_the_server_bank_each_full_ten_and_the_first_answer_reports_them()
    {
        var world = Tracking(t => t >= 25.5);

        // At 25 s two full tens are banked, 20, and the open five seconds are not; the first
        // answer after 25.5 s sends "20" and clears the bank.
        world.Host.StepSeconds(25f);
        Assert.Equal(20f, Banked(world), 0.01f);
        Assert.Empty(world.Events.Events);
        Assert.True(QuorvelinOfflineManager.IsServerOfflineNow);
        world.Host.StepSeconds(2f);

        Assert.Equal("20", world.Context("offline_time"));
        var record = world.Record("offline_time");
        Assert.Equal((0, 0), (record.GetProperty("level").GetInt32(), record.GetProperty("stage").GetInt32()));
        Assert.Equal(0f, Banked(world));
    }

    [Fact]
    public void An_outage_under_ten_seconds_banks_nothing_and_a_later_one_is_measured_from_its_start()
    {
        // Away from 0 to 6 s, back until 20 s, away again: the stretch opened at the first failure is still open.
        var world = Tracking(t => t >= 6.5 && t < 20.5);

        world.Host.StepSeconds(20f);
        Assert.Equal(0f, Banked(world));
        Assert.Empty(world.Events.Events);
        world.Host.StepSeconds(1.5f);

        // A stretch begun at 20.5 s would be one second old and bank nothing; 20 or more shows the
        // count runs from the first failure.
        Assert.InRange(Banked(world), 20f, 21.5f);
    }

    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(13.4f, "13")]
    [InlineData(0.5f, "0")]
    public void Banked_seconds_of_an_earlier_run_go_out_rounded_halves_to_even_with_the_first_answer(float banked, string context)
    {
        var world = Tracking(_ => true, banked);

        world.Host.StepSeconds(0.5f);

        // 12.5 goes down to 12 and 13.5 up to 14, while 0.5 becomes "0" and is still sent.
        Assert.Equal(context, world.Context("offline_time"));
        Assert.Equal(0f, Banked(world));
    }

    [Fact]
    public void Cancelled_tracking_asks_no_more()
    {
        int asked = 0;
        var world = Tracking(_ => { asked++; return false; });
        world.Host.StepSeconds(3.5f);
        int before = asked;

        QuorvelinOfflineManager.CancelOfflineTask();
        world.Host.StepSeconds(5f);

        Assert.InRange(before, 3, 5);
        Assert.Equal(before, asked);
    }
}
