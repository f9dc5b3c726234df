using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Engine.Hosting;

/// <summary>
/// Reports the exceptions that reach the engine's log as the custom event <c>app_exception</c>. Each distinct
/// exception waits once in a pending list; the list goes out as a batch when an exception arrives more than 5 s of
/// unscaled time after the last batch, so a burst of the same fault costs one event. No timer sends it.
/// </summary>
public static class QuorvelinDebug
{
    public const string EventName = "app_exception";
    public const int MaxLength = 9000;
    public const float BatchSeconds = 5f;

    /// <summary>One exception as reported: the scene it happened in, the log's message and the stack trace.</summary>
    public sealed class ReportedException
    {
        public string scene { get; set; } = "";
        public string exception { get; set; } = "";
        public string stackTrace { get; set; } = "";
    }

    private sealed class ReporterState
    {
        public readonly List<ReportedException> _exceptionList = new();
        public float _lastEventTimestamp;
        public Action<LogEntry>? Listener;
    }

    /// <summary>The pending records of the current runtime, oldest first.</summary>
    public static IReadOnlyList<ReportedException> Pending => FacadeState.Current<ReporterState>()._exceptionList;

    /// <summary>Starts listening to <paramref name="runtime"/>'s log (once; a second call keeps the first listener).</summary>
    public static void Listen(EngineRuntime runtime)
    {
        var state = FacadeState.Of<ReporterState>(runtime);
        if (state.Listener is not null) return;
        state.Listener = entry => OnLogged(runtime, entry);
        runtime.Log.MessageLogged += state.Listener;
    }

    public static void StopListening(EngineRuntime runtime)
    {
        var state = FacadeState.Of<ReporterState>(runtime);
        if (state.Listener is null) return;
        runtime.Log.MessageLogged -= state.Listener;
        state.Listener = null;
    }

    // Only the main thread's entries: the list is the main thread's alone.
    private static void OnLogged(EngineRuntime runtime, LogEntry entry)
    {
        if (entry.Level != LogLevel.Exception || !runtime.Context.IsMainThread) return;
        string message = entry.Message ?? "";
        // The log's message of an exception ends with its stack trace; the record keeps that apart.
        int lineEnd = message.IndexOfAny(['\r', '\n']);
        string condition = lineEnd < 0 ? message : message[..lineEnd];
        LogCallback(condition, entry.Exception?.StackTrace ?? "", LogLevel.Exception);
    }

    /// <summary>Takes one log entry: exceptions only, capped, kept once while pending, and sent in a batch when due.</summary>
    public static void LogCallback(string? condition, string? stackTrace, LogLevel type)
    {
        if (type != LogLevel.Exception) return;
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var state = FacadeState.Of<ReporterState>(runtime);
        var record = MakeRecord(runtime.Scenes.ActiveScene?.Name ?? "", condition ?? "", stackTrace ?? "");
        if (!state._exceptionList.Exists(r => r.scene == record.scene && r.exception == record.exception && r.stackTrace == record.stackTrace))
            state._exceptionList.Add(record);

        float now = (float)runtime.Clock.UnscaledTime;
        if (now - state._lastEventTimestamp <= BatchSeconds) return;
        state._lastEventTimestamp = now;
        var batch = state._exceptionList.ToArray();
        state._exceptionList.Clear();
        foreach (var pending in batch)
        {
            try
            {
                Quorvelin.SendEvent(EventName, JsonSerializer.Serialize(pending, ReportJson.Writer.ReportedException));
            }
            catch (Exception e)
            {
                // An error, not an exception entry: the reporter must not report its own failure to itself.
                runtime.Log.Error("[Quorvelin] app_exception could not be sent: " + e.Message);
            }
        }
    }

    /// <summary>
    /// The record, with scene, message and stack trace together at most <see cref="MaxLength"/> characters: the
    /// stack trace is cut first, then the message, never the scene.
    /// </summary>
    public static ReportedException MakeRecord(string scene, string condition, string stackTrace)
    {
        if (scene.Length + condition.Length + stackTrace.Length > MaxLength)
        {
            int budget = MaxLength - scene.Length;
            if (budget - condition.Length <= 0)
            {
                condition = condition[..Math.Max(budget, 0)];
                stackTrace = "";
            }
            else stackTrace = stackTrace[..(budget - condition.Length)];
        }
        return new ReportedException { scene = scene, exception = condition, stackTrace = stackTrace };
    }
}

[JsonSerializable(typeof(QuorvelinDebug.ReportedException))]
internal sealed partial class ReportJson : JsonSerializerContext
{
    /// <summary>Keeps the quotes of messages and stack traces readable (\" rather than \u0022).</summary>
    public static readonly ReportJson Writer = new(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
