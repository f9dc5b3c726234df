using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.Boot;
using Ravnix.UI;
using Stations;

namespace Game.Desktop.Demos;

/// <summary>
/// The game's stage with every station open: every 120 frames the next station is built and framed, as a tap and
/// a build would frame it (the zoom the stage starts with), so a screenshot at frame 120 * n + 110 shows station n
/// (in the stage's order) just after its build, for checking that its bank and bubbles keep clear of the main
/// screen at any window size. The second round frames them close up, as a level-up shows the station it
/// unlocked (station n at frame 120 * (count + n) + 110), and so on by turns. Saves go to a throwaway folder.
/// </summary>
public sealed class FramingDemo : IDemo
{
    public const int FramesPerStation = 120;

    public string Name => "framing";

    public string Description => "Every station built and framed in turn, 120 frames each, then close up";

    public void Build(EngineRuntime runtime)
    {
        var folder = Path.Combine(Path.GetTempPath(), "waystation-framing-demo-" + Environment.ProcessId);
        runtime.Services.Set(new AppPaths(folder).EnsureCreated());
        runtime.Services.Set(new PreferencesStore(Path.Combine(folder, "preferences.json"), runtime.Log));
        var application = GameApplication.Start(runtime);

        int frame = 0, shown = -1;
        runtime.AddFrameHook(FramePhase.Update, () =>
        {
            var stage = SceneContext.Find(runtime.Scenes.ActiveScene);
            if (stage?.TryResolve<StationsController>() is not { } stations || stations.stations.Count == 0) return;
            if (shown < 0) Open(application);
            int turn = frame / FramesPerStation;
            int index = turn % stations.stations.Count;
            float zoom = turn / stations.stations.Count % 2 == 0 ? Ravnix.StateMachine.Main.GameState.SnackBarZoom : StationsController.UnlockedStationZoom;
            frame++;
            if (turn == shown) return;
            shown = turn;
            var station = stations.stations[index];
            var buildings = application.Resolve<GameBuildingsController>();
            if (!buildings.IsBuilded(station.Type)) buildings.SetAsBuilded(station.Type, 0);
            // The sheriff's words on the new station are skipped, so the main screen shows over the framed station.
            var menu = application.Resolve<MenuUI>();
            menu.Hide<DialogUI>();
            menu.Show<LevelUI>();
            stage.Resolve<CameraController>().Frame(station.CameraPivot.Position, station.GetFramedItems(), zoom);
            runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Framing demo: {station.Type} built and framed at zoom {zoom:0.00}"));
        });
    }

    /// <summary>The intro skipped, and the player at the level that opens every station, so each shows its build price until built.</summary>
    private static void Open(DiContainer application)
    {
        var progress = application.Resolve<GameProgressController>();
        progress.CompleteIntro();
        var menu = application.Resolve<MenuUI>();
        menu.Hide<DialogUI>();
        menu.Show<LevelUI>();
        while (progress.CurrentLevel < 12) progress.NextLevel();
    }
}
