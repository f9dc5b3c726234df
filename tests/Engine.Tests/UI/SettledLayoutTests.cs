/*
 * Guards the shortcut that lets a canvas skip layout once it has settled. The shared Fixture
 * builds a list, its rows and a loose element, then runs frames until nothing moves. A test makes
 * a change by one particular route, such as reparenting, reordering, enabling, a fitter mode, a
 * priority or a direct move, runs a frame and checks the new positions. A route that failed to
 * wake the layout would leave the old numbers in place.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas skips its layout pass while nothing changed since a pass that changed nothing; each change here comes
/// after the layout settled and must still show in the next frame.
/// </summary>
public class SettledLayoutTests
{
    private sealed class Fixture
    {
        public Fixture()
        {
            Scene = new UiScene();
            List = Scene.Rect("list", new Vector2(0, 1), Vector2.Zero, new Vector2(500, 1000));
            List.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
            // No fit mode is set here, so the list keeps its height of 1000 until a test switches
            // the fitter on.
            Fitter = List.GameObject.AddComponent<ContentSizeFitter>();
            First = Row("first", 100f);
            Second = Row("second", 50f);
            // A weaker opinion on the first row's height, which wins once the stronger one steps back.
            Fallback = First.GameObject.AddComponent<LayoutElement>();
            Fallback.PreferredHeight = 70f;
            Fallback.LayoutPriority = 0;
            Label = RectTransform.Create("label", List.Transform).GameObject.AddComponent<Text>();
            Label.Content = "Served";
            // While disabled, the text adds no height, although its object stays an active child
            // of the list.
            Label.Enabled = false;
            Loose = Scene.Rect("loose", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 30));
            Loose.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30f;
            // One frame is not enough: the skip needs a pass that changes nothing after the one
            // that placed the rows. The assertion then confirms that the stronger height of 100
            // beats the fallback's 70.
            Scene.Host.StepFrames(3);
            Assert.Equal(100f, Second.ScreenRect.Y, 3);
        }

        public UiScene Scene { get; }
        public RectTransform List { get; }
        public ContentSizeFitter Fitter { get; }
        public RectTransform First { get; }
        public RectTransform Second { get; }
        public LayoutElement Fallback { get; }
        public Text Label { get; }
        public RectTransform Loose { get; }

        private RectTransform Row(string name, float height)
        {
            var row = RectTransform.Create(name, List.Transform);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
            return row;
        }
    }

    [Fact]
    public void A_row_moved_into_a_settled_list_takes_its_place_at_the_end()
    {
        var f = new Fixture();
        // The label leaves in a frame of its own, so the reparenting is the one change the next
        // frame has to notice.
        f.Label.GameObject.SetActive(false);
        f.Scene.Host.Step();

        f.Loose.Transform.SetParent(f.List.Transform, worldPositionStays: false);
        f.Scene.Host.Step();

        Assert.Equal(150f, f.Loose.ScreenRect.Y, 3);
        // The width grows from 40 to the list's 500 because the group expands its children across.
        Assert.Equal(500f, f.Loose.Size.X, 3);
    }

    [Fact]
    public void Rows_reordered_on_their_transforms_swap_places()
    {
        var f = new Fixture();

        // The second row is 50 high, so the first now starts at 50.
        f.Second.Transform.SetSiblingIndex(0);
        f.Scene.Host.Step();

        Assert.Equal(0f, f.Second.ScreenRect.Y, 3);
        Assert.Equal(50f, f.First.ScreenRect.Y, 3);
    }

    [Fact]
    public void A_label_switched_on_takes_the_height_of_its_text()
    {
        var f = new Fixture();
        Assert.Equal(0f, f.Label.Rect.Size.Y, 3);

        f.Label.Enabled = true;
        f.Scene.Host.Step();

        // Without this check the next line could pass with both heights still 0, as they were
        // before enabling.
        Assert.True(f.Label.PreferredHeight > 0f);
        Assert.Equal(f.Label.PreferredHeight, f.Label.Rect.Size.Y, 3);
    }

    [Fact]
    public void A_fitter_switched_to_preferred_size_shrinks_the_list_to_its_rows()
    {
        var f = new Fixture();
        Assert.Equal(1000f, f.List.Size.Y, 3);

        // The rows give 100 + 50 and the disabled label 0, so the list shrinks from 1000 to 150.
        f.Fitter.VerticalFit = FitMode.PreferredSize;
        f.Scene.Host.Step();

        Assert.Equal(150f, f.List.Size.Y, 3);
    }

    [Fact]
    public void A_layout_element_that_steps_back_lets_the_next_opinion_size_the_row()
    {
        var f = new Fixture();

        // This must reach the element that Row added, not Fallback. At -1 it falls below
        // Fallback's 0, so the first row becomes 70 high and the second starts there.
        f.First.GameObject.GetComponent<LayoutElement>()!.LayoutPriority = -1;
        f.Scene.Host.Step();

        Assert.Equal(70f, f.Second.ScreenRect.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_row_moved_from_outside_is_put_back_by_its_list(bool throughTransform)
    {
        var f = new Fixture();

        // Both routes shift the row 30 right and 300 down, and both must trigger a pass that
        // restores it.
        if (throughTransform) f.Second.Transform.LocalPosition += new Vector3(30f, -300f, 0f);
        else f.Second.AnchoredPosition += new Vector2(30f, -300f);
        f.Scene.Host.Step();

        Assert.Equal(0f, f.Second.ScreenRect.X, 3);
        Assert.Equal(100f, f.Second.ScreenRect.Y, 3);
    }

    [Fact]
    public void A_free_element_moved_after_the_layout_settled_carries_its_children()
    {
        var f = new Fixture();
        var child = f.Scene.Rect("child", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), f.Loose);
        f.Scene.Host.Step();
        var before = child.ScreenRect;

        // Up is positive on the canvas and negative on the screen, so 50 here lowers screen y by
        // 50. No group owns this element, so its new position must also survive the pass.
        f.Loose.AnchoredPosition += new Vector2(100f, 50f);
        f.Scene.Host.Step();

        Assert.Equal(before.X + 100f, child.ScreenRect.X, 3);
        Assert.Equal(before.Y - 50f, child.ScreenRect.Y, 3);
        Assert.Equal(new Vector2(100f, 50f), f.Loose.AnchoredPosition);
    }
}
