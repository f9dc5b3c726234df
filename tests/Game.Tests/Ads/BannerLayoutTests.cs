using Engine.UI;
using Game.Tests.Boot;
using QuorvelinSpace;
using Ravnix.UI;

namespace Game.Tests.Ads;

/// <summary>The banner at the bottom of the window and the main screen kept clear of it.</summary>
public sealed class BannerLayoutTests
{
    private static Engine.Core.Rect Of(RectTransform rect) => rect.ScreenRect;

    private static bool Overlap(Engine.Core.Rect a, Engine.Core.Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    public void The_banner_shows_five_seconds_in_as_a_bottom_strip_and_no_button_counter_or_quest_card_lies_under_it(int width, int height)
    {
        using var run = new GameRun();
        // The game's test runs have no banner unit; this one gets the shipped game's kind of setting.
        var ads = QuorvelinAds.Of(run.Runtime);
        var remote = ads.Publisher.Remote;
        ads.Publisher.Remote = () => remote() with { BannerId = "ws-test-banner" };
        run.Boot();
        run.Runtime.Platform.SetScreenSize(width, height);
        var sdk = (TestMediationSdk)QuorvelinAds.Current.Sdk!;
        Assert.True(run.Host.StepUntil(() => sdk.BannerStrip is { IsOpen: true, HasAd: true }, 10 * 60), "the banner did not show");
        var menu = run.Application!.Resolve<MenuUI>();
        // The intro dialog plays over a hidden main screen: its buttons are kept clear too.
        var dialog = menu.GetPanel<DialogUI>()!;
        Assert.True(dialog.IsShowed);
        run.Host.Step();
        var dialogButtons = dialog.GameObject.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(dialogButtons);
        foreach (var button in dialogButtons)
            Assert.False(Overlap(Of(button.Rect), Of(sdk.BannerStrip!.Strip!)), $"the dialog's {button.GameObject.Name} {Of(button.Rect)} lies under the banner at {width}x{height}");
        menu.Show<LevelUI>();
        run.Host.Step();

        var strip = Of(sdk.BannerStrip!.Strip!);
        // Screen rectangles run down from the top: the strip ends at the window's bottom edge and spans its width.
        Assert.Equal((0f, (float)height, (float)width), (strip.XMin, strip.YMax, strip.Width));
        Assert.InRange(strip.Height, 30f, height / 8f);

        var hud = menu.GetPanel<LevelUI>()!;
        var view = hud.levelView!;
        var parts = new List<(string Name, Engine.Core.Rect Rect)>
        {
            ("level badge", Of(view.levelText!.Rect.Parent!)),
            ("star bar", Of(view.backgroundProgressSlider!.Rect)),
            ("settings", Of(hud.buttonSettings!.Rect)),
            ("money", Of(RectTransform.Of(hud.moneyCounter!.GameObject))),
            ("gems", Of(RectTransform.Of(hud.gemsCounter!.GameObject))),
            ("quest cards", Of(hud.questsContainer!)),
        };
        foreach (var button in new[] { hud.buttonDailyGift, hud.buttonMilestones, hud.buttonGlobalMap, hud.upgradeButton!.button, hud.boosterButton!.button, hud.buttonNextStage })
            parts.Add((button!.GameObject.Name, Of(button.Rect)));
        foreach (var (name, rect) in parts)
            Assert.False(Overlap(rect, strip), $"the {name} {rect} lies under the banner {strip} at {width}x{height}");

        // The window shrinks: the strip and the screen above it follow.
        run.Runtime.Platform.SetScreenSize(width, height / 2);
        run.Host.Step();
        run.Host.Step();
        var smaller = Of(sdk.BannerStrip.Strip!);
        Assert.False(Overlap(Of(hud.questsContainer!), smaller), $"the quest cards lie under the banner at {width}x{height / 2}");
    }
}
