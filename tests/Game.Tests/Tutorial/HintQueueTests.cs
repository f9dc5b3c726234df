using Engine.Scenes;
using Game.Tests.Economy;
using TutorialSystem;

namespace Game.Tests.Tutorial;

public sealed class HintQueueTests
{
    private const TutorialStepType Kind = TutorialStepType.ClaimProfit;
    private const TutorialStepType OtherKind = TutorialStepType.BuildStation;

    // A kind is shown as often as its limit allows over the install, counted when shown, whether the player then does
    // what it asks or the hint stops making sense; a kind listed with 0 or not listed at all is never shown.
    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(2, false, 2)]
    [InlineData(1, true, 1)]
    [InlineData(0, true, 0)]
    [InlineData(-1, true, 0)]
    public void A_kind_is_shown_at_most_its_limit_and_counted_when_shown(int limit, bool completed, int shown)
    {
        StepRepeating[] limits = limit < 0 ? [new(OtherKind, 5)] : [new(Kind, limit), new(OtherKind, 5)];
        using var queue = new HintQueue(null, limits);
        queue.Manager.StartTutorial();
        var step = queue.Step<FakeStep>();
        for (int i = 0; i < 4; i++)
        {
            queue.Manager.AddStepToQueue(step, 0.2f);
            queue.Run(1f);
            if (completed) step.IsComplete = true;
            else step.CanComplete = false;
            queue.Run(0.5f);
            Assert.False(step.OnScreen);
            (step.IsComplete, step.CanComplete) = (false, true);
        }
        Assert.Equal((shown, shown, shown), (step.Shows, step.Hides, queue.Count(Kind)));
    }

    [Fact]
    public void Hints_show_one_at_a_time_in_the_order_they_became_ready_after_their_delay_and_the_pause()
    {
        using var queue = new HintQueue();
        queue.Manager.StartTutorial();
        var late = queue.Step<OtherFakeStep>();
        var early = queue.Step<FakeStep>();
        queue.Manager.AddStepToQueue(late, 0.3f);
        queue.Manager.AddStepToQueue(early, 0.1f);

        queue.Run(0.45f);
        Assert.Equal((0, 0), (early.Shows, late.Shows));
        queue.Run(0.1f);
        Assert.Equal((1, 0), (early.Shows, late.Shows));
        Assert.Same(early, queue.Manager.ShownStep);

        queue.Run(3f);
        Assert.Equal(0, late.Shows);
        early.IsComplete = true;
        queue.Run(0.2f);
        Assert.False(early.OnScreen);
        queue.Run(0.5f);
        Assert.True(late.OnScreen);
        Assert.Equal((1, 1), (queue.Count(Kind), queue.Count(OtherKind)));
    }

    [Fact]
    public void The_same_hint_asked_for_again_while_waiting_queued_or_on_screen_is_taken_once()
    {
        using var queue = new HintQueue();
        queue.Manager.StartTutorial();
        var step = queue.Step<FakeStep>();
        queue.Manager.AddStepToQueue(step, 1f);
        queue.Run(0.3f);
        queue.Manager.AddStepToQueue(step, 0.2f);
        Assert.Equal((1, 0), (queue.Manager.Waiting.Count, queue.Manager.Queue.Count));

        queue.Run(1.5f);
        Assert.True(step.OnScreen);
        queue.Manager.AddStepToQueue(step, 0.1f);
        queue.Run(0.5f);
        Assert.Equal((1, 0), (queue.Manager.Queue.Count, queue.Manager.Waiting.Count));
        step.IsComplete = true;
        queue.Run(2f);
        Assert.Equal((1, 1, 1), (step.Shows, step.Hides, queue.Count(Kind)));
    }

    // The player did it while the hint waited out its delay: it still makes sense, so it is shown and counted, and
    // hidden in the same frame, with no poll between.
    [Fact]
    public void A_hint_done_during_its_delay_is_shown_counted_and_hidden_in_the_same_frame()
    {
        using var queue = new HintQueue();
        queue.Manager.StartTutorial();
        var step = queue.Step<FakeStep>();
        queue.Manager.AddStepToQueue(step, 0.2f);
        queue.Run(0.1f);
        step.IsComplete = true;
        queue.Run(1f);
        Assert.Equal((1, 1, 1), (step.Shows, step.Hides, queue.Count(Kind)));
        Assert.Equal(step.ShownAt, step.HiddenAt);
    }

    [Fact]
    public void A_hint_whose_sense_is_gone_when_its_turn_comes_is_dropped_without_a_show_or_a_count()
    {
        using var queue = new HintQueue();
        queue.Manager.StartTutorial();
        var step = queue.Step<FakeStep>();
        queue.Manager.AddStepToQueue(step, 0.2f);
        step.CanComplete = false;
        queue.Run(1f);
        step.CanComplete = true;
        queue.Run(2f);
        Assert.Equal((0, 0), (step.Shows, queue.Count(Kind)));
        Assert.Empty(queue.Manager.Queue);
    }

    // A window that no hint may cover (the settings, say) hides the hint on screen within a poll; once it closes the
    // hint stays away until its trigger fires again.
    [Fact]
    public void A_blocking_window_hides_the_hint_within_a_poll_and_it_comes_back_only_when_asked_for_again()
    {
        using var queue = new HintQueue();
        var step = queue.Shown<FakeStep>();

        queue.Windows.BlocksHints = true;
        queue.Run(TutorialManagerBase.ShownPoll + HintQueue.Frame);
        Assert.False(step.OnScreen);
        queue.Windows.BlocksHints = false;
        queue.Run(3f);
        Assert.Equal(1, step.Shows);

        queue.Manager.AddStepToQueue(step, 0.2f);
        queue.Run(1f);
        Assert.Equal((2, 2), (step.Shows, queue.Count(Kind)));
    }

    // While the main screen is away (the intro dialog) nothing starts; a hint comes half a second after it is back,
    // not in the frame it comes back.
    [Fact]
    public void No_hint_starts_while_hints_are_held_back_and_one_comes_a_pause_after_they_are_free()
    {
        using var queue = new HintQueue();
        queue.Windows.BlocksHints = true;
        queue.Manager.StartTutorial();
        var step = queue.Step<FakeStep>();
        queue.Manager.AddStepToQueue(step, 0.2f);
        queue.Run(5f);
        Assert.Equal(0, step.Shows);

        queue.Windows.BlocksHints = false;
        queue.Run(TutorialManagerBase.LoopPause - 0.1f);
        Assert.Equal(0, step.Shows);
        queue.Run(0.2f);
        Assert.True(step.OnScreen);
    }

    [Fact]
    public void With_the_time_scale_at_0_the_delays_and_the_loop_stand_still()
    {
        using var queue = new HintQueue();
        var first = queue.Shown<FakeStep>();
        var second = queue.Step<OtherFakeStep>();
        queue.Manager.AddStepToQueue(second, 0.2f);

        queue.World.Host.Runtime.Clock.TimeScale = 0f;
        first.IsComplete = true;
        queue.Run(5f);
        Assert.True(first.OnScreen);
        Assert.Single(queue.Manager.Waiting);

        queue.World.Host.Runtime.Clock.TimeScale = 1f;
        queue.Run(1.5f);
        Assert.Equal((false, true), (first.OnScreen, second.OnScreen));
    }

    // Leaving the station world (for the map) and coming back: the hint on screen goes, the queue and the waiting
    // hints are emptied, asks while stopped are dropped, and the counts stay.
    [Fact]
    public void A_stop_hides_the_hint_on_screen_and_empties_both_lists_and_a_new_start_begins_empty_with_the_counts_kept()
    {
        using var queue = new HintQueue();
        var shown = queue.Shown<FakeStep>();
        var waiting = queue.Step<OtherFakeStep>();
        queue.Manager.AddStepToQueue(waiting, 3f);

        queue.Manager.StopTutorial();
        Assert.Equal((false, 0, 0), (shown.OnScreen, queue.Manager.Queue.Count, queue.Manager.Waiting.Count));
        queue.Manager.AddStepToQueue(waiting, 0.1f);
        Assert.Empty(queue.Manager.Waiting);

        queue.Manager.StartTutorial();
        queue.Run(5f);
        Assert.Equal((1, 0), (shown.Shows, waiting.Shows));
        Assert.Equal(1, queue.Count(Kind));
    }

    // A second start replaces the running loop: the hint the old loop showed goes, and no hint is ever on screen twice.
    [Fact]
    public void A_start_over_a_running_loop_hides_its_hint_and_the_new_loop_shows_hints_one_at_a_time()
    {
        using var queue = new HintQueue();
        var step = queue.Shown<FakeStep>();

        queue.Manager.StartTutorial();
        Assert.False(step.OnScreen);
        queue.Manager.AddStepToQueue(step, 0.2f);
        for (int i = 0; i < 120; i++)
        {
            queue.Run(HintQueue.Frame);
            Assert.InRange(step.Shows - step.Hides, 0, 1);
        }
        Assert.True(step.OnScreen);
        Assert.Equal(2, queue.Count(Kind));
    }

    // A stage reload destroys the scene without the station world's exit: the loop ends with its object, the hint on
    // screen goes with it and the old manager takes no more asks.
    [Fact]
    public void The_loop_ends_with_its_scene_object()
    {
        using var queue = new HintQueue();
        var shown = queue.Shown<FakeStep>();
        var pending = queue.Step<OtherFakeStep>();
        queue.Manager.AddStepToQueue(pending, 0.5f);

        GameObject.Destroy(queue.Manager.GameObject);
        queue.Run(0.1f);
        Assert.False(queue.Manager.IsRunning);
        Assert.False(shown.OnScreen);
        queue.Manager.AddStepToQueue(pending, 0.1f);
        queue.Run(3f);
        Assert.Equal(0, pending.Shows);
    }

    [Fact]
    public void The_counts_survive_a_restart_so_a_used_up_kind_stays_away_and_another_still_shows()
    {
        var world = new EconomyWorld().Start();
        using (var first = new HintQueue(world, new StepRepeating(Kind, 1), new StepRepeating(OtherKind, 1)))
        {
            first.Shown<FakeStep>();
        }

        var restarted = new EconomyWorld(((RecordingSaveLoadSystem)world.SaveLoadSystem).Restart()).Start();
        using var second = new HintQueue(restarted, new StepRepeating(Kind, 1), new StepRepeating(OtherKind, 1));
        second.Manager.StartTutorial();
        var again = second.Step<FakeStep>();
        var other = second.Step<OtherFakeStep>();
        second.Manager.AddStepToQueue(again, 0.2f);
        second.Manager.AddStepToQueue(other, 0.2f);
        second.Run(2f);
        Assert.Equal((0, 1), (again.Shows, other.Shows));
        Assert.Equal((1, 1), (second.Count(Kind), second.Count(OtherKind)));
    }
}
