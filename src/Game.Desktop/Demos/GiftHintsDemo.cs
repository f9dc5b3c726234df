using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.Boot;
using Ravnix.UI;
using TutorialSystem;

namespace Game.Desktop.Demos;

/// <summary>
/// The daily gift's two hints over the game: the intro is pressed through, the player goes up to level 2 (which
/// unlocks the Gift button) and, with only the gift's hints left in the queue, the hand points at the Gift button; six
/// seconds later the button is pressed and the hand points at the calendar's Claim button, which is left unpressed.
/// </summary>
public sealed class GiftHintsDemo : IDemo
{
    public string Name => "gift-hints";

    public string Description => "the daily gift's hints: the Gift button after the level-up to 2, then the calendar's Claim button";

    public void Build(EngineRuntime runtime)
    {
        var application = GameApplication.Start(runtime);
        var menu = application.Resolve<MenuUI>();
        var intro = new IntroPresser(menu);
        double levelUpAt = -1;
        bool opened = false;
        runtime.AddFrameHook(FramePhase.Update, () =>
        {
            double now = runtime.Clock.ElapsedTime;
            if (intro.Pressing(now)) return;
            if (SceneContext.Find(runtime.Scenes.ActiveScene)?.TryResolve<TutorialManager>() is not { } tutorial) return;
            if (levelUpAt < 0)
            {
                levelUpAt = now;
                tutorial.StopTutorial();
                tutorial._stepRepeatings.RemoveAll(r => r.StepType is not (TutorialStepType.OpenDailyGift or TutorialStepType.ClaimDailyReward));
                tutorial.StartTutorial();
                application.Resolve<GameProgressController>().NextLevel();
                runtime.Log.Info("GiftHintsDemo: level 2 at frame " + runtime.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (!opened && now >= levelUpAt + 6 && menu.GetPanel<LevelUI>()?.buttonDailyGift is { } gift)
            {
                opened = true;
                gift.Press();
                runtime.Log.Info("GiftHintsDemo: Gift pressed at frame " + runtime.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        });
    }
}
