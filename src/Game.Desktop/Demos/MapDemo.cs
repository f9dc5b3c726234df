using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using GlobalMapSystem;
using Ravnix.Boot;
using Ravnix.UI;

namespace Game.Desktop.Demos;

/// <summary>
/// The game's stage past its intro, switched to the global map after a second; a second later a raid leaves home
/// for the castle, and from the twelfth second on the view goes back to the town and to the map again every three
/// seconds, through the map button's and the back button's requests. Saves go to a throwaway folder.
/// </summary>
public sealed class MapDemo : IDemo
{
    public const float SwitchStart = 12f;
    public const float SwitchEvery = 3f;

    public string Name => "map";

    public string Description => "the global map: a raid to the castle, then the town and the map in turn every 3 s";

    public void Build(EngineRuntime runtime)
    {
        var folder = Path.Combine(Path.GetTempPath(), "waystation-map-demo-" + Environment.ProcessId);
        runtime.Services.Set(new AppPaths(folder).EnsureCreated());
        runtime.Services.Set(new PreferencesStore(Path.Combine(folder, "preferences.json"), runtime.Log));
        GameApplication.Start(runtime);

        DiContainer? stage = null;
        float started = -1f;
        int step = 0;
        runtime.AddFrameHook(FramePhase.Update, () =>
        {
            if (stage is null)
            {
                stage = SceneContext.Find(runtime.Scenes.ActiveScene);
                if (stage?.TryResolve<CameraController>() is null)
                {
                    stage = null;
                    return;
                }
                // Past the intro, so the main screen's map button is what opens the map.
                stage.Resolve<MenuUI>().Hide<DialogUI>();
                stage.Resolve<GameProgressController>().CompleteIntro();
                stage.Resolve<MenuUI>().Show<LevelUI>();
                started = (float)runtime.Clock.RealtimeSinceStartup;
            }
            float t = (float)runtime.Clock.RealtimeSinceStartup - started;
            var map = stage.Resolve<GlobalMapService>();
            if (step == 0 && t >= 1f)
            {
                map.ShowMap();
                step = 1;
            }
            else if (step == 1 && t >= 2f)
            {
                var locations = runtime.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<LocationsManager>(includeInactive: true)).First(l => l is not null)!;
                locations.GetMapLocation(RaidLocationType.Location_04)!.Select();
                step = 2;
            }
            else if (step >= 2 && t >= SwitchStart + (step - 2) * SwitchEvery)
            {
                if (step % 2 == 0) map.HideMap();
                else map.ShowMap();
                runtime.Log.Info(step % 2 == 0 ? "Map demo: back to the town" : "Map demo: to the map");
                step++;
            }
        });
    }
}
