/*
 * Follows a RaidsManager on its own by writing its begin, update and end events into one list, in
 * the order they are raised. CreateRaid starts the countdown, and each host step then takes one
 * frame's time off it. The tests compare the list and the remaining time after a set number of
 * seconds.
 */
using Engine.Hosting;
using Engine.Scenes;
using GlobalMapSystem;
using Raids;

namespace Game.Tests.GlobalMap;

/// <summary>The raid countdown alone, at 60 frames a second.</summary>
public class RaidCountdownTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 60f };
    private readonly RaidsManager _raids;
    private readonly List<string> _events = new();

    public RaidCountdownTests()
    {
        _raids = new GameObject("Raids").AddComponent<RaidsManager>();
        // The place is read while the event is raised, so these entries also show that
        // RaidLocationType is already set when a raid begins.
        _raids.OnBeginRaid += () => _events.Add("begin " + _raids.RaidLocationType);
        _raids.OnUpdateRaid += () => _events.Add("update");
        _raids.OnEndRaid += () => _events.Add("end " + _raids.RaidLocationType);
        _host.Step();
    }

    private int Updates => _events.Count(e => e == "update");

    /// <summary>
    /// The share of the raid that has passed, from 0 at its start to 1 at its end: with 15 of 30
    /// seconds left it is 0.5.
    /// </summary>
    private float Gone => (_raids.Duration - _raids.CurrentDuration) / _raids.Duration;

    [Fact]
    public void A_raid_of_30_seconds_updates_once_a_frame_passes_half_way_at_15_seconds_and_ends_once()
    {
        _raids.CreateRaid(RaidLocationType.Location_02, 30);

        // Both events are raised inside CreateRaid, before the host takes a step.
        Assert.Equal(["begin Location_02", "update"], _events);
        Assert.True(_raids.IsPlaying);
        Assert.Equal(30f, _raids.Duration);
        _host.StepSeconds(14.9f);
        Assert.True(Gone < 0.5f, $"half way already at 14.9 s ({Gone})");
        _host.StepSeconds(0.2f);
        Assert.True(Gone >= 0.5f, $"not half way at 15.1 s ({Gone})");
        _host.StepSeconds(16f);

        // 30 seconds at 60 frames make 1800 updates. One either way is allowed for rounding in the
        // summed frame times.
        Assert.InRange(Updates, 1799, 1801);
        Assert.Equal("end Location_02", _events[^1]);
        Assert.Single(_events, e => e.StartsWith("end", StringComparison.Ordinal));
        Assert.False(_raids.IsPlaying);
        // The last frame can carry the value a little below zero, so zero is not expected exactly.
        Assert.True(_raids.CurrentDuration <= 0f);
        int updates = Updates;
        _host.StepSeconds(2f);
        Assert.Equal(updates, Updates);
    }

    [Fact]
    public void A_new_raid_ten_seconds_in_starts_over_toward_its_place_and_the_first_never_ends()
    {
        _raids.CreateRaid(RaidLocationType.Location_02, 30);
        _host.StepSeconds(10f);

        _raids.CreateRaid(RaidLocationType.Location_03, 30);

        // Counted from 30 again, its first frame's step already taken.
        Assert.Equal(30f - 1f / 60f, _raids.CurrentDuration, 3);
        // The first raid had 20 seconds left when it was replaced. Had it kept running, its end
        // would fall within this wait.
        _host.StepSeconds(29.9f);
        Assert.DoesNotContain(_events, e => e.StartsWith("end", StringComparison.Ordinal));
        _host.StepSeconds(0.5f);
        Assert.Equal(["begin Location_02", "begin Location_03"], _events.Where(e => e.StartsWith("begin", StringComparison.Ordinal)));
        Assert.Equal(["end Location_03"], _events.Where(e => e.StartsWith("end", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_countdown_runs_on_game_time_and_holds_while_the_time_scale_is_0()
    {
        _raids.CreateRaid(RaidLocationType.Location_01, 30);
        _host.StepSeconds(5f);
        float left = _raids.CurrentDuration;

        // Frames go on with the scale at 0 but add no game time, so the remaining time must stay
        // exactly equal.
        _host.Runtime.Clock.TimeScale = 0f;
        _host.StepSeconds(5f);

        Assert.Equal(left, _raids.CurrentDuration);
        Assert.True(_raids.IsPlaying);
    }

    [Fact]
    public void A_countdown_whose_scene_goes_stops_without_its_end()
    {
        _raids.CreateRaid(RaidLocationType.Location_04, 30);
        _host.StepSeconds(1f);

        GameObject.Destroy(_raids.GameObject);
        // 29 seconds were left, so 31 would reach the end if the countdown outlived its object.
        _host.StepSeconds(31f);

        Assert.DoesNotContain(_events, e => e.StartsWith("end", StringComparison.Ordinal));
    }
}
