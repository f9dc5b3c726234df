/*
 * Checks how exceptions become app_exception events: the size limit on one record, the merging of
 * repeats, and the batching by time. Exceptions are held in QuorvelinDebug.Pending, and a batch
 * leaves when an exception arrives after enough game time has passed, not when the time itself
 * runs out. The tests therefore step the host's clock and then log another exception to push the
 * earlier ones out.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.Tests.Publisher;

public class ExceptionReporterTests
{
    /// <summary>
    /// The scene is kept whole, the message gets what is left of 9000, and the stack trace gets the
    /// rest. With 10, 8000 and 5000 the stack trace keeps 9000 - 10 - 8000 = 990; with a message of
    /// 9500 it keeps 0 and the message 8990. A scene of 9500 leaves both at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 200, 100, 200)]
    [InlineData(10, 8000, 5000, 8000, 990)]
    [InlineData(10, 9500, 5000, 8990, 0)]
    [InlineData(10, 8990, 5, 8990, 0)]
    [InlineData(9500, 10, 10, 0, 0)]
    [InlineData(0, 4000, 5000, 4000, 5000)]
    public void Scene_message_and_stack_trace_keep_to_9000_characters_cutting_the_stack_trace_first(int scene, int message, int stack, int keptMessage, int keptStack)
    {
        var record = QuorvelinDebug.MakeRecord(new string('s', scene), new string('m', message), new string('t', stack));

        Assert.Equal((scene, keptMessage, keptStack), (record.scene.Length, record.exception.Length, record.stackTrace.Length));
    }

    [Fact]
    public void The_same_exception_fifty_times_then_another_six_seconds_later_give_one_batch_of_two_events()
    {
        var world = new EventsWorld();
        QuorvelinDebug.Listen(world.Runtime);
        world.Host.StepSeconds(1f);

        // The repeats end at 1 + 50 × 0.05 = 3.5 seconds of game time, before a batch is due, and
        // are held as one entry.
        for (int i = 0; i < 50; i++)
        {
            Quorvelin.LogException("InvalidOperationException: a", "at A()");
            world.Host.StepSeconds(0.05f);
        }
        Assert.Empty(world.Events.Events);
        world.Host.StepSeconds(6f);
        Quorvelin.LogException("NullReferenceException: b", "at B()");
        Quorvelin.LogException("NullReferenceException: c", "at C()");

        var sent = world.Events.Named("app_exception").Select(e => JsonDocument.Parse(JsonDocument.Parse(e.RecordJson).RootElement.GetProperty("context").GetString()!).RootElement)
            .Select(r => r.GetProperty("exception").GetString()!).ToArray();
        Assert.Equal(["InvalidOperationException: a", "NullReferenceException: b"], sent);
        // The batch left with b, which restarted the wait, so c is still held.
        Assert.Single(QuorvelinDebug.Pending);
    }

    [Fact]
    public void An_exception_in_the_first_five_seconds_waits_for_a_later_one_and_its_record_names_the_scene()
    {
        var world = new EventsWorld();
        world.Runtime.Scenes.Register(0, "Stage", _ => { });
        world.Runtime.Scenes.LoadSceneAsync(0);
        world.Host.StepSeconds(1f);

        Quorvelin.LogException("first", "trace");
        Assert.Empty(world.Events.Events);
        // Time alone sends nothing: at 6 seconds the first exception goes out only because the
        // second arrives, and both leave in the order logged.
        world.Host.StepSeconds(5f);
        Quorvelin.LogException("second", "");

        var contexts = world.Events.Named("app_exception").Select(e => JsonDocument.Parse(e.RecordJson).RootElement.GetProperty("context").GetString()!).ToArray();
        Assert.Equal(["{\"scene\":\"Stage\",\"exception\":\"first\",\"stackTrace\":\"trace\"}", "{\"scene\":\"Stage\",\"exception\":\"second\",\"stackTrace\":\"\"}"], contexts);
    }

    [Fact]
    public void Exceptions_of_the_log_are_reported_and_errors_and_warnings_are_not_and_a_batch_before_init_is_lost()
    {
        var world = new EventsWorld(initialized: false);
        QuorvelinDebug.Listen(world.Runtime);
        world.Host.StepSeconds(6f);
        // The wait is already over, so this batch is let go at once while the layer is
        // uninitialised. It is dropped, not kept for later.
        world.Log.Exception(new InvalidOperationException("lost before init"));
        world.Core.initialized = true;
        world.Host.StepSeconds(6f);

        world.Log.Error("an error");
        world.Log.Warning("a warning");
        try
        {
            // It is really thrown because an exception that was only constructed has no stack
            // trace, and the trace is checked for this method's name below.
            throw new InvalidOperationException("reported");
        }
        catch (InvalidOperationException e)
        {
            world.Log.Exception(e, "Tap handler failed");
        }
        QuorvelinDebug.StopListening(world.Runtime);
        // With the wait over again, the next exception would be sent at once if it were still
        // heard. Context accepts exactly one app_exception, so that would fail the test.
        world.Host.StepSeconds(6f);
        world.Log.Exception(new InvalidOperationException("not heard"));

        var record = JsonDocument.Parse(world.Context("app_exception")).RootElement;
        Assert.Equal("Tap handler failed: System.InvalidOperationException: reported", record.GetProperty("exception").GetString());
        Assert.Contains(nameof(Exceptions_of_the_log_are_reported_and_errors_and_warnings_are_not_and_a_batch_before_init_is_lost), record.GetProperty("stackTrace").GetString(), StringComparison.Ordinal);
    }
}
