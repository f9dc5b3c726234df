using Engine.DI;
using Engine.Hosting;
using Ravnix.Boot;
using Ravnix.UI;
using Stations;

namespace Game.Desktop.Demos;

/// <summary>
/// The game with a scripted player at the snack bar: the intro is pressed through, the snack bar is built
/// with a gift of money, its upgrade panel opens and it is upgraded a few times, visitors' payments fill the
/// banks (the developer key's payments), the bank is collected, and with the money gone the upgrade button is
/// pressed once more, so its toast says why nothing happens.
/// </summary>
public sealed class StationsDemo : IDemo
{
    public string Name => "stations";

    public string Description => "the game played by a script: build the snack bar, upgrade it, fill and collect its bank, a refusal toast";

    public void Build(EngineRuntime runtime)
    {
        var application = GameApplication.Start(runtime);
        var menu = application.Resolve<MenuUI>();
        var resources = application.Resolve<ResourcesDataController>();
        double nextPress = 0, started = -1;
        int step = 0;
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
            if (runtime.Scenes.ActiveScene is not { } scene || SceneContext.Find(scene) is not { } stage) return;
            if (started < 0) started = now;
            double t = now - started;
            var stations = stage.Resolve<StationsController>();
            var snackBar = stations.GetStation(StationType.SnackBar);
            var upgrade = stage.Resolve<UpgradeStationPanel>();
            if (snackBar is null) return;
            switch (step)
            {
                case 0 when t > 0.5:
                    resources.AddResource(Resource.Money, 400);
                    snackBar.Select();
                    break;
                case 1 when t > 1.5:
                    stage.Resolve<BuyStationPanel>().OnClickOpen();
                    break;
                case 2 when t > 2.5:
                    snackBar.Select();
                    break;
                case 3 when t > 3.0:
                case 4 when t > 3.3:
                case 5 when t > 3.6:
                    upgrade.OnCLickUpgrade();
                    break;
                case 6 when t > 4.0:
                case 7 when t > 4.6:
                    // Visitors pay into the bank (the QA console's bank payments); the panel closes.
                    upgrade.TryHide();
                    scene.RootObjects.Select(r => r.GetComponentInChildren<DeveloperBankPayment>()).FirstOrDefault(k => k is not null)?.PayEveryBank();
                    break;
                case 8 when t > 6.0:
                    stage.Resolve<WorldUISystem.WorldItemSpawnerBase>().Items.OfType<WorldUISystem.TakeItem>().FirstOrDefault(i => i.IsBusy)?.OnClickTake();
                    break;
                case 9 when t > 7.5:
                    resources.ClearResource(Resource.Money);
                    snackBar.Select();
                    break;
                case >= 10 when t > 8.0 + (step - 10) * 0.7:
                    // The player keeps pressing the grey button; each press says why.
                    upgrade.OnClickNotInteractable();
                    break;
                default:
                    return;
            }
            step++;
        });
    }
}
