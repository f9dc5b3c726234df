/*
 * Feeds pointer positions, button state and wheel into a headless host frame by frame and compares
 * the events InputSystem raises. The constructor turns each event into a short text in one list,
 * so the tests check order and amounts together. Frame sets the pointer and steps the host once,
 * which makes each call one frame of input. The cases cover plain gestures, presses taken by the
 * UI or a window, a missing camera and the polled drag value.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.Systems.Input;

namespace Game.Tests.Input;

public class InputSystemTests
{
    private readonly HeadlessHost _host = new();
    private readonly InputSystem _input;
    private readonly List<string> _events = new();

    public InputSystemTests()
    {
        // Moves are reported as fractions of this size, so 54 pixels across and 96 down are each
        // 0.05.
        _host.Runtime.Platform.SetScreenSize(1080, 1920);
        _input = new GameObject("Input").AddComponent<InputSystem>();
        _input.OnTouch += () => _events.Add("touch");
        _input.OnRelease += () => _events.Add("release");
        _input.OnMoveAction += d => _events.Add(FormattableString.Invariant($"move {d.X:0.###} {d.Y:0.###}"));
        _input.OnDragAction += d => _events.Add(FormattableString.Invariant($"drag {d.X:0.###} {d.Y:0.###}"));
        _input.OnPinchAction += p => _events.Add(FormattableString.Invariant($"pinch {p}"));
        _host.Step();
    }

    /// <summary>One frame with the pointer at a top-left position, as a host reports it.</summary>
    private void Frame(float x, float y, bool held, float wheel = 0f, bool overUI = false)
    {
        _host.Runtime.Input.SetPointer(new Vector2(x, y), held, wheel);
        if (overUI) _host.Runtime.Input.PointerOverUI = true;
        _host.Step();
    }

    [Fact]
    public void A_press_drag_and_release_give_touch_moves_drags_and_release_with_screen_fractions()
    {
        Frame(100, 900, held: false);
        Frame(100, 900, held: true);
        Frame(154, 900, held: true);
        Frame(154, 996, held: true);
        Frame(154, 996, held: false);

        // Pointer positions count down from the top while moves count up, so going from 900 to 996
        // gives -0.05.
        Assert.Equal(new[] { "touch", "move 0.05 0", "drag 0.05 0", "move 0 -0.05", "drag 0 -0.05", "release" }, _events);
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void Small_moves_are_not_drags_and_hovering_without_a_button_moves_nothing()
    {
        Frame(100, 900, held: false);
        Frame(300, 500, held: false);
        Frame(300, 500, held: true);
        Assert.Equal(1, _input.TouchCount);
        Frame(305, 500, held: true);

        // 5 of 1080 pixels is 0.0046, written as 0.005: enough for a move, too little for a drag.
        Assert.Equal(new[] { "touch", "move 0.005 0" }, _events);
    }

    [Fact]
    public void A_press_the_UI_took_reaches_no_world_listener()
    {
        Frame(100, 900, held: false);
        Frame(100, 900, held: true, overUI: true);
        // The pointer is no longer over the UI, yet the press stays with the UI until it is
        // released.
        Frame(300, 900, held: true);
        Frame(300, 900, held: false);

        Assert.Empty(_events);
    }

    [Fact]
    public void While_a_window_takes_input_the_world_gets_no_press_and_a_press_it_had_ends_without_a_release()
    {
        var window = new GameObject("Window");
        window.AddComponent<Engine.UI.KeyWindow>();
        _host.Step();
        Frame(100, 900, held: true);
        Frame(300, 900, held: true, wheel: 1f);
        Frame(300, 900, held: false);
        Assert.Empty(_events);

        window.SetActive(false);
        Frame(100, 900, held: true);
        // The window opens in the middle of a press the world already has. The world then gets
        // neither the moves nor a release, so a listener cannot count on a release after each
        // touch.
        window.SetActive(true);
        Frame(300, 900, held: true);
        Frame(300, 900, held: false);
        Assert.Equal(new[] { "touch" }, _events);

        // An overlay over a world in play (the map's back button) leaves the world its input.
        window.GetComponent<Engine.UI.KeyWindow>()!.BlocksWorld = false;
        Frame(100, 900, held: true);
        Frame(100, 900, held: false);
        Assert.Equal(new[] { "touch", "touch", "release" }, _events);
    }

    [Fact]
    public void The_wheel_pinches_unless_multi_touch_is_off()
    {
        Frame(100, 900, held: false, wheel: 1f);
        Frame(100, 900, held: false, wheel: -0.5f);
        _input.multiTouchEnabled = false;
        Frame(100, 900, held: false, wheel: 2f);

        // One unit of wheel is a pinch of 12, and the sign is kept: -0.5 gives -6. The third turn
        // would give 24 but is dropped with multi-touch off.
        Assert.Equal(new[] { "pinch 12", "pinch -6" }, _events);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_raised()
    {
        // The camera lookup is a replaceable delegate, and returning null stands for a scene
        // without a main camera.
        _input.FindMainCamera = () => null;
        Frame(100, 900, held: true, wheel: 1f);
        Frame(200, 900, held: true);
        Frame(200, 900, held: false);

        Assert.Empty(_events);
    }

    [Fact]
    public void Polled_drag_input_follows_the_held_pointer_and_clears_on_release()
    {
        Frame(100, 900, held: true);
        Assert.Equal(Vector2.Zero, _input.GetNormalizedDragInput());
        Frame(208, 708, held: true);
        var delta = _input.GetNormalizedDragInput();
        // 108 of 1080 pixels across is 0.1. The pointer also rose by 192 of 1920 pixels, which is
        // a positive 0.1.
        Assert.Equal(0.1f, delta.X, 4);
        Assert.Equal(0.1f, delta.Y, 4);
        Frame(208, 708, held: false);
        Assert.Equal(Vector2.Zero, _input.GetNormalizedDragInput());
    }
}
