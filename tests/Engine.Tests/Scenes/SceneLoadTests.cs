/*
 * Exercises scene loading, unloading, the persistent scene and quitting through a scene manager
 * with two registered scenes. Registration ties a build index and name to a callback that creates
 * the objects, and a load request waits for the next step before that callback runs. The Load
 * helper wraps request, step and completion check, so each call to it costs exactly one frame,
 * which the update counts rely on. Probes share a journal that shows which objects were disabled,
 * destroyed or left alone.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class SceneLoadTests
{
    private readonly List<string> _journal = new();
    private readonly HeadlessHost _host = new();
    private SceneManager Scenes => _host.Runtime.Scenes;

    public SceneLoadTests()
    {
        Scenes.Register(0, "Boot", _ => new GameObject("BootThing").AddComponent(new Probe(_journal, "Boot")));
        Scenes.Register(1, "Stage", _ =>
        {
            var root = new GameObject("Station");
            root.AddComponent(new Probe(_journal, "Station"));
            new GameObject("Slot", root.Transform).AddComponent(new Probe(_journal, "Slot"));
            var parked = new GameObject("Parked", root.Transform);
            parked.AddComponent(new Probe(_journal, "Parked"));
            // Parked is switched off after its probe was added, so the probe has already woken.
            // Spare below is switched off first, so its probe never wakes. The unload test depends
            // on this difference.
            parked.SetActive(false);
            var spare = new GameObject("Spare", root.Transform);
            spare.SetActive(false);
            spare.AddComponent(new Probe(_journal, "Spare"));
        });
    }

    private Scene Load(int index)
    {
        var op = Scenes.LoadSceneAsync(index);
        Assert.False(op.IsDone);
        _host.Step();
        Assert.True(op.IsDone);
        // Reading Result cannot block here, because the operation has just been checked as done.
        return op.Task.Result;
    }

    [Fact]
    public void A_load_starts_on_the_next_frame_and_builds_the_scene_by_build_index()
    {
        var op = Scenes.LoadSceneAsync(1);
        // Nothing is built inside the request itself, although IsLoading is already true.
        Assert.Null(GameObject.Find("Station"));
        Assert.True(Scenes.IsLoading);

        _host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, Scenes.ActiveScene.BuildIndex);
        Assert.Equal("Stage", Scenes.ActiveScene.Name);
        Assert.Same(Scenes.ActiveScene, GameObject.Find("Slot")!.Scene);
        // Objects built by the load get their Start in that same frame.
        Assert.Contains("Slot.Start", _journal);
        // Index 7 was not registered, and the error comes from the call rather than from the later
        // frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadSceneAsync(7));
    }

    [Fact]
    public void Unloading_disables_and_destroys_every_object_and_its_handlers_stop()
    {
        var stage = Load(1);
        var station = GameObject.Find("Station")!;
        var listener = station.AddComponent(new FocusListener());
        // Inactive objects have to be included, or the probes on Parked and Spare would escape the
        // destruction check. Collected before the unload, while the tree can still be walked.
        var probes = stage.RootObjects.SelectMany(r => r.GetComponentsInChildren<Probe>(includeInactive: true)).ToArray();
        _journal.Clear();

        var boot = Load(0);

        Assert.False(stage.IsLoaded);
        Assert.Same(boot, Scenes.ActiveScene);
        Assert.True(station.IsDestroyed);
        Assert.All(probes, p => Assert.True(p.IsDestroyed));
        Assert.Equal(["OnDisable", "OnDestroy"], _journal.Of("Station"));
        Assert.Equal(["OnDisable", "OnDestroy"], _journal.Of("Slot"));
        // Disabled before the unload: destroyed without a second OnDisable.
        Assert.Equal(["OnDestroy"], _journal.Of("Parked"));
        // Never active, so never awoken: nothing to undo.
        Assert.Empty(_journal.Of("Spare"));

        int updates = probes[0].Updates;
        _host.Runtime.SetFocus(false);
        _host.StepFrames(3);
        Assert.Equal(updates, probes[0].Updates);
        // The listener unsubscribes in OnDisable, so zero calls shows that unloading ran that
        // callback before focus changed.
        Assert.Equal(0, listener.Calls);
        // The one left is the probe of the Boot scene.
        Assert.Equal(1, _host.Runtime.EnabledComponentCount);
    }

    [Fact]
    public void The_persistent_tree_survives_single_mode_loads_untouched()
    {
        Load(0);
        var keeper = new GameObject("Keeper");
        var keeperProbe = keeper.AddComponent(new Probe(_journal, "Keeper"));
        new GameObject("Child", keeper.Transform).AddComponent(new Probe(_journal, "Child"));
        GameObject.DontDestroyOnLoad(keeper);
        _host.Step();
        _journal.Clear();

        Load(1);
        Load(0);
        Load(1);

        Assert.False(keeper.IsDestroyed);
        Assert.Same(Scenes.PersistentScene, keeper.Scene);
        Assert.Same(Scenes.PersistentScene, keeper.Transform.GetChild(0).GameObject.Scene);
        // Three loads are three frames. FixedUpdate is filtered out because this class leaves the
        // clock's settings alone and does not rely on how many fixed steps a frame holds.
        Assert.Equal(["Update", "LateUpdate", "Update", "LateUpdate", "Update", "LateUpdate"],
            _journal.Of("Keeper").Where(c => c != "FixedUpdate"));
        Assert.Equal(3, _journal.Of("Child").Count(c => c == "Update"));
        // One update from the step before the journal was cleared plus three from the loads.
        Assert.Equal(4, keeperProbe.Updates);
        // The sequence leaves the Boot scene twice; Take(2) looks at the first departure.
        Assert.Equal(["Boot.OnDisable", "Boot.OnDestroy"], _journal.Where(e => e.StartsWith("Boot.OnD", StringComparison.Ordinal)).Take(2));
    }

    [Fact]
    public void Objects_made_by_a_component_of_the_new_scene_belong_to_it_and_go_with_it()
    {
        // The spawner creates its object in Start, after the build callback has returned, and
        // names no scene for it. Ownership must therefore come from the scene being active at that
        // moment.
        Scenes.Register(2, "Spawning", _ => new GameObject("Spawner").AddComponent(new SpawnOnStart()));
        var scene = Load(2);
        var spawned = GameObject.Find("Spawned")!;
        Assert.Same(scene, spawned.Scene);

        Load(0);
        Assert.True(spawned.IsDestroyed);
    }

    [Fact]
    public void Quitting_tears_down_the_persistent_tree_as_well()
    {
        Load(0);
        var keeper = new GameObject("Keeper");
        keeper.AddComponent(new Probe(_journal, "Keeper"));
        GameObject.DontDestroyOnLoad(keeper);
        _journal.Clear();

        // No step follows, so the teardown has to finish inside Quit.
        _host.Runtime.Quit();

        Assert.True(keeper.IsDestroyed);
        Assert.Equal(["OnDisable", "OnDestroy"], _journal.Of("Keeper"));
        Assert.Equal(["OnDisable", "OnDestroy"], _journal.Of("Boot"));
        Assert.Equal(0, _host.Runtime.EnabledComponentCount);
    }

    [Fact]
    public void A_scene_whose_build_throws_is_logged_and_the_load_still_completes()
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        _host.Runtime.Log.AddSink(log);
        Scenes.Register(3, "Broken", _ => throw new InvalidOperationException("missing layout"));

        // Load itself asserts completion, so a build exception that left the operation pending
        // would fail there.
        var scene = Load(3);

        Assert.Equal("Broken", scene.Name);
        Assert.True(log.Contains("missing layout"));
    }

    private sealed class FocusListener : Component
    {
        public int Calls { get; private set; }
        /// <summary>
        /// Subscribing and unsubscribing are paired on enable and disable; without the second half
        /// the platform event would keep calling a destroyed component.
        /// </summary>
        protected override void OnEnable() => Runtime.Platform.FocusChanged += Count;
        protected override void OnDisable() => Runtime.Platform.FocusChanged -= Count;
        private void Count(bool focused) => Calls++;
    }

    private sealed class SpawnOnStart : Component
    {
        protected override void Start() => _ = new GameObject("Spawned");
    }
}
