using System.Numerics;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using TutorialSystem;

namespace Game.Tests.Tutorial;

public sealed class OverlayTests : IDisposable
{
    private const int Width = 720, Height = 1280;

    /// <summary>A dimming hint with a hand over one element of the screen.</summary>
    private sealed class PointAt : FadeWithHandTutorialStep
    {
        public bool Sense { get; set; } = true;
        protected override bool CanCompleteStep => Sense;
        public override bool IsComplete => _isComplete;
        public void Done() => Complete();
        public void Trigger() => Queue(0.2f);
        protected override void OnShow()
        {
        }
    }

    private readonly HintQueue _queue = new();
    private readonly DiContainer _scope;
    private readonly PointerDriver _finger;
    private readonly Canvas _screen;
    private readonly List<string> _clicks = new();

    public OverlayTests()
    {
        Host.Runtime.Platform.SetScreenSize(Width, Height);
        Controller = new GameObject("TutorialHighlight").AddComponent<TutorialHighlighController>();
        Hands = new GameObject("Hands", Controller.HandLayer.Transform.Parent).AddComponent<TutorialHandManager>();
        _scope = _queue.Scope.CreateChild();
        _scope.Bind<TutorialManager>().FromInstance(_queue.Manager);
        _scope.Bind<TutorialHighlighController>().FromInstance(Controller);
        _scope.Bind<TutorialHandManager>().FromInstance(Hands);
        _scope.Build();
        _finger = new PointerDriver(Host);

        _screen = new GameObject("Screen").AddComponent<Canvas>();
        Target = Button("Target", new Vector2(360, 600));
        Elsewhere = Button("Elsewhere", new Vector2(360, 1000));
        Host.Step();
    }

    private HeadlessHost Host => _queue.World.Host;
    private TutorialHighlighController Controller { get; }
    private TutorialHandManager Hands { get; }
    private RectTransform Target { get; }
    private RectTransform Elsewhere { get; }
    private TutorialOverlay Overlay => Controller.Overlay;

    /// <summary>A 200x80 button whose centre is at <paramref name="centre"/> (screen pixels, top-left origin); a press notes its name.</summary>
    private RectTransform Button(string name, Vector2 centre, Canvas? canvas = null)
    {
        var rt = RectTransform.Create(name, (canvas ?? _screen).Rect.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(200, 80);
        rt.AnchoredPosition = new Vector2(centre.X - Width / 2f, Height / 2f - centre.Y);
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add(name));
        return rt;
    }

    private PointAt Step(RectTransform target, Vector2? offset = null)
    {
        var step = _scope.InstantiateComponent<PointAt>(new GameObject("Step"));
        step.highlight = new TutorialHighlight(target);
        step.handTargetTransform = target;
        step.offset = offset ?? Vector2.Zero;
        return step;
    }

    private List<string> Press(params RectTransform[] where)
    {
        _clicks.Clear();
        foreach (var element in where) _finger.Tap(element);
        return [.. _clicks];
    }

    [Fact]
    public void While_shown_only_presses_inside_the_hole_go_through_and_from_the_hide_on_every_press_does()
    {
        Assert.Equal(["Target", "Elsewhere"], Press(Target, Elsewhere));
        var step = Step(Target);
        step.Show();
        Host.StepSeconds(1f);
        Assert.Equal(["Target"], Press(Target, Elsewhere));
        // A press just outside the hole's padding is the overlay's.
        _clicks.Clear();
        _finger.Tap(new Vector2(360 + 100 + 20, 600));
        Assert.Empty(_clicks);

        step.Hide();
        Assert.Equal(["Target", "Elsewhere"], Press(Target, Elsewhere));
    }

    public enum Away { UnderAWindow, OffTheScreen }

    // A hint never locks the player out: its target under another element or off the screen, the dim stands aside
    // and every press goes through; back in reach, the hole is the only way through again.
    [Theory]
    [InlineData(Away.UnderAWindow)]
    [InlineData(Away.OffTheScreen)]
    public void A_target_out_of_reach_makes_the_overlay_stand_aside_until_it_is_back(Away away)
    {
        var step = Step(Target);
        step.Show();
        Host.StepSeconds(1f);
        Action back;
        if (away == Away.UnderAWindow)
        {
            var window = new GameObject("Window").AddComponent<Canvas>();
            window.SortOrder = TutorialHighlighController.OverlaySortOrder + 5;
            Button("Cover", new Vector2(360, 600), window);
            back = () => GameObject.Destroy(window.GameObject);
        }
        else
        {
            var at = Target.AnchoredPosition;
            Target.AnchoredPosition = new Vector2(at.X, at.Y + Height);
            back = () => Target.AnchoredPosition = at;
        }
        Host.Step();
        Assert.True(Overlay.StandsAside);
        Assert.Contains("Elsewhere", Press(Elsewhere));

        back();
        Host.StepFrames(2);
        Assert.False(Overlay.StandsAside);
        Assert.Empty(Press(Elsewhere));
    }

    [Fact]
    public void A_hint_whose_target_is_gone_ends_and_leaves_the_screen_free()
    {
        _queue.Manager.StartTutorial();
        var step = Step(Target);
        _queue.Manager.AddStepToQueue(step, 0.2f);
        Host.StepSeconds(1f);
        Assert.Same(step, _queue.Manager.ShownStep);

        Target.GameObject.SetActive(false);
        Host.StepSeconds(0.2f);
        Assert.Null(_queue.Manager.ShownStep);
        Assert.False(Overlay.CatchTouches);
        Assert.Equal(["Elsewhere"], Press(Elsewhere));
    }

    // The player did it, and the trigger fired again before the next poll (a bank that filled again at once): the
    // hint still ends instead of staying on screen.
    [Fact]
    public void A_hint_done_on_screen_ends_even_when_its_trigger_fires_again_before_the_next_poll()
    {
        _queue.Manager.StartTutorial();
        var step = Step(Target);
        step.Trigger();
        Host.StepSeconds(1f);
        Assert.Same(step, _queue.Manager.ShownStep);

        step.Done();
        step.Trigger();
        Host.StepSeconds(TutorialManagerBase.ShownPoll + HintQueue.Frame);
        Assert.Null(_queue.Manager.ShownStep);
        Assert.False(Overlay.CatchTouches);
    }

    // The timeline of one hint at the default values: colour up in 0.1 s, the edge from fully soft to sharp by 0.5 s,
    // then breathing 0.005 wider and back, 1 s each way; at the hide the edge softens and the colour fades in 0.5 s,
    // then the hole goes.
    [Fact]
    public void The_edge_sharpens_breathes_and_softens_away_on_game_time()
    {
        var step = Step(Target);
        step.Show();
        Assert.Equal(1f, Overlay.Smoothes);
        Assert.Contains(step.highlight!, Overlay.Holes);
        Host.StepSeconds(0.1f + HintQueue.Frame);
        Assert.Equal(Controller.backgroundColor, Overlay.Color);
        Host.StepSeconds(0.4f);
        Assert.InRange(Overlay.Smoothes, 0.01f, 0.012f);

        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            Host.Step(HintQueue.Frame);
            low = MathF.Min(low, Overlay.Smoothes);
            high = MathF.Max(high, Overlay.Smoothes);
        }
        Assert.Equal((0.01f, 0.015f), (MathF.Round(low, 3), MathF.Round(high, 3)));

        step.Hide();
        Host.StepSeconds(0.25f);
        Assert.Contains(step.highlight!, Overlay.Holes);
        Host.StepSeconds(0.3f);
        Assert.DoesNotContain(step.highlight!, Overlay.Holes);
        Assert.Equal(0f, Overlay.Color.A);
        Assert.Equal(1f, Overlay.Smoothes);
    }

    [Fact]
    public void A_second_hint_shown_during_the_first_ones_fade_replaces_its_hole_and_keeps_the_screen_dimmed()
    {
        var first = Step(Target);
        var second = Step(Elsewhere);
        first.Show();
        Host.StepSeconds(1f);
        first.Hide();
        Host.StepSeconds(0.1f);
        second.Show();
        Assert.Equal([second.highlight!], Overlay.Holes);
        for (int i = 0; i < 60; i++)
        {
            Host.Step(HintQueue.Frame);
            if (i >= 6) Assert.Equal(Controller.backgroundColor, Overlay.Color);
        }
        Assert.Equal(["Elsewhere"], Press(Target, Elsewhere));
    }

    // Cut short, the edge tween's completion runs at once: after a show that is the breathing, which must not stop the
    // colour tween of a hide or of the next show that cut it.
    [Fact]
    public void A_hint_hidden_before_its_edge_sharpened_fades_out_and_two_shown_back_to_back_both_dim()
    {
        var first = Step(Target);
        first.Show();
        Host.StepSeconds(0.3f);
        first.Hide();
        Host.StepSeconds(0.25f);
        Assert.InRange(Overlay.Color.A, 0.01f, Controller.backgroundColor.A * 0.75f);
        Assert.InRange(Overlay.Smoothes, 0.3f, 0.99f);
        Host.StepSeconds(0.3f);
        Assert.Equal((0f, 0), (Overlay.Color.A, Overlay.Holes.Count));

        first.Show();
        Step(Elsewhere).Show();
        Host.StepSeconds(0.2f);
        Assert.Equal(Controller.backgroundColor, Overlay.Color);
        Assert.Equal(2, Overlay.Holes.Count);
    }

    // The fingertip stands at (x + width * (0.5 + offset.x), y + height * (0.5 + offset.y)) of the target's rect, and
    // goes with the target as it moves.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0.5f, 0f, 40f)]
    [InlineData(0.5f, 0f, 100f, 0f)]
    public void The_hand_pops_up_at_its_offset_on_the_target_and_follows_it(float ox, float oy, float dx, float dy)
    {
        var step = Step(Target, new Vector2(ox, oy));
        step.Show();
        var hand = step.Hand!;
        Assert.Equal(0f, hand.Transform.LocalScale.X);
        Host.StepSeconds(HandObject.PopDuration + HintQueue.Frame);
        Assert.Equal(1f, hand.Transform.LocalScale.X, 3);

        var centre = new Vector2(360, Height - 600);
        Assert.Equal(centre + new Vector2(dx, dy), Rounded(hand));
        Target.AnchoredPosition += new Vector2(-150, 220);
        Host.Step();
        Assert.Equal(centre + new Vector2(dx - 150, dy + 220), Rounded(hand));
    }

    private static Vector2 Rounded(HandObject hand) => new(MathF.Round(hand.Transform.Position.X, 2), MathF.Round(hand.Transform.Position.Y, 2));

    [Fact]
    public void A_hand_stays_busy_through_its_shrink_so_a_hint_shown_meanwhile_takes_another_and_the_pool_only_grows_when_all_are_busy()
    {
        var first = Step(Target);
        first.Show();
        var firstHand = first.Hand!;
        first.Hide();
        Host.StepSeconds(0.1f);
        var second = Step(Elsewhere);
        second.Show();
        Assert.NotSame(firstHand, second.Hand);
        Assert.Equal(2, Hands.Hands.Count);

        Host.StepSeconds(0.2f);
        Assert.False(firstHand.IsBusy);
        var third = Step(Target);
        third.Show();
        Assert.Same(firstHand, third.Hand);
        Assert.Equal(2, Hands.Hands.Count);
    }

    public void Dispose()
    {
        _scope.Dispose();
        _queue.Dispose();
    }
}
