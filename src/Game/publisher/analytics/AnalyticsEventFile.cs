using Engine.Hosting;
using Engine.Storage;

namespace QuorvelinSpace;

/// <summary>
/// Puts the events file behind the desktop bridge's event call of a run that has a data folder, unless the run
/// gave the bridge a sink of its own (tests keep their events in a list). One file sink a runtime.
/// </summary>
public static class AnalyticsEventFile
{
    private sealed class State
    {
        public EventFileSink? Sink;
    }

    /// <summary>The runtime's events file, once attached.</summary>
    public static EventFileSink? Of(EngineRuntime runtime) => FacadeState.Of<State>(runtime).Sink;

    public static void Attach(EngineRuntime runtime)
    {
        if (QuorvelinPlatformManager.Of(runtime) is not DesktopQuorvelinPlatform { EventSink: null } desktop) return;
        if (runtime.Services.Find<AppPaths>() is not { } paths) return;
        var state = FacadeState.Of<State>(runtime);
        state.Sink ??= new EventFileSink(paths.PersistentDataPath, runtime.Log, runtime.Platform);
        desktop.EventSink = state.Sink.Write;
    }
}
