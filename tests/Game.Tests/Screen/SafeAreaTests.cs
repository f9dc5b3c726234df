using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.Helpers;

namespace Game.Tests.Screen;

public class SafeAreaTests
{
    [Theory]
    [InlineData(1920, 420f, 192)]
    [InlineData(1920, 400f, 192)]
    [InlineData(2400, 560f, 256)]
    [InlineData(1920, 0f, 0)]
    [InlineData(1920, 80f, 0)]
    [InlineData(1920, 96f, 96)]
    [InlineData(800, 240f, 64)]
    [InlineData(1440, 320f, 128)]
    [InlineData(1441, 320f, 144)]
    [InlineData(1792, 320f, 144)]
    [InlineData(800, 320f, 64)]
    [InlineData(799, 320f, 64)]
    [InlineData(400, 160f, 32)]
    public void Banner_strip_follows_the_density_step(int screenHeight, float dpi, int expected)
    {
        Assert.Equal(expected, SafeArea.CalculateBannerHeight(screenHeight, dpi));
    }

    private sealed class AnchoredRect : Component, IAnchoredRect
    {
        public Vector2 AnchorMin { get; set; }
        public Vector2 AnchorMax { get; set; }
    }

    [Fact]
    public void Anchors_keep_the_banner_strip_free_and_follow_screen_changes_only()
    {
        SafeArea.Reset();
        var host = new HeadlessHost();
        var platform = host.Runtime.Platform;
        platform.SetScreenSize(1080, 1920);
        platform.Dpi = 420f;

        SafeArea.Refresh();
        Assert.Equal(new Vector2(0f, 0.1f), SafeArea.AnchorMin);
        Assert.Equal(Vector2.One, SafeArea.AnchorMax);
        Assert.Equal((1080, 1920), SafeArea.LastScreenSize);

        // Same screen: nothing is recomputed, even though the density changed meanwhile.
        platform.Dpi = 0f;
        SafeArea.Refresh();
        Assert.Equal(new Vector2(0f, 0.1f), SafeArea.AnchorMin);

        // A rotation recomputes, now without a strip at 0 dpi.
        platform.SetScreenSize(1920, 1080);
        SafeArea.Refresh();
        Assert.Equal(ScreenOrientation.LandscapeLeft, SafeArea.LastOrientation);
        Assert.Equal(Vector2.Zero, SafeArea.AnchorMin);

        // A safe area that gives a negative anchor leaves the anchors as they were.
        platform.SafeArea = new Rect(-10, 0, 1930, 1080);
        SafeArea.Refresh();
        Assert.Equal(new Rect(-10, 0, 1930, 1080), SafeArea.LastSafeArea);
        Assert.Equal(Vector2.Zero, SafeArea.AnchorMin);

        // A notch at the top of a portrait screen lowers the upper anchor; the layout takes the anchors when created.
        platform.SetScreenSize(1000, 2000, safeAreaIsWholeScreen: false);
        platform.SafeArea = new Rect(0, 100, 1000, 1900);
        platform.Dpi = 160f;
        SafeArea.Refresh();
        var panel = new GameObject("Panel");
        var rect = panel.AddComponent<AnchoredRect>();
        panel.AddComponent<SafeAreaLayout>();
        Assert.Equal(new Vector2(0f, 0.048f), rect.AnchorMin);
        Assert.Equal(new Vector2(1f, 0.95f), rect.AnchorMax);
        SafeArea.Reset();
    }
}
