/*
 * Checks scroll views, sliders, toggles and button tints by sending pointer input to a UI scene
 * and reading the controls back. Tests build their controls under a UiScene, step its host where
 * layout or time matters, then drag, tap or point at screen positions. Screen Y grows downwards
 * while anchored Y grows upwards, so the two have opposite signs in the expected numbers. The
 * scrolling tests share the list built by ScrollList.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Builds ten rows of 150 in a view 600 high. The content is 1500 high, which leaves 900 to
    /// scroll; the tests rely on that number.
    /// </summary>
    private static (UiScene Scene, ScrollRect Scroll, RectTransform Content, Button Row) ScrollList()
    {
        var scene = new UiScene();
        var view = scene.Image("view", Centre, Vector2.Zero, new Vector2(400, 600));
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // The height starts at 0 and is set by the size fitter from the rows' preferred heights.
        var content = scene.Rect("content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 0), view.Rect);
        content.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.MovementType = ScrollMovement.Clamped;
        // Without inertia the content stays where the drag leaves it, so positions can be compared
        // straight after.
        scroll.Inertia = false;
        Button? first = null;
        for (int i = 0; i < 10; i++)
        {
            var row = RectTransform.Create($"row {i}", content.Transform);
            row.GameObject.AddComponent<Image>();
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 150;
            var b = row.GameObject.AddComponent<Button>();
            first ??= b;
        }
        // One frame runs the layout, so callers can read the rows' screen rects at once.
        scene.Host.Step();
        return (scene, scroll, content, first!);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_takes_the_press_from_the_row_under_the_finger()
    {
        var (scene, scroll, content, row) = ScrollList();
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        var start = row.Rect.ScreenRect.Center;
        Assert.Equal(1.0f, scroll.VerticalNormalizedPosition, 3);

        // A finger moving up the screen by 200 carries the content up by 200. The press began on a
        // row, yet the drag takes it over, so no click follows.
        scene.Drag(start, start - new Vector2(0, 200));

        Assert.Equal(0, clicks);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        Assert.Equal(start.Y - 200, row.Rect.ScreenRect.Center.Y, 1);
        // A normalized position of 1 is the top; 200 of the 900 range leaves about 0.778.
        Assert.Equal(1f - 200f / 900f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_clamped_list_stops_at_its_ends_and_the_wheel_scrolls_it()
    {
        var (scene, scroll, content, row) = ScrollList();
        var start = row.Rect.ScreenRect.Center;

        // The list is already at its top, so pulling it down has no effect when clamped.
        scene.Drag(start, start + new Vector2(0, 300));
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // A negative wheel value moves further down the list, by ScrollSensitivity for each unit.
        scene.Point(start, false, wheel: -2f);
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);

        // 0 is the bottom, where the offset is 1500 - 600 = 900; the wheel cannot push it past
        // that.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(900f, content.AnchoredPosition.Y, 1);
        scene.Point(start, false, wheel: -5f);
        Assert.Equal(900f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_begin_drag_entry_on_the_scroll_view_hears_the_drag()
    {
        var (scene, scroll, _, row) = ScrollList();
        var trigger = scroll.GameObject.AddComponent<EventTrigger>();
        int begins = 0;
        trigger.Add(EventTriggerType.BeginDrag, _ => begins++);
        var start = row.Rect.ScreenRect.Center;

        // A tap does not move, so it must not count as the start of a drag.
        scene.Tap(start);
        Assert.Equal(0, begins);
        scene.Drag(start, start - new Vector2(0, 100));
        Assert.Equal(1, begins);
    }

    [Fact]
    public void A_slider_takes_its_value_from_where_it_is_pressed()
    {
        var scene = new UiScene();
        var track = scene.Image("track", Centre, Vector2.Zero, new Vector2(1000, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        // The fill has no size of its own: its width comes from the anchors that the slider sets.
        var fill = scene.Rect("fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, track.Rect);
        fill.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        scene.Host.Step();

        // The 1000 wide track is centred on a 1080 wide screen, so its left edge is at 40. A press
        // 720 along it gives 0.72 * 10 = 7.2, rounded to 7 by WholeNumbers, and the fill follows
        // the rounded value.
        scene.Tap(new Vector2(40 + 720, 960));

        Assert.Equal(7f, slider.Value);
        Assert.Equal(new[] { 7f }, seen);
        Assert.Equal(0.7f, fill.AnchorMax.X, 4);
        Assert.Equal(700f, fill.ScreenRect.Width, 1);

        // 42 is clamped to the maximum of 10 and reported. The silent setter still rounds 3.4 to 3
        // but adds nothing to the seen values.
        slider.Value = 42;
        Assert.Equal(10f, slider.Value);
        slider.SetValueWithoutNotify(3.4f);
        Assert.Equal(3f, slider.Value);
        Assert.Equal(new[] { 7f, 10f }, seen);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark_while_on()
    {
        var scene = new UiScene();
        var box = scene.Image("box", Centre, Vector2.Zero, new Vector2(80, 80));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var mark = scene.Image("mark", Centre, Vector2.Zero, new Vector2(50, 50), box.Rect);
        // The mark lies over the middle of the box, so it is left out of hit tests and the tap
        // lands on the box.
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // The toggle starts off, and its mark is already hidden before any frame has run.
        Assert.False(mark.Enabled);

        scene.Tap(new Vector2(540, 960));
        Assert.True(toggle.IsOn);
        Assert.True(mark.IsVisible);
        scene.Tap(new Vector2(540, 960));

        Assert.Equal(new[] { true, false }, seen);
        Assert.False(mark.IsVisible);
    }

    [Fact]
    public void Visual_states_tint_the_target_graphic()
    {
        var scene = new UiScene();
        var button = scene.Button("b", Centre, Vector2.Zero, new Vector2(200, 100));
        var image = (Image)button.TargetGraphic!;
        scene.Point(new Vector2(540, 960), false);
        // The tint is compared only after 0.2 s of frames, which leaves time for a gradual colour
        // change to arrive.
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(button.Colors.Highlighted, image.StateTint);

        button.Interactable = false;
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(button.Colors.Disabled, image.StateTint);
        // The alpha of the state colour carries through to the alpha the image is drawn with.
        Assert.Equal(button.Colors.Disabled.A, image.EffectiveAlpha, 4);
    }
}
