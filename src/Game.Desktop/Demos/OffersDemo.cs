using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.Boot;
using Ravnix.UI;
using Stations;

namespace Game.Desktop.Demos;

/// <summary>
/// The game past its intro at player level 3 with the snack bar built, the timed offers on short waits: the money
/// offer after 5 s, the profit offer after 8 s, 4 s of rest after each; each offer is taken after 6 s, its test ad
/// paid at once. Saves go to a throwaway folder.
/// </summary>
public sealed class OffersDemo : IDemo
{
    private const double HoldSeconds = 6;

    public string Name => "offers";

    public string Description => "the timed money and profit offers on short waits, taken after a test ad";

    public void Build(EngineRuntime runtime)
    {
        var application = DemoGame.Start(runtime, "offers");
        var menu = application.Resolve<MenuUI>();
        var scheduler = application.Resolve<RewardPopUpManager>();
        double shownAt = -1;
        DemoGame.AfterIntro(runtime, menu, () =>
        {
            application.Resolve<GameProgressController>().CurrentLevel = RewardOffers.NeedLevel;
            var buildings = application.Resolve<GameBuildingsController>();
            if (!buildings.IsBuilded(StationType.SnackBar)) buildings.SetAsBuilded(StationType.SnackBar, 0);
            scheduler.cooldown = 4f;
            scheduler.rewardPanels[0].Cooldown = 5;
            scheduler.rewardPanels[1].Cooldown = 8;
            scheduler.Play();
        }, () =>
        {
            var open = scheduler.rewardPanels.Select(p => p.panel).FirstOrDefault(p => p is { IsShowed: true });
            if (open is null)
            {
                shownAt = -1;
                return;
            }
            if (shownAt < 0) shownAt = runtime.Clock.ElapsedTime;
            if (runtime.Clock.ElapsedTime - shownAt < HoldSeconds) return;
            shownAt = double.MaxValue;
            (open as MoneyPopUp)?.buttonGet?.Press();
            (open as ProfitPopUp)?.buttonGet?.Press();
        });
    }
}

/// <summary>
/// The game past its intro with the settings window open; 3 s later automatic graphics is switched off and the
/// level stepped down, as a player would. Saves go to a throwaway folder.
/// </summary>
public sealed class SettingsDemo : IDemo
{
    public string Name => "settings";

    public string Description => "the settings window over the game";

    public void Build(EngineRuntime runtime)
    {
        var application = DemoGame.Start(runtime, "settings");
        var menu = application.Resolve<MenuUI>();
        double openedAt = 0;
        int steps = 0;
        DemoGame.AfterIntro(runtime, menu, () =>
        {
            menu.Show<SettingsPanelUI>();
            openedAt = runtime.Clock.ElapsedTime;
        }, () =>
        {
            if (steps > 0 || runtime.Clock.ElapsedTime - openedAt < 3 || menu.GetPanel<SettingsPanelUI>() is not { IsShowed: true } window) return;
            steps++;
            window.autoGraphicsButton!.IsOn = false;
            window.previousGrahicsLevelButton!.Press();
        });
    }
}

/// <summary>The whole game for a demo: started over a throwaway folder, its intro pressed through.</summary>
internal static class DemoGame
{
    public static Engine.DI.DiContainer Start(EngineRuntime runtime, string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "waystation-" + name + "-demo-" + Environment.ProcessId);
        runtime.Services.Set(new AppPaths(folder).EnsureCreated());
        runtime.Services.Set(new PreferencesStore(Path.Combine(folder, "preferences.json"), runtime.Log));
        return GameApplication.Start(runtime);
    }

    /// <summary>Presses the intro's dialog through; once the main screen shows runs <paramref name="ready"/> once, then <paramref name="everyFrame"/> each frame.</summary>
    public static void AfterIntro(EngineRuntime runtime, MenuUI menu, Action ready, Action? everyFrame)
    {
        double nextPress = 0;
        bool started = false;
        runtime.AddFrameHook(FramePhase.Update, () =>
        {
            double now = runtime.Clock.ElapsedTime;
            if (menu.GetPanel<DialogUI>() is { IsShowed: true } dialog)
            {
                if (now < nextPress) return;
                dialog.NextButton.Press();
                nextPress = now + 0.4;
                return;
            }
            if (!started)
            {
                if (menu.GetPanel<LevelUI>() is not { IsShowed: true }) return;
                started = true;
                ready();
                return;
            }
            everyFrame?.Invoke();
        });
    }
}
