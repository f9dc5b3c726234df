/*
 * Tests small UI components one at a time, each on a new HeadlessHost: press animation, canvas
 * scaling, delayed popup, ad countdown and star row. Components are added to bare game objects and
 * their public fields are set by hand. Behaviour that takes time is driven by stepping the host;
 * the rest is read right after the call.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI;
using Ravnix.UI.Kit;

namespace Game.Tests.Ui;

public sealed class WidgetTests
{
    [Fact]
    public void Pressing_a_button_that_cannot_be_pressed_pulses_shakes_and_refuses_once_and_one_that_can_sinks_its_face_until_released()
    {
        var host = new HeadlessHost();
        host.Runtime.Platform.SetScreenSize(1080, 1920);
        var canvas = UiKit.Canvas(new GameObject("Canvas"), 0);
        var kit = UiKit.Button(canvas.Rect, "Build");
        kit.Rect.SizeDelta = new Vector2(400, 150);
        var animation = kit.Button.GameObject.AddComponent<ButtonAnimation>();
        animation.parentButton = kit.Button;
        animation.childContainer = kit.Face.Rect;
        // Called once the face has been assigned and before the first press; the offsets checked
        // at the end of the test are those of the face at rest.
        animation.ResetOffset();
        int refusals = 0;
        animation.OnClickNotInteractable += () => refusals++;
        var finger = new PointerDriver(host);
        host.Step();

        kit.Button.Interactable = false;
        finger.Tap(kit.Rect);
        Assert.Equal(1, refusals);
        Assert.True(kit.Button.Transform.IsTweening());
        // Long enough for the pulse and the shake to end. Scale and rotation must be back at rest
        // exactly, or repeated presses would leave the button deformed.
        host.StepSeconds(0.6f);
        Assert.Equal((Vector3.One, Quaternion.Identity), (kit.Button.Transform.LocalScale, kit.Button.Transform.LocalRotation));

        kit.Button.Interactable = true;
        var screen = kit.Rect.ScreenRect.Center;
        // The pointer is put down and held without a release, so that the sunk face can be read
        // between press and release.
        host.Runtime.Input.QueuePointer(screen, true);
        host.Step();
        // Pressed, the top edge goes from 0 to -12 and the bottom edge from 22 to 0. The last
        // check of the test expects the rest values back.
        Assert.Equal((-12f, 0f), (kit.Face.Rect.OffsetMax.Y, kit.Face.Rect.OffsetMin.Y));
        // Released away from the button, the face comes back and nothing is refused.
        host.Runtime.Input.QueuePointer(screen + new Vector2(0, 600), true);
        // The pointer moves off the button while still down, and only then lets go. The refusal
        // count stays at the 1 from the blocked tap.
        host.Runtime.Input.QueuePointer(screen + new Vector2(0, 600), false);
        host.StepFrames(3);
        Assert.Equal((0f, 22f, 1), (kit.Face.Rect.OffsetMax.Y, kit.Face.Rect.OffsetMin.Y, refusals));
    }

    [Theory]
    [InlineData(1080, 0f)]
    [InlineData(1260, 0.5f)]
    [InlineData(1440, 1f)]
    [InlineData(2000, 1f)]
    [InlineData(720, 0f)]
    public void The_canvas_adapter_matches_height_more_the_wider_the_screen(float width, float match)
    {
        _ = new HeadlessHost();
        var adapter = new GameObject("Canvas").AddComponent<CanvasAdapter>();
        adapter.slimScreen = new Vector2(1080, 0);
        adapter.fatScreen = new Vector2(1440, 0);
        // The match runs linearly between the two widths and is clamped: (1260 - 1080) / (1440 -
        // 1080) = 0.5, while 2000 gives 1 and 720 gives 0.
        Assert.Equal(match, adapter.MatchFor(width), 3);
        // With equal widths the range is zero. The result must then be 0 for any width, not a
        // division by zero.
        adapter.fatScreen = adapter.slimScreen;
        Assert.Equal(0f, adapter.MatchFor(width));
    }

    [Fact]
    public void A_delayed_popup_runs_after_its_delay_unless_cancelled_and_a_new_request_starts_the_delay_again()
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var popup = new GameObject("Row").AddComponent<BlockPopupOnSwipe>();
        int shown = 0;
        popup.Init(() => shown++);

        popup.TryShowPopupWithDelay(0.5f);
        host.StepSeconds(0.3f);
        popup.CancelPendingPopup();
        host.StepSeconds(1f);
        Assert.Equal(0, shown);

        popup.TryShowPopupWithDelay(0.5f);
        host.StepSeconds(0.3f);
        // The second request replaces the first: asked again at 0.3 s, the popup is due at 0.8 s.
        // It is still hidden at 0.6 s, and has run once, not twice, by 1.0 s.
        popup.TryShowPopupWithDelay(0.5f);
        host.StepSeconds(0.3f);
        Assert.Equal(0, shown);
        host.StepSeconds(0.4f);
        Assert.Equal(1, shown);

        // A zero delay runs the action within the call, without a host step.
        popup.TryShowPopupWithDelay(0f);
        Assert.Equal(2, shown);
    }

    [Fact]
    public void The_ad_countdown_shows_whole_seconds_and_the_part_of_the_time_left()
    {
        _ = new HeadlessHost();
        var countdown = new GameObject("Countdown").AddComponent<InterstitialOverTimeUI>();
        // The text drops the fraction, so 4.7 reads as 4, while the slider keeps it: 4.7 / 5 =
        // 0.94.
        countdown.SetProgress(4.7f, 5f);
        Assert.Equal("ad in 4...", countdown.countdownTimer!.Content);
        Assert.Equal(0.94f, countdown.slider!.Value, 4);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    public void A_star_row_lights_as_many_stars_as_the_count_and_no_more_than_it_has(int count, int lit)
    {
        _ = new HeadlessHost();
        var canvas = UiKit.Canvas(new GameObject("Canvas"), 0);
        var row = canvas.GameObject.AddComponent<StarsUI>();
        row.starIcon = UiIcons.Get(UiIcon.Star);
        row.starBackgroundIcon = UiIcons.Get(UiIcon.StarEmpty);
        // The row has three stars, so a count of 7 lights 3 and leaves no empty one.
        for (int i = 0; i < 3; i++) row.stars.Add(UiKit.Box("Star", canvas.Rect, Engine.Core.Color.White));
        row.SetCount(count);
        Assert.Equal(lit, row.stars.Count(s => s.Sprite == row.starIcon));
        Assert.Equal(3 - lit, row.stars.Count(s => s.Sprite == row.starBackgroundIcon));
    }
}
