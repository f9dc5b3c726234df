/*
 * Headless checks of the UI kit: button colours, label sizes and painted icons. The tests that
 * build widgets create a HeadlessHost first and hang them under a UiKit canvas. The button test
 * steps the host after each change and then reads the face colour. The icon tests step nothing;
 * they read texture pixels directly, and one compares them with a reference computed in the test.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Game.Tests.Ui;

public sealed class UiKitTests
{
    [Theory]
    [InlineData(ButtonStyle.Go)]
    [InlineData(ButtonStyle.Ad)]
    [InlineData(ButtonStyle.Plain)]
    public void A_kit_button_is_grey_exactly_while_it_cannot_be_pressed_also_through_a_canvas_group(ButtonStyle style)
    {
        var host = new HeadlessHost();
        var canvas = UiKit.Canvas(new GameObject("Canvas"), 0);
        var group = UiKit.Element("Group", canvas.Rect).GameObject.AddComponent<CanvasGroup>();
        var button = UiKit.Button(RectTransform.Of(group.GameObject), "Claim", style);
        host.Step();
        Assert.Equal(UiTheme.Of(style).Face, button.Face.Color);

        button.Button.Interactable = false;
        host.Step();
        Assert.Equal(UiTheme.Locked, button.Face.Color);
        // The button is made pressable again before the group is switched off, so the locked
        // colour below can come from the group alone.
        button.Button.Interactable = true;
        group.Interactable = false;
        host.Step();
        Assert.Equal(UiTheme.Locked, button.Face.Color);
        group.Interactable = true;
        host.Step();
        Assert.Equal((UiTheme.Of(style).Face, UiTheme.Of(style).Text), (button.Face.Color, button.Label.Color));
        // The video icon exists for the Ad style and is null for the other two.
        Assert.Equal(style == ButtonStyle.Ad, button.VideoIcon is not null);
    }

    [Fact]
    public void Labels_are_never_smaller_than_the_least_type_size()
    {
        _ = new HeadlessHost();
        var canvas = UiKit.Canvas(new GameObject("Canvas"), 0);
        // A requested size of 12 is raised to the minimum, while 40 in the next check is kept.
        Assert.Equal(UiTheme.MinText, UiKit.Label("Tiny", canvas.Rect, "x", 12).FontSize);
        Assert.Equal(40, UiKit.Label("Body", canvas.Rect, "x", 40).FontSize);
    }

    [Theory]
    [InlineData(UiIcon.Money)]
    [InlineData(UiIcon.Gems)]
    [InlineData(UiIcon.Star)]
    [InlineData(UiIcon.Close)]
    public void Round_icons_are_solid_in_the_middle_and_clear_in_the_corners(UiIcon icon)
    {
        var texture = (Engine.Rendering.Texture2D)UiIcons.Get(icon).Texture;
        int n = UiIcons.Resolution;
        Assert.Equal(1f, texture.GetPixel(n / 2, n / 2 + 8).A, 2);
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1) })
            Assert.Equal(0f, texture.GetPixel(x, y).A);
    }

    [Fact]
    public void Icons_painted_with_the_flat_area_shortcut_match_full_supersampling()
    {
        // Hard round edges, a clear ring two pixels wide and a smooth gradient: where a shortcut could lose detail.
        static Engine.Core.Color Shade(System.Numerics.Vector2 p)
        {
            float d = p.Length();
            if (d > 0.9f || MathF.Abs(d - 0.6f) < 0.03f) return Engine.Core.Color.Clear;
            return new Engine.Core.Color(0.5f + p.X * 0.5f, 0.2f, 0.5f - p.Y * 0.5f);
        }
        const int n = 64, samples = 4;
        var painted = (Engine.Rendering.Texture2D)UiIcons.Paint("Test", "Test", Shade, n, samples).Texture;
        double total = 0, worst = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float a = 0, r = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // Maps the centre of each sub-sample to the -1..1 square that Shade
                        // expects: pixel 0, sample 0 gives 0.125 / 64 * 2 - 1, about -0.996.
                        var c = Shade(new System.Numerics.Vector2((x + (sx + 0.5f) / samples) / n * 2f - 1f, (y + (sy + 0.5f) / samples) / n * 2f - 1f));
                        a += c.A;
                        // Red is weighted by alpha, so clear samples do not darken an edge. With 8
                        // samples of alpha 1 and 8 of alpha 0, a is 8, coverage is 0.5 and r / a
                        // is the mean red of the 8 visible ones.
                        r += c.R * c.A;
                    }
                var got = painted.GetPixel(x, y);
                // Where no sample is visible, red is not compared, which also avoids dividing by
                // zero.
                double diff = Math.Max(Math.Abs(got.A - a / (samples * samples)), a > 0 ? Math.Abs(got.R - r / a) : 0);
                total += diff;
                worst = Math.Max(worst, diff);
            }
        // Two limits work together: the mean keeps the whole picture close, and the worst case
        // allows a single edge pixel more room, though less than 12 steps of 255.
        Assert.True(total / (n * n) < 1.0 / 255, $"mean difference {total / (n * n) * 255:F2}/255");
        Assert.True(worst < 12.0 / 255, $"largest difference {worst * 255:F1}/255");
    }
}
