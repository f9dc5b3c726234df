namespace Engine.Hosting;

/// <summary>
/// The state behind a static facade of the game (the sound controller, the analytics helper, the safe
/// area...), kept on the runtime current in the calling flow, so two runtimes in one process (tests running
/// side by side) never share it. Without a current runtime there is one detached state per type.
/// </summary>
public static class FacadeState
{
    /// <summary>The current runtime's <typeparamref name="T"/>, made on first use.</summary>
    public static T Current<T>() where T : class, new() => Of<T>(EngineRuntime.CurrentOrNull);

    /// <summary><paramref name="runtime"/>'s <typeparamref name="T"/>, made on first use; the detached one for null.</summary>
    public static T Of<T>(EngineRuntime? runtime) where T : class, new() =>
        runtime is null ? Detached<T>.Value : runtime.Services.GetOrAdd(() => new T());

    private static class Detached<T> where T : class, new()
    {
        public static readonly T Value = new();
    }
}
