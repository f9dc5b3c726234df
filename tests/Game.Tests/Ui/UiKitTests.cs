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
        button.Button.Interactable = true;
        group.Interactable = false;
        host.Step();
        Assert.Equal(UiTheme.Locked, button.Face.Color);
        group.Interactable = true;
        host.Step();
        Assert.Equal((UiTheme.Of(style).Face, UiTheme.Of(style).Text), (button.Face.Color, button.Label.Color));
        Assert.Equal(style == ButtonStyle.Ad, button.VideoIcon is not null);
    }

    [Fact]
    public void Labels_are_never_smaller_than_the_least_type_size()
    {
        _ = new HeadlessHost();
        var canvas = UiKit.Canvas(new GameObject("Canvas"), 0);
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
}
