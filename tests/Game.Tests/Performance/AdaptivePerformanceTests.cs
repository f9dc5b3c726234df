/*
 * Checks how the adaptive quality controller averages the frame rate over windows of game time,
 * steps the preset down when it is too slow, and saves. The constructor wires the controller to a
 * fake settings store and a real scene loader, and Start fills the record before initialising.
 * Tests of the rule then set avgFPS and call ChoseSettings themselves, while tests of the windows
 * step the headless host and let the controller do both. The quality event is static, so the
 * handler added in the constructor is removed in Dispose.
 */
using Engine.DI;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;

namespace Game.Tests.Performance;

public class AdaptivePerformanceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SettingsData _record = new();
    private readonly FakeSaveLoadSystem _saves;
    private readonly SceneLoader _loader;
    private readonly AdaptivePerformanceController _controller;
    private readonly List<int> _events = new();

    public AdaptivePerformanceTests()
    {
        // The render resolutions expected below derive from this size: at scale 0.7 it becomes 700
        // by 1400.
        _host.Runtime.Platform.SetScreenSize(1000, 2000);
        var persistent = new GameObject("Performance");
        // The controller has to outlive the scene loads that some tests run.
        GameObject.DontDestroyOnLoad(persistent);
        _controller = persistent.AddComponent<AdaptivePerformanceController>();
        _saves = new FakeSaveLoadSystem(_record);
        _loader = BuildSceneLoader();
        // The component was added without a container, so its dependencies are handed over here,
        // before any test initialises it.
        _controller.Construct(_saves, _loader);
        AdaptivePerformanceController.OnQualityChangeEvent += _events.Add;
    }

    /// <summary>The scene loader behind a real fader, with a stage scene to load.</summary>
    private SceneLoader BuildSceneLoader()
    {
        var root = new GameObject("SceneFader");
        // The object stays inactive until the fader has its animation, so the component does not
        // come to life half set up.
        root.SetActive(false);
        SceneFaderController.AddTouchBlocking(root);
        var fader = root.AddComponent<SceneFaderController>();
        fader.androidFader = new GameObject("Look", root.Transform).AddComponent<FaderBlackScreenAnimation>();
        GameObject.DontDestroyOnLoad(root);
        root.SetActive(true);
        // Scene 1 is the only one registered here; the test of a load that never ends relies on
        // index 7 being unknown.
        _host.Runtime.Scenes.Register(1, "Stage", _ => { });
        var container = new DiContainer();
        container.Bind<SceneFaderController>().FromInstance(fader);
        container.Bind<Engine.Scenes.SceneManager>().FromInstance(Engine.Hosting.EngineRuntime.Current.Scenes);
        container.Bind<SceneLoader>().AsSingle();
        container.Build();
        return container.Resolve<SceneLoader>();
    }

    /// <summary>
    /// A fresh method-group delegate equals the one added, since target and method match, so this
    /// removes the right handler. The runtime of this test must be current at this point.
    /// </summary>
    public void Dispose() => AdaptivePerformanceController.OnQualityChangeEvent -= _events.Add;

    /// <summary>
    /// Read from the renderer rather than the controller, so the checks show that a preset really
    /// reached the engine.
    /// </summary>
    private QualityLevels Quality => RenderWorld.Of(_host.Runtime).Quality;

    private void Start(int savedLevel = 2, bool auto = false)
    {
        // The test runner puts its own synchronisation context on the test body; the routines started
        // here must resume on the runtime's main-thread context, as they do inside a frame of the game.
        _host.Runtime.MakeCurrent();
        // The record is filled first because Initialize takes its starting preset and the
        // automatic mode from it.
        _record.QualitySettings = savedLevel;
        _record.AutoGraphic = auto;
        _controller.Initialize();
    }

    /// <summary>
    /// The rows place the limit at 45 frames per second: 45 keeps level 2, 44.9 gives level 1. NaN
    /// also keeps the level.
    /// </summary>
    [Theory]
    [InlineData(45f, 2, 2)]     // exactly the offset below: not clearly slow
    [InlineData(44.9f, 2, 1)]   // more than the offset below: one step
    [InlineData(200f, 2, 2)]    // far above the target changes nothing
    [InlineData(10f, 2, 1)]     // from High the first lower preset is Medium, not Low
    [InlineData(10f, 1, 0)]
    [InlineData(10f, 0, 0)]     // at the lowest preset nothing is left to step to
    [InlineData(float.NaN, 2, 2)] // a window that counted no frame
    public void The_step_down_rule_takes_one_step_when_the_average_is_clearly_below_the_target(float average, int from, int expected)
    {
        Start(savedLevel: from);
        // Cleared so that the count below belongs to ChoseSettings alone.
        _saves.Saves = 0;

        _controller.avgFPS = average;
        _controller.ChoseSettings();

        Assert.Equal(expected, _controller.CurrentPreset!.qualityLevel);
        Assert.Equal(expected, Quality.CurrentIndex);
        Assert.Equal(expected, _record.QualitySettings);
        // The settings are saved once even when the level stays the same, whereas the event is
        // raised only for a real step.
        Assert.Equal(1, _saves.Saves);
        Assert.Equal(expected == from ? [] : new[] { expected }, _events);
    }

    [Fact]
    public void A_preset_that_may_not_be_chosen_automatically_is_skipped()
    {
        // With Medium barred, a step down from 2 lands on 0, and the listeners hear one event with
        // 0 and none with 1.
        _controller.mediumQualityPreset.isAutoChange = false;
        Start(savedLevel: 2);
        _controller.avgFPS = 20f;
        _controller.ChoseSettings();
        Assert.Equal(0, _record.QualitySettings);
        Assert.Equal(new[] { 0 }, _events);
    }

    [Fact]
    public void A_step_down_is_heard_by_the_listeners_of_its_own_runtime_only()
    {
        var elsewhere = new List<int>();
        var other = new HeadlessHost();
        // The second host was made last, so its runtime is current and this handler belongs to it.
        // Start makes the first runtime current again before the step is taken.
        AdaptivePerformanceController.OnQualityChangeEvent += elsewhere.Add;
        try
        {
            Start(savedLevel: 2);
            _controller.avgFPS = 20f;
            _controller.ChoseSettings();
        }
        finally
        {
            // Handlers are kept per runtime, so the other one must be current to remove its
            // handler. The first is then restored, because Dispose removes its own handler from
            // the current runtime.
            other.Runtime.MakeCurrent();
            AdaptivePerformanceController.OnQualityChangeEvent -= elsewhere.Add;
            _host.Runtime.MakeCurrent();
        }

        Assert.Equal(new[] { 1 }, _events);
        Assert.Empty(elsewhere);
    }

    [Fact]
    public void Presets_set_the_engine_level_render_scale_shadows_and_camera_depth()
    {
        var camera = new FakeCamera();
        Start(savedLevel: 2);
        _controller.RegisterCameraDepth(camera);
        // Registering the same camera twice must leave one entry and one call. That single call
        // shows that registration applies the depth of the preset in force at once.
        _controller.RegisterCameraDepth(camera);
        Assert.Single(_controller.CameraDepths);
        Assert.Equal(new[] { true }, camera.Calls);

        Assert.Equal((2, 1f, true, true), (Quality.CurrentIndex, Quality.RenderScale, Quality.ShadowsEnabled, Quality.EffectsEnabled));

        _controller.SetMediumSettings();
        Assert.Equal((1, 1f, true, false), (Quality.CurrentIndex, Quality.RenderScale, Quality.ShadowsEnabled, Quality.EffectsEnabled));
        Assert.Equal((1000, 2000), _controller.RenderResolution);

        _controller.SetLowSettings();
        Assert.Equal((0, 0.7f, false, false), (Quality.CurrentIndex, Quality.RenderScale, Quality.ShadowsEnabled, Quality.EffectsEnabled));
        Assert.Equal((700, 1400), _controller.RenderResolution);
        Assert.Equal(new[] { true, false, false }, camera.Calls);

        _controller.UnregisterCameraDepth(camera);
        _controller.SetHighSettings();
        // High would ask for depth again; the count stays at the three calls made before the
        // camera was unregistered.
        Assert.Equal(3, camera.Calls.Count);
    }

    [Fact]
    public void Start_up_applies_the_preset_nearest_the_saved_level_whatever_the_settings_store_applied_before()
    {
        // The settings store runs first: it applies the chosen graphics level before the screen size is known.
        _controller.SetHighSettings();
        Start(savedLevel: 0, auto: false);

        Assert.Equal(0, _controller.CurrentPreset!.qualityLevel);
        Assert.Equal(0, _controller.qualityLevelDebug);
        Assert.False(_controller.IsAutoSettingsRunning);
        // Ten seconds outlast the first window of five, so zero saves prove that no window runs
        // with automatic mode off.
        _host.StepSeconds(10f);
        Assert.Equal(0, _saves.Saves);
    }

    [Fact]
    public void Slow_frames_of_the_host_step_the_quality_down_window_by_window()
    {
        // Thirty frames per second lies below the limit of 45, so each completed window steps down
        // once until Low is reached.
        _host.FrameTime = 1f / 30f;
        Start(savedLevel: 2, auto: true);

        // The first window lasts 5 seconds: nothing is saved at 4.9, and at 5.1 the level goes
        // from 2 to 1.
        _host.StepSeconds(4.9f);
        Assert.Equal(0, _saves.Saves);
        _host.StepSeconds(0.2f);
        Assert.Equal(30f, _controller.avgFPS, 2);
        Assert.Equal(1, _record.QualitySettings);
        Assert.Equal(1, Quality.CurrentIndex);

        // The second window lasts 10 seconds and closes at about 15, inside the 15.1 reached here,
        // taking the level from 1 to 0.
        _host.StepSeconds(10f);
        Assert.Equal(0, _record.QualitySettings);
        Assert.Equal(new[] { 1, 0 }, _events);
        Assert.Equal(2, _saves.Saves);
    }

    [Fact]
    public void Frames_within_the_tolerance_never_step_and_every_window_still_saves()
    {
        // Fifty frames per second is above the limit of 45, so both windows that close within 16
        // seconds save without a step.
        _host.FrameTime = 1f / 50f;
        Start(savedLevel: 2, auto: true);

        _host.StepSeconds(16f);
        Assert.Equal(50f, _controller.avgFPS, 2);
        Assert.Equal(2, _record.QualitySettings);
        Assert.Equal(2, _saves.Saves);
        Assert.Empty(_events);
    }

    [Fact]
    public void Windows_follow_their_lengths_and_then_repeat_the_last_one()
    {
        Start(auto: true);
        var saves = new List<double>();
        // Rounding to whole seconds drops the fraction of a frame by which a window may overrun
        // its end.
        _saves.Saved += () => saves.Add(Math.Round(_host.Runtime.Clock.ElapsedTime));

        _host.StepSeconds(80f);
        // The gaps between saves are the window lengths: 5, 10, 30 and then 30 again.
        Assert.Equal(new[] { 5d, 15d, 45d, 75d }, saves);
    }

    [Fact]
    public void Game_time_drives_the_windows_so_a_stopped_clock_holds_them_and_a_fast_one_hurries_them()
    {
        Start(auto: true);
        _host.Runtime.Clock.TimeScale = 0f;
        _host.StepSeconds(20f);
        Assert.Equal(0, _saves.Saves);

        _host.Runtime.Clock.TimeScale = 2f;
        // At double speed 2.6 seconds of frames make 5.2 seconds of game time, just past the first
        // window of 5.
        _host.StepSeconds(2.6f);
        Assert.Equal(1, _saves.Saves);
    }

    [Fact]
    public void Frames_of_a_scene_load_are_not_counted()
    {
        Start(auto: true);
        var seen = new List<string>();
        // These handlers are added after the controller was constructed and initialised, and they
        // check that the flag has already changed when they run.
        _loader.OnLevelStartLoading += () => seen.Add($"start {_controller.IsRecorded}");
        _loader.OnLevelLoaded += () => seen.Add($"loaded {_controller.IsRecorded}");

        var load = _loader.LoadScene(1);
        Assert.True(_host.StepUntil(() => load.IsCompleted, 200));
        Assert.Equal(new[] { "start False", "loaded True" }, seen);
        Assert.True(_controller.IsRecorded);
    }

    [Fact]
    public void A_window_that_lay_wholly_inside_a_scene_load_counts_nothing_and_changes_nothing()
    {
        // Ten frames per second would force a step down if these frames were counted, so an
        // unchanged level shows that they were not.
        _host.FrameTime = 1f / 10f;
        // Automatic mode starts off so that no window opens before the screen is covered.
        Start(auto: false);
        // A load of a scene the build does not have starts and never ends: the screen stays covered.
        var load = _loader.LoadScene(7);
        Assert.True(_host.StepUntil(() => load.IsCompleted, 200));
        Assert.False(_controller.IsRecorded);
        // The windows begin only now, with recording already off. Those of 5 and 10 seconds close
        // within 15.05, which gives two saves but no average.
        _controller.EnableAutoSettings();
        _host.StepSeconds(15.05f);

        Assert.True(float.IsNaN(_controller.avgFPS));
        Assert.Equal(2, _record.QualitySettings);
        Assert.Equal(2, _saves.Saves);
        Assert.Empty(_events);
    }

    [Fact]
    public void Switching_automatic_mode_off_stops_the_windows_and_on_again_goes_on_from_the_window_reached()
    {
        Start(auto: true);
        _host.StepSeconds(5.1f);
        Assert.Equal(1, _controller.CheckFPSIndex);

        // The record and the controller are changed separately: the callback informs the
        // controller but is not relied on to write the record.
        _record.AutoGraphic = false;
        _controller.OnAutoQualitySettingsChanged(false);
        Assert.False(_controller.IsAutoSettingsRunning);
        _host.StepSeconds(60f);
        Assert.Equal(1, _saves.Saves);

        _record.AutoGraphic = true;
        _controller.OnAutoQualitySettingsChanged(true);
        // The window at index 1 starts afresh with its full 10 seconds, so 9.9 is too short and
        // 10.1 is enough. Going back to index 0 would have saved after 5.
        _host.StepSeconds(9.9f);
        Assert.Equal(1, _saves.Saves);
        _host.StepSeconds(0.2f);
        Assert.Equal(2, _saves.Saves);
    }

    /// <summary>Holds the one live "Settings" record and counts its saves.</summary>
    private sealed class FakeSaveLoadSystem(SettingsData settings) : ISaveLoadSystem
    {
        public int Saves { get; set; }
        public event Action? Saved;

        /// <summary>
        /// Hands out the live record itself, so what the controller writes shows in the test's
        /// field without a save. Another id gives null.
        /// </summary>
        public TData? GetData<TData>(string id) where TData : RootSaveData => id == SaveDataIds.SETTINGS ? settings as TData : null;

        public void Save<TData>(string id) where TData : RootSaveData
        {
            // A save of any other type or id fails the assertion instead of being counted.
            Assert.Equal((typeof(SettingsData), SaveDataIds.SETTINGS), (typeof(TData), id));
            Saves++;
            Saved?.Invoke();
        }

        /// <summary>
        /// Calls the controller is not expected to make throw, so a new dependence on them shows up
        /// at once.
        /// </summary>
        public void SaveAll() => throw new NotSupportedException();
        public void Load() => throw new NotSupportedException();
        public void ClearData<TData>(string id) where TData : RootSaveData, new() => throw new NotSupportedException();
        public void ClearAll() => throw new NotSupportedException();
    }

    /// <summary>
    /// Keeps every depth request in order, so tests can check the number of calls as well as their
    /// values.
    /// </summary>
    private sealed class FakeCamera : ICameraDepth
    {
        public List<bool> Calls { get; } = new();
        public void SetDepth(bool depth) => Calls.Add(depth);
    }
}
