using Engine.Hosting;
using Ravnix.Boot;
using Ravnix.UI;

namespace Game.Desktop.Demos;

/// <summary>
/// The daily gift window over the game: the intro is pressed through, the window opens a second later and
/// three seconds after that today's gift is claimed, so the road, the car's drive and the countdown can be watched.
/// </summary>
public sealed class GiftDemo : IDemo
{
    public string Name => "gift";

    public string Description => "the daily gift window: opened after the intro, today's gift claimed three seconds later";

    public void Build(EngineRuntime runtime)
    {
        var application = GameApplication.Start(runtime);
        var menu = application.Resolve<MenuUI>();
        var intro = new IntroPresser(menu);
        double openAt = -1;
        bool claimed = false;
        runtime.AddFrameHook(FramePhase.Update, () =>
        {
            double now = runtime.Clock.ElapsedTime;
            if (intro.Pressing(now)) return;
            if (openAt < 0) openAt = now + 1;
            if (now < openAt) return;
            if (menu.GetPanel<DailyGiftUI>() is not { } gift) return;
            if (!gift.IsShowed && !claimed) menu.Show<DailyGiftUI>();
            if (!claimed && now >= openAt + 3 && gift.buttonClaim is { } claim)
            {
                claimed = true;
                claim.Press();
            }
        });
    }
}
