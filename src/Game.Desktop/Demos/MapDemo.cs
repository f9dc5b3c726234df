using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using GlobalMapSystem;
using Ravnix.Boot;
using Ravnix.Features.SettingsUI;
using Ravnix.UI;

namespace Game.Desktop.Demos;

/// <summary>
/// The game's stage past its intro, switched to the global map after a second; a second later a raid leaves home
/// for the castle, and from the twelfth second on the view goes back to the town and to the map again every three
/// seconds, through the map button's and the back button's requests. Each switch logs the longest frame of the
/// half second after it ("Map demo: ..."). Saves go to a throwaway folder.
/// </summary>
public sealed class MapDemo : MapDemoBase
{
    public override string Name => "map";

    public override string Description => "the global map: a raid to the castle, then the town and the map in turn every 3 s";

    protected override bool Switching => true;
}

/// <summary>The global map from the first frame on, a raid to the castle under way, and no switching: the map's steady frames.</summary>
public sealed class MapStillDemo : MapDemoBase
{
    public override string Name => "map-still";

    public override string Description => "the global map alone, a raid to the castle under way";

    protected override bool Switching => false;
}

public abstract class MapDemoBase : IDemo
{
    public const float SwitchStart = 12f;
    public const float SwitchEvery = 3f;

    /// <summary>How long after a switch its frames are watched, in seconds.</summary>
    public const float SwitchWatch = 1f;

    public abstract string Name { get; }

    public abstract string Description { get; }

    protected abstract bool Switching { get; }

    public void Build(EngineRuntime runtime)
    {
        var folder = Path.Combine(Path.GetTempPath(), "waystation-" + Name + "-demo-" + Environment.ProcessId);
        runtime.Services.Set(new AppPaths(folder).EnsureCreated());
        runtime.Services.Set(new PreferencesStore(Path.Combine(folder, "preferences.json"), runtime.Log));
        GameApplication.Start(runtime);

        DiContainer? stage = null;
        float started = -1f;
        int step = 0;
        string? watching = null;
        float watchUntil = 0f, longest = 0f;
        double call = 0;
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
                // The game's start-up applies the quality of the stored settings over the level the command line asked
                // for; the player's own choice in the settings puts the asked-for one back, so the map draws at it.
                if (runtime.Services.Find<DemoOptions>()?.QualityLevel is { } level && stage.TryResolve<SettingsManager>() is { } settings)
                {
                    settings.SetAutoGraphics(false);
                    settings.SetGraphicLevel((GraphicsLevelType)level);
                }
                started = (float)runtime.Clock.RealtimeSinceStartup;
            }
            float t = (float)runtime.Clock.RealtimeSinceStartup - started;
            if (watching is not null)
            {
                // The time since the last frame began: that frame's whole hold of the main thread, its wait for the screen included.
                longest = MathF.Max(longest, runtime.Clock.UnscaledDeltaTime * 1000f);
                if (t >= watchUntil)
                {
                    runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Map demo: {watching}: longest frame {longest:F0} ms in the {SwitchWatch:0.0} s after it; the switch itself {call:F1} ms"));
                    watching = null;
                }
            }
            var map = stage.Resolve<GlobalMapService>();
            if (step == 0 && t >= (Switching ? 1f : 0f))
            {
                long begun = System.Diagnostics.Stopwatch.GetTimestamp();
                map.ShowMap();
                Watch("to the map", begun);
                step = 1;
            }
            else if (step == 1 && t >= 2f)
            {
                var locations = runtime.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<LocationsManager>(includeInactive: true)).First(l => l is not null)!;
                locations.GetMapLocation(RaidLocationType.Location_04)!.Select();
                step = 2;
            }
            else if (Switching && step >= 2 && t >= SwitchStart + (step - 2) * SwitchEvery)
            {
                long begun = System.Diagnostics.Stopwatch.GetTimestamp();
                if (step % 2 == 0) map.HideMap();
                else map.ShowMap();
                Watch(step % 2 == 0 ? "back to the town" : "to the map", begun);
                step++;
            }

            // The switch's own work on the main thread (the states' exit and entry), apart from the frames that draw it.
            void Watch(string what, long begun)
            {
                call = System.Diagnostics.Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
                watching = what;
                watchUntil = t + SwitchWatch;
                longest = 0f;
            }
        });
    }
}
