using System.Numerics;
using Engine.DI;
using Engine.Hosting;
using GameResourcesSystem;
using LevelSystems;
using Ravnix.Boot;
using Ravnix.UI;

namespace Game.Desktop.Demos;

/// <summary>
/// The whole game with a scripted player: the intro is pressed through, then money is collected into the
/// counter every second and a station star is earned every few seconds, so the counters, the star bar,
/// the level-up window and its rewards flying into the counters can be watched.
/// </summary>
public sealed class ScreensDemo : IDemo
{
    public string Name => "screens";

    public string Description => "the game's main screen played by a script: money flies in, stars fill the bar, level-ups";

    public void Build(EngineRuntime runtime)
    {
        var application = GameApplication.Start(runtime);
        var menu = application.Resolve<MenuUI>();
        var resources = application.Resolve<ResourcesDataController>();
        var animator = application.Resolve<ResourceAnimatorBase>();
        var levels = application.Resolve<LevelSystem>();
        double nextPress = 0, nextMoney = 1, nextStar = 2.5, levelUpShown = -1;
        int collected = 0;
        runtime.AddFrameHook(FramePhase.Update, () =>
        {
            double now = runtime.Clock.ElapsedTime;
            var dialog = menu.GetPanel<DialogUI>();
            if (dialog is { IsShowed: true })
            {
                if (now >= nextPress)
                {
                    dialog.NextButton.Press();
                    nextPress = now + 0.4;
                }
                return;
            }
            if (menu.GetPanel<LevelUI>() is not { IsShowed: true }) return;
            var levelUp = menu.GetPanel<LevelUpUI>();
            if (levelUp is { IsShowed: true })
            {
                if (levelUpShown < 0) levelUpShown = now;
                if (now - levelUpShown > 3.5) levelUp.buttonClaim?.Press();
                return;
            }
            levelUpShown = -1;
            if (now >= nextMoney)
            {
                // A bank somewhere in the town is collected: its coins fly to the counter and count on arrival.
                var screen = runtime.Platform.ScreenSize;
                var from = new Vector2(screen.X * (0.3f + 0.4f * (collected % 3) / 2f), screen.Y * 0.62f);
                double amount = 25 + 15 * (collected % 4);
                animator.Animate(from, Resource.Money, (int)Math.Min(amount / 10, 10), () => resources.AddResource(Resource.Money, amount));
                collected++;
                nextMoney = now + 1.0;
            }
            if (now >= nextStar)
            {
                levels.AddStar(StationType.SnackBar);
                nextStar = now + 3.0;
            }
        });
    }
}
