/*
 * Checks which UI element a pointer hits and which events, clicks or refusals follow. Tests lay
 * elements over one another in a UiScene, then either tap, press, release and point through its
 * helpers or ask the UI for a raycast directly. Hits depend on sibling order, canvas order,
 * raycast flags, canvas groups and masks, and each test changes one or two of these. PointerOverUI
 * on the runtime's input tells the game world whether the UI took the pointer.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The middle of the 1080 by 1920 screen, where elements anchored at Centre with no offset lie.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);

    /// <summary>
    /// Implements several pointer interfaces on one component, so a single list keeps the order
    /// across the different events.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    [Fact]
    public void The_topmost_element_takes_the_press_and_the_world_is_told()
    {
        var scene = new UiScene();
        var below = scene.Image("below", Centre, Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<Recorder>();
        // Added after the larger image under the same parent, so it lies on top where the two
        // overlap.
        var above = scene.Image("above", Centre, Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Recorder>();

        scene.Tap(ScreenCentre);

        Assert.Equal(new[] { "enter", "down", "up", "click" }, above.Events);
        Assert.DoesNotContain("down", below.Events);
        Assert.True(scene.Runtime.Input.PointerOverUI);

        // Outside the small one, the big one is on top.
        scene.Tap(ScreenCentre + new Vector2(150, 0));
        // 150 right of the centre is outside the small image, which reaches 100, but inside the
        // large one, which reaches 200. Exit events are filtered out, so the check does not depend
        // on whether the large one got any.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, below.Events.Where(e => e != "exit"));
        Assert.Contains("exit", above.Events);
    }

    [Fact]
    public void A_later_sibling_is_on_top_until_the_order_changes()
    {
        var scene = new UiScene();
        var first = scene.Image("first", Centre, Vector2.Zero, new Vector2(200, 200));
        var second = scene.Image("second", Centre, Vector2.Zero, new Vector2(200, 200));
        scene.Host.Step();
        Assert.Same(second, scene.Ui.Raycast(ScreenCentre));

        // The new order counts in the next raycast, with no frame in between.
        first.Rect.SetAsLastSibling();
        Assert.Same(first, scene.Ui.Raycast(ScreenCentre));

        // An image that is not a raycast target is passed over, and the one beneath it is hit.
        first.RaycastTarget = false;
        Assert.Same(second, scene.Ui.Raycast(ScreenCentre));
    }

    [Fact]
    public void An_element_without_handlers_still_blocks_what_is_under_it()
    {
        var scene = new UiScene();
        var button = scene.Button("button", Centre, Vector2.Zero, new Vector2(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A sibling placed over the button, not a parent of it. It has nothing that handles a
        // click, but it is still what the pointer hits, so the press does not fall through.
        scene.Image("panel", Centre, Vector2.Zero, new Vector2(600, 600));

        scene.Tap(ScreenCentre);

        Assert.Equal(0, clicks);
        Assert.True(scene.Runtime.Input.PointerOverUI);
    }

    [Fact]
    public void A_press_on_empty_screen_is_left_to_the_world()
    {
        var scene = new UiScene();
        // This image covers only the 100 by 100 bottom left corner, far from the tap, so the UI
        // does not claim the press.
        scene.Image("corner", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));

        scene.Tap(ScreenCentre);

        Assert.False(scene.Runtime.Input.PointerOverUI);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_hit_first()
    {
        var scene = new UiScene();
        var low = scene.Image("low", Centre, Vector2.Zero, new Vector2(200, 200));
        // The popup canvas keeps the sort order it is created with, and its image is hit before
        // the one on the scene's canvas.
        var popupCanvas = new GameObject("Popups").AddComponent<Canvas>();
        var high = RectTransform.Create("high", popupCanvas.Transform).GameObject.AddComponent<Image>();
        scene.Host.Step();
        Assert.Same(high, scene.Ui.Raycast(ScreenCentre));

        // Lowering the sort order puts this canvas behind the scene's own, and the next raycast
        // follows without a frame step.
        popupCanvas.SortOrder = -1;
        Assert.Same(low, scene.Ui.Raycast(ScreenCentre));
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_over_it()
    {
        var scene = new UiScene();
        var button = scene.Button("go", Centre, Vector2.Zero, new Vector2(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        scene.Tap(ScreenCentre);
        Assert.Equal(1, clicks);

        scene.Press(ScreenCentre);
        // The button reaches 50 above and below its centre, so a release 300 lower is outside it
        // and the count stays at 1.
        scene.Release(ScreenCentre + new Vector2(0, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_a_button_that_is_not_interactable_is_refused_and_reported()
    {
        var scene = new UiScene();
        var button = scene.Button("locked", Centre, Vector2.Zero, new Vector2(300, 100));
        int clicks = 0, refusals = 0;
        button.OnClick.AddListener(() => clicks++);
        button.PressRefused += () => refusals++;
        button.Interactable = false;

        // The tap raises PressRefused in place of a click, and the button is not squashed. It
        // still takes the pointer, so a locked button does not let a press through to the world.
        scene.Tap(ScreenCentre);

        Assert.Equal(0, clicks);
        Assert.Equal(1, refusals);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.False(button.IsSquashed);
        Assert.True(scene.Runtime.Input.PointerOverUI);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_makes_its_buttons_refuse()
    {
        var scene = new UiScene();
        var window = scene.Rect("window", Centre, Vector2.Zero, new Vector2(600, 600));
        var group = window.GameObject.AddComponent<CanvasGroup>();
        var button = scene.Button("ok", Centre, Vector2.Zero, new Vector2(300, 100), window);
        int clicks = 0, refusals = 0;
        button.OnClick.AddListener(() => clicks++);
        button.PressRefused += () => refusals++;

        // The button's own Interactable is left alone; its disabled state comes from the group on
        // its parent.
        group.Interactable = false;
        scene.Tap(ScreenCentre);
        Assert.Equal((0, 1), (clicks, refusals));
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // The counts run on from the first tap: one click is added and the earlier refusal stays
        // at 1.
        group.Interactable = true;
        scene.Tap(ScreenCentre);
        Assert.Equal((1, 1), (clicks, refusals));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_the_pointer_through()
    {
        var scene = new UiScene();
        var under = scene.Button("under", Centre, Vector2.Zero, new Vector2(300, 100));
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        // Placed after the first button and larger than it, so its image and its own button lie on
        // top of that one.
        var overlay = scene.Rect("overlay", Centre, Vector2.Zero, new Vector2(800, 800));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        overlay.GameObject.AddComponent<Image>();
        var overButton = scene.Button("over", Centre, Vector2.Zero, new Vector2(300, 100), overlay);
        int overClicks = 0;
        overButton.OnClick.AddListener(() => overClicks++);

        scene.Tap(ScreenCentre);
        Assert.Equal((0, 1), (underClicks, overClicks));

        // Switching this off takes the whole group out of hit testing, its button as well as its
        // image, so the tap reaches the button beneath.
        group.BlocksRaycasts = false;
        scene.Tap(ScreenCentre);
        Assert.Equal((1, 1), (underClicks, overClicks));

        // With the lower button inactive too, nothing at this point can be hit, though the overlay
        // itself is still active.
        under.GameObject.SetActive(false);
        scene.Tap(ScreenCentre);
        Assert.False(scene.Runtime.Input.PointerOverUI);
    }

    [Fact]
    public void A_pressed_button_squashes_and_springs_back()
    {
        var scene = new UiScene();
        var button = scene.Button("go", Centre, Vector2.Zero, new Vector2(300, 100));

        scene.Press(ScreenCentre);
        // The squash takes time, so the scale is read after 0.2 s of frames, with the press still
        // held.
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.SquashScale, button.Transform.LocalScale.X, 3);

        // Released over the button, so the pointer is still on it and the state returns to
        // highlighted.
        scene.Release(ScreenCentre);
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        var scene = new UiScene();
        var viewport = scene.Image("viewport", Centre, Vector2.Zero, new Vector2(200, 200));
        // The viewport itself cannot be hit, so a raycast finds either a row or nothing; its mask
        // still clips the rows.
        viewport.RaycastTarget = false;
        viewport.GameObject.AddComponent<Mask>();
        // An offset of 50 up is a smaller screen Y, which is why the raycast subtracts 50 to find
        // the middle of this row.
        var inside = scene.Image("row", Centre, new Vector2(0, 50), new Vector2(200, 50), viewport.Rect);
        // Centred 300 above the middle, while the mask reaches only 100, so even the centre of
        // this row cannot be hit.
        var outside = scene.Image("hidden row", Centre, new Vector2(0, 300), new Vector2(200, 50), viewport.Rect);
        scene.Host.Step();

        Assert.Same(inside, scene.Ui.Raycast(ScreenCentre - new Vector2(0, 50)));
        Assert.Null(scene.Ui.Raycast(outside.Rect.ScreenRect.Center));
    }

    [Fact]
    public void An_event_trigger_runs_the_entries_added_in_code()
    {
        var scene = new UiScene();
        var image = scene.Image("area", Centre, Vector2.Zero, new Vector2(300, 300));
        var trigger = image.GameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, _ => seen.Add("down"));
        trigger.Add(EventTriggerType.PointerUp, _ => seen.Add("up"));
        trigger.Add(EventTriggerType.PointerExit, _ => seen.Add("exit"));
        trigger.Add(EventTriggerType.PointerClick, e => seen.Add($"click at {e.Position.X}"));

        scene.Tap(ScreenCentre);
        // Moving to the corner without a press leaves the 300 wide area, which adds the exit after
        // the click.
        scene.Point(new Vector2(10, 10), false);

        Assert.Equal(new[] { "down", "up", "click at 540", "exit" }, seen);
        // RemoveAll returns how many entries it removed, here the one for pointer down.
        Assert.Equal(1, trigger.RemoveAll(EventTriggerType.PointerDown));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var scene = new UiScene();
        var sink = new Engine.Diagnostics.MemoryLogSink();
        scene.Runtime.Log.AddSink(sink);
        var button = scene.Button("go", Centre, Vector2.Zero, new Vector2(300, 100));
        bool second = false;
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught for each listener separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.AddListener(() => second = true);

        scene.Tap(ScreenCentre);

        Assert.True(second);
        Assert.Contains(sink.Entries, e => e.Message.Contains("bad listener", StringComparison.Ordinal));
    }
}
