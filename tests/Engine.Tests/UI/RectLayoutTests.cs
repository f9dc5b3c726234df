/*
 * Checks where rect transforms land on the screen: first from anchors, pivot, offsets and scale,
 * then through the canvas scaler and point conversions, and last under layout groups, a size
 * fitter and a tweened height. A test builds its own UiScene, places elements under the canvas and
 * compares rects, sizes or points with numbers worked out by hand. Tests of plain placement read
 * the result straight after setting it, while those that depend on a scaler setting, another
 * screen size or a layout group run a frame first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Rect = Engine.Core.Rect;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compares to three decimals, since float arithmetic with scales and pivots need not give
        // the exact expected value.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // Screen rects on a 1080 x 1920 canvas at scale 1 (screen y grows downwards, canvas y upwards).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 1850f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 200f, 100f, 875f, 5f, 200f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 200f, 100f, 540f, 960f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -40f, 60f, 20f, 1830f, 1040f, 60f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)]
    public void Anchors_pivot_position_and_size_place_the_rect(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var scene = new UiScene();
        var rt = RectTransform.Create("e", scene.Canvas.Rect.Transform);
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        // SizeDelta adds to the span between the anchors, so it equals the size where the anchors
        // meet. In the fifth row the anchors span 1080 across, -40 leaves 1040, and the centred
        // pivot puts the left edge at 540 - 520 = 20. The top is 30 + 60 = 90 up the canvas, which
        // is screen y 1920 - 90 = 1830.
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new Rect(x, y, w, h), rt.ScreenRect);
    }

    [Fact]
    public void Edge_offsets_set_the_margins_of_a_stretched_rect()
    {
        var scene = new UiScene();
        var rt = RectTransform.Create("panel", scene.Canvas.Rect.Transform);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.25f, 0.75f);

        // Offsets run from the anchors to the lower left and upper right corners, so right and top
        // margins are negative. Here 1080 - 10 - 30 = 1040 across and 1920 - 20 - 40 = 1860 down,
        // starting at the top margin of 40. The off-centre pivot must not shift these edges.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        AssertRect(new Rect(10, 40, 1040, 1860), rt.ScreenRect);
        // SizeDelta is OffsetMax - OffsetMin. Reading both offsets back shows that setting the
        // second left the first as it was.
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void Children_follow_their_parent_and_its_scale_about_the_pivot()
    {
        var scene = new UiScene();
        var parent = scene.Rect("parent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var child = scene.Rect("child", Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50), parent);

        // The parent's lower left corner is at (340, 760) on the canvas, so the child starts at
        // 350 and its top is 760 + 10 + 50 = 820 up, screen y 1100.
        AssertRect(new Rect(350, 1100, 100, 50), child.ScreenRect);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The parent now spans 140..940 across and 560..1360 up the canvas; the child doubles with it.
        AssertRect(new Rect(160, 1240, 200, 100), child.ScreenRect);

        // The parent's scale does not multiply its own anchored position: the child moves by 100,
        // not 200.
        parent.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new Rect(260, 1240, 200, 100), child.ScreenRect);
    }

    /// <summary>
    /// The expected scales follow from a 1080 x 1920 reference. Match 0 takes the width ratio and 1
    /// the height ratio, so 1080 x 1080 gives 1 or 1080 / 1920 = 0.5625. In between, the ratios
    /// blend as powers: 2 and 1 at match 0.5 give the square root of 2, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(2160, 3840, 0f, 2f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.414214f)]
    public void The_scaler_fits_the_reference_resolution_to_the_screen(int width, int height, float match, float scale)
    {
        var scene = new UiScene(width, height);
        scene.Scaler.MatchWidthOrHeight = match;
        var rt = scene.Rect("box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));

        scene.Host.Step();

        Assert.Equal(scale, scene.Canvas.ScaleFactor, 4);
        // Canvas size is in units, pixels divided by scale. Comparing to one decimal leaves room
        // for the rounded 1.414214.
        Assert.Equal(width / scale, scene.Canvas.Size.X, 1);
        Assert.Equal(height / scale, scene.Canvas.Size.Y, 1);
        AssertRect(new Rect(width / 2f - 100 * scale, height / 2f - 50 * scale, 200 * scale, 100 * scale), rt.ScreenRect);
    }

    [Fact]
    public void A_resized_window_lays_the_canvas_out_again()
    {
        var scene = new UiScene(1080, 1920);
        var bar = RectTransform.Create("bar", scene.Canvas.Rect.Transform);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        // With the pivot on the top edge the bar hangs down from the screen's top, and a SizeDelta
        // of 0 across keeps it as wide as the canvas.
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 100);
        scene.Host.Step();
        AssertRect(new Rect(0, 0, 1080, 100), bar.ScreenRect);

        // Both sides halve, so the scale is 0.5 whatever the scaler's match, and 100 units become
        // 50 pixels.
        scene.Runtime.Platform.SetScreenSize(540, 960);
        scene.Host.Step();

        AssertRect(new Rect(0, 0, 540, 50), bar.ScreenRect);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_back()
    {
        var scene = new UiScene(540, 960);
        var rt = scene.Rect("r", new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(200, 200));
        rt.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        scene.Host.Step();

        Assert.True(rt.ScreenPointToLocal(new Vector2(320, 430), out var local));
        // 50 pixels above the pivot (at 320, 480) is, at scale 0.5 and with the quarter turn undone,
        // 100 units along the rect's own x axis.
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        var back = rt.LocalToScreenPoint(local);
        Assert.Equal(320f, back.X, 3);
        Assert.Equal(430f, back.Y, 3);
        // Canvas positions count from the centre: (220 - 270) / 0.5 = -100.
        Assert.Equal(new Vector2(-100, 0), scene.Canvas.ScreenToCanvasPosition(new Vector2(220, 480)));
    }

    [Fact]
    public void A_world_move_of_a_ui_object_is_its_anchored_position()
    {
        var scene = new UiScene();
        var rt = scene.Rect("icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        // World units of a screen canvas are pixels from the lower left.
        Assert.Equal(new Vector3(540, 960, 0), rt.Transform.Position);
        // The lower left anchor of world space and the centred anchor of the icon differ by (540,
        // 960), so this must read back as (60, 40).
        rt.Transform.Position = new Vector3(600, 1000, 0);

        Assert.Equal(new Vector2(60, 40), rt.AnchoredPosition);
        rt.AnchoredPosition = new Vector2(-40, 0);
        Assert.Equal(new Vector3(500, 960, 0), rt.Transform.Position);
    }

    [Fact]
    public void Canvas_positions_of_viewport_points_follow_the_pivot()
    {
        var scene = new UiScene(540, 960);
        scene.Host.Step();

        Assert.Equal(Vector2.Zero, scene.Canvas.ViewportToCanvasPosition(new Vector2(0.5f, 0.5f)));
        // Viewport (1, 1) is half the canvas away from its centred pivot. The canvas is 1080 x
        // 1920 units at scale 0.5, so the result is in units and just happens to match the pixel
        // size.
        Assert.Equal(new Vector2(540, 960), scene.Canvas.ViewportToCanvasPosition(Vector2.One));
        // The function projects the world point to the viewport. This one ignores its argument, so
        // the result depends on (0, 0.5) alone.
        Assert.Equal(new Vector2(-540, 0), scene.Canvas.WorldToCanvasPosition(new Vector3(7, 8, 9), _ => new Vector2(0, 0.5f)));
    }

    [Fact]
    public void A_vertical_group_stacks_rows_with_padding_spacing_and_preferred_heights()
    {
        var scene = new UiScene();
        var list = scene.Rect("list", new Vector2(0, 1), Vector2.Zero, new Vector2(500, 1000));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments act as left, right, top and bottom: rows start at x 10 and y 30, and are
        // 500 - 10 - 20 = 470 wide.
        group.Padding = new Engine.UI.Padding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildForceExpandWidth = true;
        var rows = new List<RectTransform>();
        foreach (float h in new[] { 100f, 50f, 80f })
        {
            var row = RectTransform.Create("row", list.Transform);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = h;
            rows.Add(row);
        }
        scene.Host.Step();

        AssertRect(new Rect(10, 30, 470, 100), rows[0].ScreenRect);
        AssertRect(new Rect(10, 135, 470, 50), rows[1].ScreenRect);
        AssertRect(new Rect(10, 190, 470, 80), rows[2].ScreenRect);
        Assert.Equal(30 + 100 + 5 + 50 + 5 + 80 + 40, group.PreferredHeight);

        // An inactive row gives up its height and its spacing, so the third row moves up to 30 +
        // 100 + 5 = 135.
        rows[1].GameObject.SetActive(false);
        scene.Host.Step();
        AssertRect(new Rect(10, 135, 470, 80), rows[2].ScreenRect);
    }

    [Fact]
    public void A_size_fitter_grows_a_list_with_its_rows()
    {
        var scene = new UiScene();
        var content = scene.Rect("content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 0));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        // The fitter writes the group's preferred height over the initial 0; three gaps lie
        // between four rows.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) RectTransform.Create("row", content.Transform).GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;

        scene.Host.Step();

        Assert.Equal(4 * 60 + 3 * 10, content.Size.Y);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_room_by_flexible_width_and_centres_rows_without_it()
    {
        var scene = new UiScene();
        var bar = scene.Rect("bar", new Vector2(0, 0), Vector2.Zero, new Vector2(600, 100));
        var group = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandHeight = true;
        var a = RectTransform.Create("a", bar.Transform).GameObject.AddComponent<LayoutElement>();
        var b = RectTransform.Create("b", bar.Transform).GameObject.AddComponent<LayoutElement>();
        a.PreferredWidth = 100;
        b.PreferredWidth = 100;
        a.FlexibleWidth = 1;
        b.FlexibleWidth = 3;
        scene.Host.Step();

        // The preferred widths use 200 of 600; the spare 400 is split 1 to 3, giving 100 + 100 and
        // 100 + 300.
        Assert.Equal(200f, a.GetComponent<RectTransform>()!.Size.X, 3);
        Assert.Equal(400f, b.GetComponent<RectTransform>()!.Size.X, 3);

        a.FlexibleWidth = 0;
        b.FlexibleWidth = 0;
        // With no flexible width the 400 stays spare, and centring puts half of it, 200, before
        // the first child.
        group.ChildAlignment = Alignment.MiddleCenter;
        scene.Host.Step();
        AssertRect(new Rect(200, 1820, 100, 100), a.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void A_tweened_preferred_height_collapses_a_row_and_the_rows_below_move_up()
    {
        var scene = new UiScene();
        var list = scene.Rect("list", new Vector2(0, 1), Vector2.Zero, new Vector2(500, 1000));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        var first = RectTransform.Create("first", list.Transform).GameObject.AddComponent<LayoutElement>();
        first.PreferredHeight = 100;
        var second = RectTransform.Create("second", list.Transform);
        second.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;

        // Linear easing makes half the time half the height, so the second row stands at 50 after
        // 0.25 seconds.
        first.TweenPreferredSize(new Vector2(0, 0), 0.5f).SetEase(Ease.Linear);
        scene.Host.StepSeconds(0.25f);
        Assert.Equal(50f, second.ScreenRect.Y, 0);
        // The total of 0.55 seconds runs past the tween's end, so the row must be fully collapsed.
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(0f, second.ScreenRect.Y, 3);
    }
}
