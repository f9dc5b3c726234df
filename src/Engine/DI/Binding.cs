namespace Engine.DI;

/// <summary>One binding of a container: the types it serves, what serves them and how long that lives.</summary>
internal sealed class Binding
{
    public Binding(IReadOnlyList<Type> services, Type implementation)
    {
        Services = services;
        Implementation = implementation;
    }

    public IReadOnlyList<Type> Services { get; }
    public Type Implementation { get; set; }

    /// <summary>The scene instance (or any existing object) that serves the binding; never created.</summary>
    public object? Instance { get; set; }

    public bool Single { get; set; }
    public bool Eager { get; set; }

    /// <summary>Bound under <see cref="IInitializable"/> (by "self and interfaces" or by name), so the container initialises it.</summary>
    public bool Initializable => Services.Contains(typeof(IInitializable));

    public override string ToString() => string.Join(", ", Services.Select(InjectionException.NameOf));

    public BindingInfo Describe() => new(Services, Implementation, Single, Eager, Instance);
}

/// <summary>
/// One binding as a container holds it, for checks and diagnostics: the types it serves, the class that
/// serves them, single or not, eager or not, and the scene instance when it is bound to one.
/// </summary>
public sealed record BindingInfo(IReadOnlyList<Type> Services, Type Implementation, bool Single, bool Eager, object? Instance)
{
    public bool IsInstance => Instance is not null;

    public override string ToString() =>
        $"{string.Join(", ", Services.Select(InjectionException.NameOf))} -> {InjectionException.NameOf(Implementation)}"
        + (IsInstance ? " (instance)" : Single ? " (single)" : " (transient)") + (Eager ? " eager" : "");
}

/// <summary>
/// Fluent set-up of one binding: <c>Bind&lt;IFoo&gt;().To&lt;Foo&gt;().AsSingle().NonLazy()</c>.
/// Without <see cref="AsSingle"/> every request gets a new object (transient); an instance binding is always single.
/// </summary>
public sealed class BindingBuilder
{
    private readonly DiContainer _container;
    private readonly Binding _binding;

    internal BindingBuilder(DiContainer container, Binding binding)
    {
        _container = container;
        _binding = binding;
    }

    /// <summary>Requests are served with an instance of <typeparamref name="TImpl"/>.</summary>
    public BindingBuilder To<TImpl>() => To(typeof(TImpl));

    public BindingBuilder To(Type implementation)
    {
        _container.ThrowIfBuilt();
        if (implementation.IsAbstract || implementation.IsInterface)
            throw new ArgumentException($"{implementation.Name} is abstract; bind {_binding} to a class.", nameof(implementation));
        foreach (var service in _binding.Services)
            if (!service.IsAssignableFrom(implementation))
                throw new ArgumentException($"{implementation.Name} cannot serve {service.Name}.", nameof(implementation));
        _binding.Implementation = implementation;
        return this;
    }

    /// <summary>Requests are served with an existing object (a scene instance): injected once when the container is built, never created.</summary>
    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _container.ThrowIfBuilt();
        foreach (var service in _binding.Services)
            if (!service.IsInstanceOfType(instance))
                throw new ArgumentException($"{instance.GetType().Name} cannot serve {service.Name}.", nameof(instance));
        _binding.Instance = instance;
        _binding.Implementation = instance.GetType();
        _binding.Single = true;
        return this;
    }

    /// <summary>One object for every request of this container.</summary>
    public BindingBuilder AsSingle()
    {
        _container.ThrowIfBuilt();
        _binding.Single = true;
        return this;
    }

    /// <summary>A new object for every request.</summary>
    public BindingBuilder AsTransient()
    {
        _container.ThrowIfBuilt();
        if (_binding.Instance is not null) throw new InvalidOperationException($"{_binding} is bound to an instance, which is always single.");
        _binding.Single = false;
        return this;
    }

    /// <summary>Eager: created (or, for an instance, injected) while the container is built, in binding order.</summary>
    public BindingBuilder NonLazy()
    {
        _container.ThrowIfBuilt();
        _binding.Eager = true;
        return this;
    }
}
