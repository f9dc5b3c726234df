/*
 * Covers small shared helpers that do not depend on each other: constants, saved value types, show
 * and hide extensions, shuffling, singletons, level counting and delayed calls. Tests that touch
 * scene objects, logs or time create a runtime or host first, because the helpers work on the
 * current one. Bare nested types at the end serve as components, singletons and save data.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Nrbf;

namespace Game.Tests.Utilities;

public class UtilitiesTests
{
    [Fact]
    public void Constant_holders_hold_the_names_the_content_uses()
    {
        Assert.Equal("Player", ObjectTags.Player);
        Assert.Equal("Idle", Animations.Idle);
        Assert.Equal("_EmissionColor", MaterialProperties.Emission);
        // GetFields without flags returns public fields only, so this says that the type exposes
        // none.
        Assert.Empty(typeof(GameResources).GetFields());
    }

    [Fact]
    public void Serialisable_values_copy_the_engine_values_and_the_save_format_stores_them()
    {
        var holder = new ValuesHolder
        {
            Position = new Vector3Serializable(new Vector3(1, 2, 3)),
            Point = new Vector2Serializable(new Vector2(4, 5)),
            Tint = new ColorSerializable(new Color(0.1f, 0.2f, 0.3f, 0.4f)),
            Turn = new QuaternionSerializable(new Quaternion(0, 0.5f, 0, 0.5f)),
        };
        // The catalog is given the holder and the four value types it refers to; writer and reader
        // share it.
        var catalog = new SaveTypeCatalog([typeof(ValuesHolder), typeof(Vector3Serializable), typeof(Vector2Serializable), typeof(ColorSerializable), typeof(QuaternionSerializable)]);

        var read = (ValuesHolder)new SaveGraphReader(catalog).Read(new SaveGraphWriter(catalog).Write(holder));

        Assert.Equal(new Vector3(1, 2, 3), read.Position!.ToVector3());
        // Despite its name, ToVector3 on the two-part value is compared with a Vector2.
        Assert.Equal(new Vector2(4, 5), read.Point!.ToVector3());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), read.Tint!.ToColor());
        Assert.Equal(new Quaternion(0, 0.5f, 0, 0.5f), read.Turn!.ToQuaternion());
        // Pins the stored member names and their order; renaming a field would change what the
        // save format writes.
        Assert.Equal(["x", "y", "z", "w"], catalog.ClassOf(typeof(QuaternionSerializable)).MemberNames);
        Assert.Equal(["r", "g", "b", "a"], catalog.ClassOf(typeof(ColorSerializable)).MemberNames);
    }

    [Fact]
    public void Show_and_hide_act_on_the_scene_object_and_a_null_receiver_fails()
    {
        _ = new EngineRuntime();
        var go = new GameObject("panel");
        var component = go.AddComponent<Marker>();

        // On a component the helper switches the whole object that owns it, which is why the
        // object's own flag is checked.
        component.SetInactive();
        Assert.False(go.ActiveSelf);
        component.SetActive();
        Assert.True(go.ActiveSelf);
        go.SetInactive();
        Assert.False(go.ActiveSelf);
        go.SetActive();
        Assert.True(go.ActiveSelf);
        // The casts pick the overload. An extension method can be called on null, so the helper
        // itself has to reject it with ArgumentNullException.
        Assert.Throws<ArgumentNullException>(() => ((Component)null!).SetActive());
        Assert.Throws<ArgumentNullException>(() => ((GameObject)null!).SetInactive());
    }

    [Fact]
    public void Shuffle_permutes_in_place_and_reaches_every_order()
    {
        var empty = new List<int>();
        var single = new List<int> { 7 };
        Assert.Same(empty, empty.Shuffle());
        Assert.Equal([7], single.Shuffle());

        // Three items have 3! = 6 orders. With an even shuffle the chance that 600 tries miss one
        // is about 6 × (5/6)^600, which is practically nil.
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            Assert.Same(list, list.Shuffle());
            // Order returns a sorted sequence and leaves the list alone, so this shows no item was
            // lost or doubled while the line below still records the shuffled order.
            Assert.Equal([1, 2, 3], list.Order());
            seen.Add(string.Join(",", list));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void MonoSingleton_is_the_last_one_created_and_a_missing_one_logs_its_type()
    {
        var log = new MemoryLogSink();
        var runtime = new EngineRuntime();
        // The sink has to be attached before Instance is read, since that read is what logs the
        // error.
        runtime.Log.AddSink(log);

        Assert.Null(NeverCreated.Instance);
        Assert.True(log.Contains("NeverCreated MonoSingleton is null", LogLevel.Error));

        var first = new GameObject("a").AddComponent<Director>();
        Assert.Same(first, Director.Instance);
        var second = new GameObject("b").AddComponent<Director>();
        Assert.Same(second, Director.Instance);
        GameObject.DestroyImmediate(second.GameObject);
        Assert.Same(second, Director.Instance); // kept after destruction
    }

    [Fact]
    public void Analytics_helper_counts_a_level_only_between_start_and_completion()
    {
        var log = new MemoryLogSink();
        var runtime = new EngineRuntime();
        runtime.Log.AddSink(log);
        var preferences = PreferencesStore.InMemory();
        // A fresh in-memory store holds no saved level, so the count begins at 1.
        AnalyticsHelper.Preferences = preferences;
        AnalyticsHelper.FailLevel(); // whatever an earlier test left started

        Assert.Equal(1, AnalyticsHelper.GetCurrentLevelIndex());
        Assert.Equal("Level_1", AnalyticsHelper.GetCurrentLevelName());
        // No level is open, so this neither raises the index nor logs anything.
        AnalyticsHelper.CompleteLevel();
        Assert.Equal(1, AnalyticsHelper.GetCurrentLevelIndex());

        AnalyticsHelper.StartLevel();
        AnalyticsHelper.CompleteLevel();
        // The call above already closed the level, so a second completion is ignored and the index
        // stays at 2 instead of reaching 3.
        AnalyticsHelper.CompleteLevel();
        Assert.Equal(2, preferences.GetInt("AH_GA_Level"));
        Assert.Equal("Level_2", AnalyticsHelper.GetCurrentLevelName());

        AnalyticsHelper.StartLevel();
        // Failing closes the level without raising the index, so the completion that follows has
        // nothing to count.
        AnalyticsHelper.FailLevel();
        AnalyticsHelper.CompleteLevel();
        Assert.Equal(2, AnalyticsHelper.GetCurrentLevelIndex());

        // Exactly four messages: the ignored completions must not appear.
        Assert.Equal(["Analytics - StartLevel:1", "Analytics - CompleteLevel:1", "Analytics - StartLevel:2", "Analytics - FailLevel:2"],
            log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void A_delayed_call_waits_scaled_game_time_and_ends_with_its_host()
    {
        var host = new HeadlessHost();
        var component = new GameObject("window").AddComponent<Marker>();
        int calls = 0;

        CoroutineTemplate.WaitAndDoCoroutine(component, 1f, () => calls++);
        // With the time scale at zero, two seconds of steps use up none of the one-second delay.
        host.Runtime.Clock.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal(0, calls);
        host.Runtime.Clock.TimeScale = 1f;
        host.StepSeconds(0.9f);
        Assert.Equal(0, calls);
        // Together with the 0.9 s before it this makes 1.1 s of scaled time, just past the delay.
        host.StepSeconds(0.2f);
        Assert.Equal(1, calls);

        var stopped = CoroutineTemplate.WaitAndDoCoroutine(component, 0.5f, () => calls++);
        stopped.Stop();
        // This call is not stopped by hand; destroying the object that hosts it must end it.
        var ended = CoroutineTemplate.WaitAndDoCoroutine(component, 0.5f, () => calls++);
        GameObject.DestroyImmediate(component.GameObject);
        // Twice the delay of 0.5 s, so either call would have fired by now had it survived.
        host.StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.False(ended.Coroutine!.IsRunning);
    }

    [Fact]
    public void A_routine_handle_that_was_never_started_stops_as_nothing_and_a_copy_does_not_start()
    {
        var host = new HeadlessHost();
        var component = new GameObject("holder").AddComponent<Marker>();
        int runs = 0;
        // The body counts its runs, so the zero below proves that neither creating nor copying the
        // handle ran it.
        var item = new CoroutineItem(component, _ => { runs++; return Task.CompletedTask; }, start: false);

        item.Stop();
        Assert.Null(item.Coroutine);
        // The copy takes over the owner and the routine but no running coroutine; it needs its own
        // Start.
        var copy = new CoroutineItem(item);
        Assert.Null(copy.Coroutine);
        Assert.Equal(0, runs);
        copy.Start();
        host.Step();
        Assert.Equal(1, runs);
        Assert.NotNull(copy.Coroutine);
    }

    /// <summary>
    /// An empty component, for helpers that need one to act on or to host a routine.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private sealed class Director : MonoSingleton<Director>
    {
    }

    /// <summary>
    /// Must never be added to an object, or the check for a missing instance would find one.
    /// </summary>
    private sealed class NeverCreated : MonoSingleton<NeverCreated>
    {
    }

    private sealed class ValuesHolder : RootSaveData
    {
        public Vector3Serializable? Position;
        public Vector2Serializable? Point;
        public ColorSerializable? Tint;
        public QuaternionSerializable? Turn;
    }
}
