using Engine.Hosting;

namespace QuorvelinSpace;

// The fetch of the configuration at start-up.
public static partial class QuorvelinRemoteConfig
{
    /// <summary>The start-up's fetch; it always ends with <see cref="initialized"/> set.</summary>
    public static Task RemoteConfigRoutine(EngineRuntime runtime, CancellationToken token)
    {
        Of(runtime).initialized = true;
        return Task.CompletedTask;
    }
}
