using System.Runtime.ExceptionServices;
using Autofac;
using Autofac.Builder;
using Autofac.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.DI;

/// <summary>
/// The injection container: bindings made by installers, served by an Autofac lifetime scope.
/// A root container is the application-wide one; <see cref="CreateChild"/> makes a child (a scene's) that
/// sees every binding of its parents, its own bindings taking precedence.
///
/// Order of <see cref="Build"/>:
/// <list type="number">
/// <item>The bindings go into Autofac: a root's into a container, a child's into a lifetime scope of its parent
/// with registrations of its own. Instances are registered as they are, owned by whoever made them.</item>
/// <item>Eager bindings (<c>NonLazy</c>), in binding order: a class is created (constructor, then members);
/// an instance is injected.</item>
/// <item>Every other instance binding (a scene instance), in binding order, is injected.</item>
/// <item>The objects queued with <see cref="QueueForInject"/> (a scene's components), in queue order, are injected.</item>
/// <item><see cref="IInitializable.Initialize"/>, once per object, on every binding served under
/// <see cref="IInitializable"/>, in binding order; a lazy one is created at this point. A type bound under
/// its own type only is never initialised, whatever it implements.</item>
/// </list>
/// Later, lazy bindings are created on their first request; a single one once per container that binds it.
/// When two bindings of one container serve the same type, the later one serves it.
/// The build passes inject an object at most once. <see cref="Dispose"/> disposes the children, then what
/// this container created for its bindings; never its instances, nor what <c>Instantiate</c> made (the caller owns those).
/// </summary>
public sealed class DiContainer : IDisposable
{
    private readonly List<Binding> _bindings = new();
    private readonly List<object> _queued = new();
    private readonly List<DiContainer> _children = new();
    private readonly HashSet<object> _injected = new(ReferenceEqualityComparer.Instance);
    private ILifetimeScope? _scope;
    private bool _initializePending;

    /// <summary>A root container, open for bindings until <see cref="Build"/>.</summary>
    public DiContainer()
    {
    }

    private DiContainer(DiContainer parent) => Parent = parent;

    public DiContainer? Parent { get; }
    public bool IsBuilt => _scope is not null;
    public bool IsDisposed { get; private set; }

    /// <summary>What this container's own bindings are, in binding order (its parents' are not listed).</summary>
    public IReadOnlyList<BindingInfo> Bindings => _bindings.Select(b => b.Describe()).ToArray();

    /// <summary>Binds <typeparamref name="T"/> under its own type only; served by itself unless <c>To</c> says otherwise.</summary>
    public BindingBuilder Bind<T>() => Bind(typeof(T));

    public BindingBuilder Bind(Type type) => Add([type], type);

    /// <summary>Binds <typeparamref name="T"/> under its own type and every interface it implements.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<T>() => Add([typeof(T), .. typeof(T).GetInterfaces()], typeof(T));

    /// <summary>Binds <typeparamref name="T"/> under every interface it implements, not under its own type.</summary>
    public BindingBuilder BindInterfacesTo<T>()
    {
        var interfaces = typeof(T).GetInterfaces();
        if (interfaces.Length == 0) throw new ArgumentException($"{typeof(T).Name} implements no interface.");
        return Add(interfaces, typeof(T));
    }

    /// <summary>Runs the installer's bindings into this container now.</summary>
    public void Install(Installer installer)
    {
        ThrowIfBuilt();
        installer.InstallInto(this);
    }

    /// <summary>An object that <see cref="Build"/> injects after the instance bindings, before the Initialize pass.</summary>
    public void QueueForInject(object instance)
    {
        ThrowIfBuilt();
        _queued.Add(instance);
    }

    /// <summary>A child container, open for bindings; build it after this one. It is disposed with this one.</summary>
    public DiContainer CreateChild()
    {
        ThrowIfDisposed();
        var child = new DiContainer(this);
        _children.Add(child);
        return child;
    }

    public void Build() => Build(initialize: true);

    /// <summary>
    /// Builds the container; with <paramref name="initialize"/> false the Initialize pass waits for
    /// <see cref="RunInitializePass"/>, so a scene's objects can wake between injection and initialisation.
    /// </summary>
    public void Build(bool initialize) => FrameSlices.RunToEnd(BuildInSteps(initialize));

    /// <summary>
    /// <see cref="Build(bool)"/> cut into steps (see <see cref="FrameSlices"/>): the Autofac build, then each
    /// eager binding, each injected instance and each queued object is a step of its own. Nothing is built
    /// until the steps run; the container counts as built from the first step on.
    /// </summary>
    public IEnumerable<object?> BuildInSteps(bool initialize)
    {
        ThrowIfBuilt();
        if (Parent is { IsBuilt: false }) throw new InvalidOperationException("Build the parent container before its child.");
        foreach (var binding in _bindings)
            if (binding.Instance is null && (binding.Implementation.IsAbstract || binding.Implementation.IsInterface))
                throw new InvalidOperationException($"Nothing serves {binding}: bind it To a class or FromInstance.");

        if (Parent is null)
        {
            var builder = new ContainerBuilder();
            Register(builder);
            _scope = builder.Build();
        }
        else
        {
            _scope = Parent._scope!.BeginLifetimeScope(Register);
        }

        // Eager bindings are resolved here rather than through Autofac's AutoActivate: the scope must exist first
        // (an eager object may use its container at once), the order must be the binding order, and the errors ours.
        yield return null;
        foreach (var binding in _bindings.Where(b => b.Eager).ToArray())
        {
            if (binding.Instance is { } instance) InjectOnce(instance);
            else ResolveBinding(binding);
            yield return null;
        }
        foreach (var binding in _bindings.ToArray())
        {
            if (binding.Instance is not { } instance) continue;
            InjectOnce(instance);
            yield return null;
        }
        foreach (var queued in _queued.ToArray())
        {
            InjectOnce(queued);
            yield return null;
        }
        _queued.Clear();

        _initializePending = true;
        if (initialize) RunInitializePass();
    }

    /// <summary>Calls Initialize on the initialisable bindings, in binding order; once per container.</summary>
    public void RunInitializePass()
    {
        ScopeOrThrow();
        if (!_initializePending) throw new InvalidOperationException("The Initialize pass of this container has run already.");
        _initializePending = false;
        var initialised = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var binding in _bindings.Where(b => b.Initializable))
            if (ResolveBinding(binding) is IInitializable initializable && initialised.Add(initializable))
                initializable.Initialize();
    }

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type type) => TryResolve(type) ?? throw InjectionException.NotBound(type);

    /// <summary>The bound object, or null when nothing visible binds <typeparamref name="T"/> (a bound one that cannot be made still throws).</summary>
    public T? TryResolve<T>() where T : class => (T?)TryResolve(typeof(T));

    public object? TryResolve(Type type)
    {
        var scope = ScopeOrThrow();
        return Guard(type, () => scope.TryResolve(type, out var value) ? value : null);
    }

    /// <summary>Fills the [Inject] fields and properties of <paramref name="instance"/>, then calls its [Inject] methods.</summary>
    public void Inject(object instance) => Injector.InjectMembers(instance, ScopeOrThrow());

    /// <summary>Injects every component of the object and its descendants, parents first.</summary>
    public void InjectGameObject(GameObject gameObject)
    {
        foreach (var component in Tree(gameObject)) Inject(component);
    }

    /// <summary>
    /// Creates a plain class with constructor and member injection; <paramref name="extraArgs"/> are given, by type,
    /// to the parameters and members they fit, before the container is asked. The caller owns the result.
    /// </summary>
    public T Instantiate<T>(params object[] extraArgs) => (T)Instantiate(typeof(T), extraArgs);

    public object Instantiate(Type type, params object[] extraArgs)
    {
        if (typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is a component: use InstantiateComponent.", nameof(type));
        var extras = new Injector.ExtraArgs(extraArgs);
        var made = Injector.Create(type, ScopeOrThrow(), extras);
        extras.ThrowIfLeft(type);
        return made;
    }

    /// <summary>Creates the component, attaches it to <paramref name="gameObject"/> and injects it; Awake and OnEnable run after that.</summary>
    public T InstantiateComponent<T>(GameObject gameObject, params object[] extraArgs) where T : Component
    {
        var scope = ScopeOrThrow();
        var extras = new Injector.ExtraArgs(extraArgs);
        var component = (T)Injector.Construct(typeof(T), scope, extras);
        gameObject.AddComponent(component, activate: false);
        try
        {
            Injector.InjectMembers(component, scope, extras);
            extras.ThrowIfLeft(typeof(T));
        }
        catch
        {
            GameObject.DestroyImmediate(component);
            throw;
        }
        if (gameObject.ActiveInHierarchy) component.RunActivate();
        return component;
    }

    /// <summary>
    /// Builds the template's tree under an inactive staging object, injects every component of it (parents first),
    /// then moves it under <paramref name="parent"/> (or to the scene root), where Awake and OnEnable run.
    /// A failed injection destroys the half-made tree before any of its components woke.
    /// </summary>
    public GameObject InstantiateTemplate(Template template, Transform? parent = null)
    {
        ScopeOrThrow();
        var runtime = parent?.GameObject.Runtime ?? EngineRuntime.Current;
        var staging = new GameObject(runtime, "[Injection staging]");
        staging.SetActive(false);
        try
        {
            var root = template.Instantiate(staging.Transform);
            InjectGameObject(root);
            root.Transform.SetParent(parent, worldPositionStays: false);
            return root;
        }
        finally
        {
            GameObject.DestroyImmediate(staging);
        }
    }

    /// <summary>As <see cref="InstantiateTemplate(Template, Transform?)"/>, returning the root's component of type <typeparamref name="T"/>.</summary>
    public T InstantiateTemplate<T>(Template template, Transform? parent = null) where T : class =>
        InstantiateTemplate(template, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var child in _children.ToArray()) child.Dispose();
        Parent?._children.Remove(this);
        _scope?.Dispose();
    }

    internal void ThrowIfBuilt()
    {
        ThrowIfDisposed();
        if (IsBuilt) throw new InvalidOperationException("The container is built; its bindings are closed.");
    }

    internal static IEnumerable<Component> Tree(GameObject root) =>
        root.SelfAndDescendants().SelectMany(go => go.Components.ToArray());

    private BindingBuilder Add(Type[] services, Type implementation)
    {
        ThrowIfBuilt();
        var binding = new Binding(services, implementation);
        _bindings.Add(binding);
        return new BindingBuilder(this, binding);
    }

    private void Register(ContainerBuilder builder)
    {
        builder.RegisterInstance(this).ExternallyOwned();
        foreach (var binding in _bindings)
        {
            // Each binding is also keyed by itself, so the build passes resolve exactly that binding.
            if (binding.Instance is { } instance)
            {
                builder.RegisterInstance(instance).As([.. binding.Services]).Keyed(binding, typeof(object)).ExternallyOwned();
                continue;
            }
            var implementation = binding.Implementation;
            var registration = RegistrationBuilder
                .ForDelegate(implementation, (context, _) => Injector.Create(implementation, context))
                .As([.. binding.Services])
                .Keyed(binding, typeof(object));
            if (binding.Single) registration.SingleInstance();
            else registration.InstancePerDependency();
            builder.RegisterCallback(registry => RegistrationBuilder.RegisterSingleComponent(registry, registration));
        }
    }

    private object ResolveBinding(Binding binding)
    {
        var scope = ScopeOrThrow();
        return Guard(binding.Implementation, () => scope.ResolveKeyed(binding, typeof(object)))!;
    }

    private void InjectOnce(object instance)
    {
        if (_injected.Add(instance)) Inject(instance);
    }

    /// <summary>Autofac wraps what our activators throw; hand the caller our own exception with its chain instead.</summary>
    private static object? Guard(Type requested, Func<object?> resolve)
    {
        try
        {
            return resolve();
        }
        catch (Exception e) when (e is not InjectionException && InjectionException.FindIn(e) is { } ours)
        {
            ExceptionDispatchInfo.Capture(ours).Throw();
            throw;
        }
        catch (DependencyResolutionException e)
        {
            throw InjectionException.Failed($"Resolving {InjectionException.NameOf(requested)} failed", InjectionException.Innermost(e));
        }
    }

    private ILifetimeScope ScopeOrThrow()
    {
        ThrowIfDisposed();
        return _scope ?? throw new InvalidOperationException("The container is not built yet.");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
