/*
 * Pins down the order and number of lifecycle callbacks as objects are created, stepped, switched,
 * reparented and destroyed. Probes write "name.callback" entries into one journal per test, and a
 * headless host advances frames on demand, so a test acts, steps and then compares the journal.
 * Drain reads entries and removes them, while Of reads one probe's entries and leaves them in
 * place, which decides whether later assertions see earlier calls. Awake, OnEnable and OnDisable
 * arrive at once, whereas Start and the updates need a step.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class LifecycleTests
{
    private readonly List<string> _journal = new();
    private readonly HeadlessHost _host = new() { FrameTime = 0.02f };

    /// <summary>
    /// With the fixed step equal to the frame time, a normal frame holds exactly one FixedUpdate,
    /// which lets the tests list whole frames literally.
    /// </summary>
    public LifecycleTests() => _host.Runtime.Clock.FixedDeltaTime = 0.02f;

    [Fact]
    public void A_component_goes_through_its_whole_life_in_order()
    {
        var go = new GameObject("Hero");
        go.AddComponent(new Probe(_journal, "P"));
        Assert.Equal(["Awake", "OnEnable"], _journal.Drain("P"));

        _host.StepFrames(2);
        // Start appears once, ahead of the first FixedUpdate, and the second frame repeats just
        // the three update calls.
        Assert.Equal(["Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"], _journal.Drain("P"));

        go.SetActive(false);
        // This step runs while the object is inactive and must leave no entry; after reactivation
        // there is no second Start either.
        _host.Step();
        go.SetActive(true);
        _host.Step();
        Assert.Equal(["OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate"], _journal.Drain("P"));

        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        _host.Step();
        // Destroy waits for the end of the frame: the object still runs that frame, then goes.
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], _journal.Drain("P"));
        _host.StepFrames(3);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_before_any_of_its_updates()
    {
        var spawner = new GameObject("Spawner").AddComponent(new Probe(_journal, "S"));
        _host.Step();
        spawner.OnUpdate = () =>
        {
            // Clears itself first so that a second frame does not spawn another object.
            spawner.OnUpdate = null;
            new GameObject("Late").AddComponent(new Probe(_journal, "L"));
        };
        _journal.Clear();

        _host.StepFrames(2);

        // Two frames were stepped but one set of updates is expected: the newcomer wakes at once
        // inside the spawner's Update and gets its Start and first updates in the following frame.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], _journal.Of("L"));
    }

    [Fact]
    public void Start_runs_once_even_when_the_component_is_enabled_again()
    {
        var probe = new GameObject("G").AddComponent(new Probe(_journal, "P"));
        _host.Step();
        probe.Enabled = false;
        probe.Enabled = true;
        _host.Step();
        Assert.Single(_journal, "P.Start");
        // One update for each of the two steps; toggling Enabled between frames neither loses nor
        // adds one.
        Assert.Equal(2, probe.Updates);
    }

    /// <summary>
    /// Expected steps are frames · frame time · time scale / 0.02. For example 60 frames of 1/60 s
    /// make 1 s, or 50 steps, and 10 frames of 0.05 s make 0.5 s, or 25. A frame can therefore hold
    /// no fixed step or several.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 10, 25)]
    [InlineData(0.02f, 2f, 10, 20)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    public void FixedUpdate_runs_at_the_fixed_step_of_game_time(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        var probe = new GameObject("Body").AddComponent(new Probe(_journal, "P"));
        _host.Runtime.Clock.TimeScale = timeScale;

        _host.StepFrames(frames, frameTime);

        Assert.Equal(expectedSteps, probe.FixedUpdates);
        // Update follows frames, not game time, so it still runs each frame at time scale 0.
        Assert.Equal(frames, probe.Updates);
        if (expectedSteps > 0) Assert.Equal(0.02f, probe.LastFixedDelta);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        var probe = new GameObject("Body").AddComponent(new Probe(_journal, "P"));
        _host.Step(5f);
        // A five-second hitch is cut to the maximum frame time (1/3 s), not replayed as 250 steps.
        Assert.InRange(probe.FixedUpdates, 16, 17);
    }

    [Fact]
    public void Activation_propagates_down_the_tree_and_stops_at_objects_inactive_themselves()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        var grandchild = new GameObject("Grandchild", child.Transform);
        parent.AddComponent(new Probe(_journal, "P"));
        child.AddComponent(new Probe(_journal, "C"));
        grandchild.AddComponent(new Probe(_journal, "G"));
        // Drops the Awake and OnEnable entries from setup so that the comparisons below start with
        // the switch.
        _journal.Clear();

        parent.SetActive(false);
        // Parents are told before their children, both here and when enabling.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "G.OnDisable"], _journal.Drain());
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        // The child is already inactive through its parent, so clearing its own flag changes
        // nothing effective and must not call OnDisable twice.
        child.SetActive(false);
        Assert.Empty(_journal);

        parent.SetActive(true);
        // The child's own flag is now off, so activation stops there. The grandchild keeps its own
        // flag set but stays inactive in the hierarchy until the child is switched on.
        Assert.Equal(["P.OnEnable"], _journal.Drain());
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);

        child.SetActive(true);
        Assert.Equal(["C.OnEnable", "G.OnEnable"], _journal.Drain());
        Assert.True(grandchild.ActiveInHierarchy);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var item = new GameObject("Item");
        item.AddComponent(new Probe(_journal, "I"));
        _journal.Clear();

        // Effective activity depends on the new parent, so moving an object can trigger the same
        // callbacks as SetActive. No step is needed.
        item.Transform.SetParent(hidden.Transform);
        item.Transform.SetParent(null);

        Assert.Equal(["I.OnDisable", "I.OnEnable"], _journal.Drain());
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_first_activated()
    {
        var go = new GameObject("Pooled");
        // Must come before AddComponent: on an active object the probe would get Awake and
        // OnEnable straight away.
        go.SetActive(false);
        var probe = go.AddComponent(new Probe(_journal, "P"));
        _host.StepFrames(3);
        Assert.Empty(_journal);

        go.SetActive(true);
        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], _journal.Of("P"));
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void A_disabled_component_wakes_with_its_object_but_is_not_enabled()
    {
        var go = new GameObject("G");
        go.SetActive(false);
        var probe = go.AddComponent(new Probe(_journal, "P"));
        // Awake follows the object's activation, while OnEnable and Start also wait for the
        // component's own flag. Setting it off before SetActive(true) separates the two.
        probe.Enabled = false;
        go.SetActive(true);
        _host.Step();

        Assert.Equal(["Awake"], _journal.Of("P"));
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        _host.Step();
        // Of does not empty the journal, so the Awake listed here is the one already seen above,
        // not a second call.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], _journal.Of("P"));
    }

    [Fact]
    public void Destroyed_objects_and_their_components_report_so_and_leave_the_tree()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        var probe = child.AddComponent(new Probe(_journal, "C"));
        var keep = new GameObject("Keep", parent.Transform);
        _journal.Clear();

        // Takes effect within the call, unlike Destroy, so no step comes before the assertions.
        GameObject.DestroyImmediate(child);

        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        // The object can still be queried after destruction and answers null instead of returning
        // its old component.
        Assert.Null(child.GetComponent<Probe>());
        Assert.Equal([keep.Transform], parent.Transform.Children);
        Assert.Null(GameObject.Find("Child"));
        Assert.Same(keep, GameObject.Find("Keep"));
        Assert.Equal(["OnDisable", "OnDestroy"], _journal.Of("C"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_whole_tree_at_the_end_of_the_frame()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        parent.AddComponent(new Probe(_journal, "P"));
        child.AddComponent(new Probe(_journal, "C"));
        _host.Step();
        _journal.Clear();

        GameObject.Destroy(parent);
        // A repeated request in the same frame must collapse into one, as the single OnDestroy
        // below proves.
        GameObject.Destroy(parent);
        _host.Step();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Single(_journal, "P.OnDestroy");
        Assert.Single(_journal, "C.OnDestroy");
        Assert.DoesNotContain(parent, _host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroying_only_a_component_keeps_its_object()
    {
        var go = new GameObject("G");
        var probe = go.AddComponent(new Probe(_journal, "P"));
        GameObject.Destroy(probe);
        _host.Step();

        Assert.True(probe.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        // Toggling a destroyed component must not bring it back. The one update counted is from
        // the frame in which Destroy was requested.
        probe.Enabled = false;
        probe.Enabled = true;
        _host.Step();
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        _host.Runtime.Log.AddSink(log);
        var bad = new GameObject("Bad").AddComponent(new Probe(_journal, "B"));
        var good = new GameObject("Good").AddComponent(new Probe(_journal, "G"));
        // Throws on each update. Bad is added before Good, so an exception that escaped the loop
        // would keep Good from running.
        bad.OnUpdate = () => throw new InvalidOperationException("broken update");

        _host.StepFrames(2);

        Assert.Equal(2, good.Updates);
        // The failing component is not dropped after its first exception; it is called again in
        // the second frame.
        Assert.Equal(2, bad.Updates);
        Assert.True(log.Contains("broken update", Engine.Diagnostics.LogLevel.Exception));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_enabled_components_once()
    {
        var calls = new List<string>();
        new GameObject("App").AddComponent(new AppProbe(calls));
        var hidden = new GameObject("Hidden");
        hidden.AddComponent(new AppProbe(calls));
        hidden.SetActive(false);

        _host.Runtime.SetPaused(true);
        // Repeats the current state, so no second notification may follow; the doubled Quit below
        // tests the same rule.
        _host.Runtime.SetPaused(true);
        _host.Runtime.SetFocus(false);
        _host.Runtime.Quit();
        _host.Runtime.Quit();

        Assert.Equal(["Pause True", "Focus False", "Quit"], calls);
        Assert.True(_host.Runtime.IsQuitting);
    }

    /// <summary>
    /// Writes the argument along with the callback name, so the expected list checks the value
    /// passed as well as the count.
    /// </summary>
    private sealed class AppProbe(List<string> calls) : Component
    {
        protected internal override void OnApplicationPause(bool paused) => calls.Add($"Pause {paused}");
        protected internal override void OnApplicationFocus(bool focused) => calls.Add($"Focus {focused}");
        protected internal override void OnApplicationQuit() => calls.Add("Quit");
    }
}
