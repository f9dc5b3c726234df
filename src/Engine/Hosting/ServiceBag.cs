namespace Engine.Hosting;

/// <summary>
/// The engine modules of one runtime (tweens, UI, physics, input, audio...), one instance per type.
/// A module attaches itself here so the runtime needs no field for each of them.
/// </summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"The engine module {typeof(T).Name} is not set up in this runtime.");

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Find<T>() is { } existing) return existing;
        var made = create();
        Set(made);
        return made;
    }

    /// <summary>
    /// As <see cref="GetOrAdd{T}(Func{T})"/>, with what the factory needs passed in: a static factory captures
    /// nothing, so a module looked up many times a frame costs no allocation.
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (Find<T>() is { } existing) return existing;
        var made = create(state);
        Set(made);
        return made;
    }
}
