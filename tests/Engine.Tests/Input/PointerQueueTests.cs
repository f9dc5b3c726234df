/*
 * Checks that pointer presses and releases reach both the UI and the world in order, even when
 * both fall between two frames. A component in the world records what it sees in Update, while
 * click counters and a slider show what the UI did. The first tests fill the input queue by hand;
 * the later ones use a driver that finds its target by name, by transform or by world point and
 * plays the frames itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public class PointerQueueTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Half of 1080 by 1920, the pixel under a button anchored at Centre.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);

    /// <summary>What the world sees of the pointer, frame by frame, in its Update.</summary>
    private sealed class WorldFinger : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void Update()
        {
            var input = Runtime.Input;
            // Whether the pointer is over the UI is noted for the press alone; a release reads
            // "up" in both cases.
            if (input.PointerDown) Seen.Add(input.PointerOverUI ? "down on UI" : "down");
            if (input.PointerUp) Seen.Add("up");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_and_release_inside_one_frame_both_reach_the_ui_and_the_world_in_order(bool onButton)
    {
        var scene = new UiScene();
        var button = scene.Button("button", Centre, Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var world = new GameObject("World").AddComponent<WorldFinger>();
        scene.Host.Step();
        var point = onButton ? ScreenCentre : new Vector2(100, 100);

        // The host saw both between two frames, and its own reading of the frame says the button is up.
        scene.Runtime.Input.QueuePointer(point, true);
        scene.Runtime.Input.QueuePointer(point, false);
        scene.Point(point, held: false);
        Assert.Equal(onButton ? ["down on UI"] : ["down"], world.Seen);
        // The press and the release are spread over two frames, and the click comes with the
        // release, so the count is still 0 here.
        Assert.Equal(0, clicks);
        scene.Point(point, held: false);
        Assert.Equal(onButton ? ["down on UI", "up"] : ["down", "up"], world.Seen);
        Assert.Equal(onButton ? 1 : 0, clicks);

        // Nothing is left over: the frames after it press nothing.
        scene.Point(point, held: false);
        scene.Host.Step();
        Assert.Equal(2, world.Seen.Count);
        Assert.Equal(onButton ? 1 : 0, clicks);
    }

    [Fact]
    public void Without_a_host_reading_the_frames_play_the_queue_and_then_press_nothing_more()
    {
        var host = new HeadlessHost();
        var world = new GameObject("World").AddComponent<WorldFinger>();
        host.Runtime.Input.QueuePointer(new Vector2(10, 10), true);
        host.Runtime.Input.QueuePointer(new Vector2(10, 10), false);
        // Two frames use up the queue; the other two show that nothing is repeated.
        host.StepFrames(4);
        Assert.Equal(["down", "up"], world.Seen);
        Assert.False(host.Runtime.Input.PointerHeld);
    }

    [Fact]
    public void The_driver_taps_holds_and_drags_a_named_element_through_the_input_path()
    {
        var scene = new UiScene();
        var button = scene.Button("Buy button", Centre, Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var slider = scene.Image("Volume", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(600, 60)).GameObject.AddComponent<Slider>();
        var world = new GameObject("World").AddComponent<WorldFinger>();
        scene.Host.Step();
        var finger = new PointerDriver(scene.Host);

        finger.Tap("Buy button");
        Assert.Equal(1, clicks);
        Assert.Equal(["down on UI", "up"], world.Seen);

        long before = scene.Runtime.Clock.FrameCount;
        finger.Hold(button.GetComponent<RectTransform>()!, 0.5f);
        // Half a second is 30 frames at 60 a second; the bound of 34 leaves a few for pressing and
        // releasing.
        Assert.InRange(scene.Runtime.Clock.FrameCount - before, 30, 34);
        Assert.Equal(2, clicks);

        slider.Value = 0f;
        finger.Drag("Volume", new Vector2(200, 0));
        // The value follows where the pointer ends, not how far it moved from 0: 200 to the right
        // of the middle of a 600 wide slider is about 0.5 + 200 / 600 = 0.83.
        Assert.InRange(slider.Value, 0.75f, 0.9f);
        Assert.Equal(2, clicks);
        Assert.Throws<InvalidOperationException>(() => finger.Tap("No such button"));
    }

    [Fact]
    public void The_driver_taps_a_world_point_where_the_main_camera_sees_it()
    {
        var host = new HeadlessHost();
        host.Runtime.Platform.SetScreenSize(1080, 1920);
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 10, -10);
        // From (0, 10, -10) the direction (0, -10, 10) leads straight through the world origin,
        // the point tapped below.
        eye.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0, -10, 10)));
        var world = new GameObject("World").AddComponent<WorldFinger>();
        host.Step();

        var finger = new PointerDriver(host);
        finger.TapWorld(Vector3.Zero);

        Assert.Equal(["down", "up"], world.Seen);
        var ray = eye.ScreenPointToRay(host.Runtime.Input.PointerPosition);
        // Solves Origin.Y + Direction.Y * along = 0 for the ground plane. Here that is about 10 /
        // 0.707 = 14.1.
        float along = -ray.Origin.Y / ray.Direction.Y;
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * along, Vector3.Zero) < 0.05f);
        // This point lies behind the camera: its offset (0, -10, -20) has a negative dot product
        // with the view direction, so there is no screen position to tap.
        Assert.Throws<InvalidOperationException>(() => finger.TapWorld(new Vector3(0, 0, -30)));
    }
}
