/*
 * Drives SceneFaderController and its looks frame by frame on a HeadlessHost and checks when
 * touches are blocked, when callbacks run and when Shown changes. Build returns a fader that is
 * already shown, so tests that need a hidden one call HideImmediately first. After Show or Hide
 * nothing moves until the host is stepped; the look then advances, the callback runs and only
 * after it does Shown change. The final theory is separate and checks the arithmetic of
 * RawImageCover without stepping a host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.SceneFader;

namespace Game.Tests.Scenes;

public class SceneFaderTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the clock, input and scenes of
    /// one test don't carry over to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>A controller with a canvas group and the given look on a child object, started by one frame.</summary>
    private (SceneFaderController Controller, T Look) Build<T>(bool withCanvasGroup = true, bool withLook = true) where T : BaseSceneFaderAnimation, new()
    {
        var root = new GameObject("SceneFader");
        // The tree stays inactive until the controller has its canvas group and its look, because
        // both must be in place when it starts. Activation and the one step below then run that
        // start.
        root.SetActive(false);
        if (withCanvasGroup) SceneFaderController.AddTouchBlocking(root);
        var controller = root.AddComponent<SceneFaderController>();
        var look = new GameObject("Look", root.Transform).AddComponent<T>();
        if (withLook) controller.androidFader = look;
        root.SetActive(true);
        _host.Step();
        return (controller, look);
    }

    [Fact]
    public void Right_after_start_the_fader_is_shown_and_blocks_touches_without_any_animation()
    {
        var (controller, look) = Build<FaderBlackScreenAnimation>();

        Assert.True(controller.Shown);
        Assert.True(controller.BlocksTouches);
        Assert.Equal(1f, look.content.Alpha);
        _host.Runtime.Input.SetPointer(new Vector2(500, 900), held: true);
        _host.Step();
        Assert.True(_host.Runtime.Input.PointerOverUI);

        controller.HideImmediately();
        // The pointer is released for a frame and pressed again, so the check concerns a new press
        // and not the one that began on the visible fader.
        _host.Runtime.Input.SetPointer(new Vector2(500, 900), held: false);
        _host.Step();
        _host.Runtime.Input.SetPointer(new Vector2(500, 900), held: true);
        _host.Step();
        Assert.False(_host.Runtime.Input.PointerOverUI);
    }

    [Fact]
    public void Show_on_a_shown_fader_and_hide_on_a_hidden_one_never_call_their_callbacks()
    {
        var (controller, _) = Build<FaderBlackScreenAnimation>();
        int calls = 0;

        // The fader is already shown, so the callback is dropped rather than called at once. Code
        // that waits for it must check Shown first. Stepping a full second outlasts a half-second
        // fade, so a late call would be counted.
        controller.Show(() => calls++);
        _host.StepSeconds(1f);
        controller.HideImmediately();
        controller.Hide(() => calls++);
        _host.StepSeconds(1f);

        Assert.Equal(0, calls);
        Assert.False(controller.Shown);
    }

    [Fact]
    public void During_a_hide_touches_stay_blocked_and_shown_stays_true_until_the_fade_out_ends()
    {
        var (controller, look) = Build<FaderBlackScreenAnimation>();
        var order = new List<string>();

        // The callback records the state at its own moment, which reveals the order at the end of
        // a hide: touches are released, the callback runs, then Shown turns false.
        controller.Hide(() => order.Add($"callback shown={controller.Shown} blocks={controller.BlocksTouches}"));
        _host.StepSeconds(0.25f);
        Assert.True(controller.Shown);
        Assert.True(controller.BlocksTouches);
        Assert.InRange(look.content.Alpha, 0.01f, 0.99f);

        // Brings the total to 0.55 seconds, just past the half-second fade.
        _host.StepSeconds(0.3f);
        Assert.Equal(["callback shown=True blocks=False"], order);
        Assert.False(controller.Shown);
        Assert.Equal(0f, look.content.Alpha);
    }

    [Fact]
    public void Showing_blocks_touches_at_once_and_reports_shown_only_after_the_callback()
    {
        var (controller, _) = Build<FaderBlackScreenAnimation>();
        controller.HideImmediately();
        // Starts as true so that the later false proves the callback ran.
        bool shownInCallback = true;

        controller.Show(() => shownInCallback = controller.Shown);
        Assert.True(controller.BlocksTouches);
        Assert.False(controller.Shown);
        // The callback throws, so a hide that was queued or obeyed during the fade in would break
        // the test instead of passing unnoticed.
        controller.Hide(() => throw new InvalidOperationException("a hide while showing is ignored"));
        _host.StepSeconds(0.6f);

        Assert.False(shownInCallback);
        Assert.True(controller.Shown);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_an_animation_or_a_canvas_group_nothing_happens(bool withCanvasGroup, bool withLook)
    {
        // With either part missing, the controller doesn't even report the shown state that a
        // complete one has after its start.
        var (controller, _) = Build<FaderBlackScreenAnimation>(withCanvasGroup, withLook);
        int calls = 0;

        controller.Show(() => calls++);
        _host.StepSeconds(1f);

        Assert.False(controller.Shown);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_black_screen_fades_in_and_out_in_half_a_second_each()
    {
        var (controller, _) = Build<FaderBlackScreenAnimation>();
        controller.HideImmediately();
        var frames = new List<long>();

        long start = _host.Runtime.Clock.FrameCount;
        controller.Show(() => frames.Add(_host.Runtime.Clock.FrameCount - start));
        _host.StepUntil(() => controller.Shown);
        // The start frame is taken again, so the second count covers the fade out alone.
        start = _host.Runtime.Clock.FrameCount;
        controller.Hide(() => frames.Add(_host.Runtime.Clock.FrameCount - start));
        _host.StepUntil(() => !controller.Shown);

        // Thirty frames for half a second means that the host steps at 60 frames a second.
        Assert.Equal([30L, 30L], frames);
    }

    [Fact]
    public void The_black_screen_hides_what_is_under_it_only_while_fully_faded_in()
    {
        var (controller, look) = Build<FaderBlackScreenAnimation>();
        Assert.True(look.CoversScreen);

        controller.Hide(null);
        // A single frame of fading is enough to stop covering, since what lies beneath already
        // shows through.
        _host.Step();
        Assert.False(look.CoversScreen);
        _host.StepUntil(() => !controller.Shown);
        Assert.False(look.CoversScreen);

        controller.Show(null);
        _host.StepSeconds(0.25f);
        Assert.False(look.CoversScreen);
        _host.StepUntil(() => controller.Shown);
        Assert.True(look.CoversScreen);
    }

    [Theory]
    [InlineData(0.0, "Loading")]
    [InlineData(1.0, "Loading.")]
    [InlineData(2.5, "Loading..")]
    [InlineData(3.2, "Loading...")]
    [InlineData(4.1, "Loading")]
    public void The_loading_label_steps_one_dot_a_second(double gameTime, string label)
    {
        // The number of dots is the count of whole steps modulo four. At 2.5 seconds that is 2, at
        // 3.2 it is 3, and at 4.1 it is 4 mod 4 = 0, so the bare word returns.
        Assert.Equal(label, FaderBlackScreenAnimation.LoadingLabel("Loading", gameTime, 1f));
    }

    [Fact]
    public void A_fade_in_running_at_game_time_three_point_two_seconds_shows_three_dots()
    {
        var (controller, look) = Build<FaderBlackScreenAnimation>();
        controller.HideImmediately();
        // Subtracts the time already spent on earlier frames so that the clock lands on 3.2. The
        // label follows game time, not time since Show, so a fade that has just begun already has
        // three dots.
        _host.StepSeconds(3.2f - (float)_host.Runtime.Clock.ElapsedTime);

        controller.Show(null);
        _host.Step();

        Assert.Equal("Loading...", look.loadingText.Text);
    }

    [Fact]
    public void The_black_screen_draws_as_a_full_screen_layer_above_everything_while_covering()
    {
        var (_, look) = Build<FaderBlackScreenAnimation>();
        var registry = _host.Runtime.Services.Get<DrawRegistry>();

        Assert.Contains(look, registry.LayersInOrder());
        Assert.Equal(BaseSceneFaderAnimation.FaderSortOrder, look.SortOrder);
        var painter = new HeadlessPainter(1080, 1920);
        // Nothing is asserted about the picture; the call passes if drawing doesn't throw.
        look.Draw(painter);
    }

    /// <summary>
    /// Looks are listed by hand, so a new one is tested only once its type is added here.
    /// </summary>
    public static TheoryData<Type> Looks => new()
    {
        typeof(FaderBlackScreenAnimation),
        typeof(FaderCircleAnimation),
        typeof(FaderLogosScaleAnimation),
        typeof(FaderScrollingAnimation),
        typeof(FaderCloudAnimation),
        typeof(FaderRandomSquareAnimation),
        typeof(FaderWaveSquareAnimation),
        typeof(FaderWaveAnimation),
        typeof(FaderUpToDownAnimation),
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_look_covers_and_uncovers_through_the_controller(Type lookType)
    {
        // The look type is known only at run time, so the private generic Build has to be closed
        // and called by reflection. Both arguments are passed explicitly, because optional values
        // are not filled in by an ordinary Invoke.
        var method = typeof(SceneFaderTests).GetMethod(nameof(Build), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var built = method.MakeGenericMethod(lookType).Invoke(this, [true, true])!;
        // Tuple element names exist only at compile time; at run time the fields are Item1 and
        // Item2.
        var controller = (SceneFaderController)built.GetType().GetField("Item1")!.GetValue(built)!;
        var look = (BaseSceneFaderAnimation)built.GetType().GetField("Item2")!.GetValue(built)!;
        if (look is FaderLogosScaleAnimation logos)
            logos.items.AddRange([new FaderPart { Shape = FaderShape.Circle, Size = new Vector2(200f, 200f) }, new FaderPart { Size = new Vector2(100f, 100f) }]);
        var painter = new HeadlessPainter(720, 1280);

        Assert.True(controller.Shown);
        controller.Hide(null);
        // StepUntil returns false when the limit runs out, so a look that never finishes fails
        // with a message instead of hanging.
        Assert.True(_host.StepUntil(() => !controller.Shown, 600), "hide never ended");
        controller.Show(null);
        Assert.True(_host.StepUntil(() => controller.Shown, 600), "show never ended");
        look.Draw(painter);
        // Hiding a second time shows that a look can be replayed after a full cycle.
        controller.Hide(null);
        Assert.True(_host.StepUntil(() => !controller.Shown, 600), "second hide never ended");
    }

    [Theory]
    [InlineData(200f, 100f, 100, 100, 0f, 0.25f, 1f, 0.5f)]
    [InlineData(100f, 200f, 100, 100, 0.25f, 0f, 0.5f, 1f)]
    [InlineData(160f, 90f, 1600, 900, 0f, 0f, 1f, 1f)]
    public void A_covering_image_shows_the_centred_part_of_its_texture_with_the_rectangles_aspect(
        float width, float height, int textureWidth, int textureHeight, float x, float y, float w, float h)
    {
        // The region is in fractions of the texture. A 200x100 rectangle over a square texture
        // uses the full width and half the height, so y starts at (1 - 0.5) / 2 = 0.25. Equal
        // aspects, as in 160x90 over 1600x900, use the whole texture.
        var region = RawImageCover.CoverRegion(new Vector2(width, height), textureWidth, textureHeight);

        Assert.Equal(x, region.X, 4);
        Assert.Equal(y, region.Y, 4);
        Assert.Equal(w, region.Width, 4);
        Assert.Equal(h, region.Height, 4);
    }
}
