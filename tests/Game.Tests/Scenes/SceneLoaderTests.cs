/*
 * Checks how SceneLoader orders a scene change around the fader: fade in if needed, start event,
 * scene build, loaded event, then fade out. The constructor prepares a started, persistent fader
 * and three registered scenes, and BuildLoader wires the loader through a container as its
 * consumers would get it. Loads and unloads return tasks that progress only while the host is
 * stepped, so each test starts one and then steps. Scene builders and event handlers write to the
 * shared _log, whose order is the evidence.
 */
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;

namespace Game.Tests.Scenes;

public class SceneLoaderTests
{
    private readonly HeadlessHost _host = new();
    private readonly SceneFaderController _fader;
    private readonly FaderBlackScreenAnimation _look;
    private readonly List<string> _log = new();

    public SceneLoaderTests()
    {
        var root = new GameObject("SceneFader");
        root.SetActive(false);
        SceneFaderController.AddTouchBlocking(root);
        _fader = root.AddComponent<SceneFaderController>();
        _look = new GameObject("Look", root.Transform).AddComponent<FaderBlackScreenAnimation>();
        _fader.androidFader = _look;
        // The fader must outlive the scene it was created in, otherwise a load would destroy the
        // object that covers it.
        GameObject.DontDestroyOnLoad(root);
        root.SetActive(true);
        // The start scene logs nothing, so _log holds only scenes built by a load and the lines
        // that a test adds.
        _host.Runtime.Scenes.Register(0, "Start", _ => { });
        _host.Runtime.Scenes.Register(1, "Stage", scene => _log.Add($"built {scene.Name}"));
        _host.Runtime.Scenes.Register(2, "Other", scene => _log.Add($"built {scene.Name}"));
        // Runs the fader's first frame; from here on it is shown, and tests that need it hidden
        // must hide it.
        _host.Step();
    }

    private SceneLoader BuildLoader()
    {
        var container = new DiContainer();
        container.Bind<SceneFaderController>().FromInstance(_fader);
        container.Bind<Engine.Scenes.SceneManager>().FromInstance(Engine.Hosting.EngineRuntime.Current.Scenes);
        // Bound under its own type alone, so the container creates the loader but doesn't call
        // Initialize on it.
        container.Bind<SceneLoader>().AsSingle().NonLazy();
        container.Build();
        return container.Resolve<SceneLoader>();
    }

    [Fact]
    public void Unloading_the_scenes_tears_the_loaded_scene_down_at_the_next_frame_and_keeps_the_persistent_tree()
    {
        var loader = BuildLoader();
        _ = loader.LoadScene(1);
        _host.StepFrames(5);
        var stage = _host.Runtime.Scenes.ActiveScene;
        var prop = new GameObject("Prop");
        Assert.Same(stage, prop.Scene);

        var unloading = loader.UnloadScenes();
        // The call only requests the unload; the teardown needs the frames stepped below.
        Assert.False(unloading.IsCompleted);
        _host.StepFrames(2);

        Assert.True(unloading.IsCompleted);
        Assert.False(stage.IsLoaded);
        Assert.True(prop.IsDestroyed);
        Assert.NotSame(stage, _host.Runtime.Scenes.ActiveScene);
        // One scene is still loaded, and the check above shows it isn't the old one, so the unload
        // leaves a replacement active.
        Assert.Equal(1, _host.Runtime.Scenes.LoadedSceneCount);
        Assert.False(_fader.IsDestroyed);
    }

    [Fact]
    public void The_container_never_initialises_the_loader_bound_under_its_own_type()
    {
        var loader = BuildLoader();
        Assert.Equal(0, loader.LevelsCount);

        loader.Initialize();
        // Three scenes are registered but the count is 2.
        Assert.Equal(2, loader.LevelsCount);
    }

    [Fact]
    public void With_the_fader_already_shown_the_load_starts_at_the_first_update_after_the_call()
    {
        var loader = BuildLoader();
        // Frame numbers are taken relative to the call, so the frames already stepped don't
        // matter.
        long called = _host.Runtime.Clock.FrameCount;
        loader.OnLevelStartLoading += () => _log.Add($"start loading at +{_host.Runtime.Clock.FrameCount - called} alpha={_look.content.Alpha}");
        loader.OnLevelLoaded += () => _log.Add($"loaded scene {loader.CurrentScene} shown={_fader.Shown}");

        var load = loader.LoadScene(1);
        _host.StepUntil(() => load.IsCompleted, 20);

        Assert.True(load.IsCompletedSuccessfully);
        // The scene is built between the two events, and the fader is still shown when the second
        // one is raised.
        Assert.Equal(["start loading at +1 alpha=1", "built Stage", "loaded scene 1 shown=True"], _log);
        Assert.Equal(1, _host.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_fade_out_starts_after_the_loaded_event_and_the_load_completes_before_it_ends()
    {
        var loader = BuildLoader();
        // An alpha of -1 can't occur, so it would reveal that the event was never raised.
        float alphaAtLoaded = -1f;
        loader.OnLevelLoaded += () => alphaAtLoaded = _look.content.Alpha;

        var load = loader.LoadScene(2);
        _host.StepUntil(() => load.IsCompleted, 20);

        Assert.Equal(1f, alphaAtLoaded);
        Assert.True(_fader.Shown);
        _host.Step();
        Assert.InRange(_look.content.Alpha, 0.01f, 0.99f);
        Assert.True(_host.StepUntil(() => !_fader.Shown, 60));
        Assert.Equal(2, loader.CurrentScene);
    }

    [Fact]
    public void A_hidden_fader_fades_in_before_the_load_begins()
    {
        var loader = BuildLoader();
        _fader.HideImmediately();
        long called = _host.Runtime.Clock.FrameCount;
        long startedAt = -1;
        loader.OnLevelStartLoading += () => startedAt = _host.Runtime.Clock.FrameCount - called;

        var load = loader.LoadScene(1);
        _host.StepUntil(() => load.IsCompleted, 100);

        Assert.True(load.IsCompletedSuccessfully);
        // The fade in takes 30 frames, and the range allows up to two more for the hand-over to
        // the load.
        Assert.InRange(startedAt, 30, 32);
    }
}
