/*
 * Turns a type into a cached injection plan by reflection, then follows it to construct objects
 * and fill their marked members. The container's registrations and Instantiate go through Create,
 * which runs Construct and then InjectMembers; Inject calls InjectMembers alone, and
 * InstantiateComponent calls the two halves itself, attaching the component in between. Both
 * halves get each value from TryResolve, which asks the caller's extra arguments first and the
 * Autofac context second. Resolving a dependency can re-enter Create on the same thread, so the
 * types under creation are kept per thread, and each level adds its own type to a failure passing
 * through.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Autofac;
using Autofac.Core;

namespace Engine.DI;

/// <summary>
/// Constructor and member injection by reflection, one code path for bound types, <c>Instantiate</c> and <c>Inject</c>.
/// Members are filled base class first: fields and properties marked [Inject], then [Inject] methods.
/// Every dependency is resolved through the Autofac context of the request, so the error of a missing
/// one can be rebuilt with the chain of types that needed it.
/// </summary>
internal static class Injector
{
    /// <summary>
    /// DeclaredOnly makes reflection return one class level at a time, so private members of base
    /// classes are found and no inherited member is listed twice.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    // The types being created on this thread, innermost last: names the loop when Autofac reports a cycle.
    [ThreadStatic] private static List<Type>? _creating;

    /// <summary>Creates <paramref name="type"/> with constructor injection, then injects its members.</summary>
    public static object Create(Type type, IComponentContext context, ExtraArgs? extras = null)
    {
        // A thread-static field gets no initialiser on later threads, so the list is made on each
        // thread's first use.
        var creating = _creating ??= new List<Type>();
        creating.Add(type);
        try
        {
            // The one ExtraArgs object serves both calls, so an argument the constructor took is
            // no longer offered to the members. The type stays listed during member injection too,
            // which lets a loop through a field be named.
            var instance = Construct(type, context, extras);
            InjectMembers(instance, context, extras);
            return instance;
        }
        finally
        {
            // Runs on failure as well; a type left behind would make a later, unrelated error look
            // like a cycle.
            creating.RemoveAt(creating.Count - 1);
        }
    }

    /// <summary>Only the constructor; members are left for <see cref="InjectMembers"/>.</summary>
    public static object Construct(Type type, IComponentContext context, ExtraArgs? extras)
    {
        var plan = PlanOf(type);
        // The problem is raised here and not while planning, so an existing object whose class has
        // no usable constructor can still have its members injected.
        if (plan.Constructor is null)
            throw InjectionException.Failed($"Cannot create {InjectionException.NameOf(type)}, as {plan.ConstructorProblem}");
        var args = ResolveArguments(plan.ConstructorParameters, type, context, extras);
        try
        {
            return plan.Constructor.Invoke(args);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the constructor threw; the inner exception is the one worth
            // reporting.
            throw Thrown(e.InnerException!, $"Creating {InjectionException.NameOf(type)} failed");
        }
    }

    public static void InjectMembers(object target, IComponentContext context, ExtraArgs? extras = null)
    {
        var type = target.GetType();
        var plan = PlanOf(type);
        // An optional member that nothing serves is not set at all, so the value its initialiser
        // or constructor gave it stays.
        foreach (var member in plan.Members)
            if (TryResolve(member.Dependency, type, context, extras, out var value))
                member.Set(target, value);
        // Runs after the members of all levels are set, so even a base class's [Inject] method can
        // rely on a derived class's injected fields.
        foreach (var method in plan.Methods)
        {
            var args = ResolveArguments(method.Parameters, type, context, extras);
            try
            {
                method.Method.Invoke(target, args);
            }
            catch (TargetInvocationException e)
            {
                throw Thrown(e.InnerException!, $"{InjectionException.NameOf(type)}.{method.Method.Name} failed");
            }
        }
    }

    private static object?[] ResolveArguments(Dependency[] parameters, Type owner, IComponentContext context, ExtraArgs? extras)
    {
        var args = new object?[parameters.Length];
        // Goes left to right, which decides which parameter gets an extra argument when several
        // fit.
        for (int i = 0; i < parameters.Length; i++)
            args[i] = TryResolve(parameters[i], owner, context, extras, out var value) ? value : parameters[i].Default;
        return args;
    }

    /// <summary>
    /// Returns false only for an unserved optional dependency; an unserved required one throws.
    /// </summary>
    private static bool TryResolve(Dependency dependency, Type owner, IComponentContext context, ExtraArgs? extras, out object? value)
    {
        if (extras is not null && extras.TryTake(dependency.Type, out value)) return true;
        try
        {
            if (context.TryResolve(dependency.Type, out value)) return true;
        }
        catch (Exception e) when (InjectionException.FindIn(e) is { } ours)
        {
            // Each level adds its owner on the way out. If Bar lacks IFoo and Baz needs Bar, the
            // dependents grow from [Bar] to [Bar, Baz]. This catch must come first, because
            // Autofac may have wrapped our exception in its own type.
            throw ours.Via(owner);
        }
        catch (DependencyResolutionException e)
        {
            throw (CycleTo(dependency.Type) ?? InjectionException.Failed($"Resolving {InjectionException.NameOf(dependency.Type)} failed", InjectionException.Innermost(e))).Via(owner);
        }
        if (dependency.Optional) return false;
        throw InjectionException.NotBound(dependency.Type).Via(owner);
    }

    /// <summary>Autofac refused a request; if a type under creation serves it, that is the loop to name.</summary>
    private static InjectionException? CycleTo(Type requested)
    {
        var creating = _creating;
        if (creating is null) return null;
        // Finds the outermost type under creation that fits the request; types before it are not
        // part of the loop. With [X, A, B] under creation and B asking for A, start is 1 and the
        // text reads A -> B -> A.
        int start = creating.FindIndex(requested.IsAssignableFrom);
        if (start < 0) return null;
        var loop = creating.Skip(start).Append(creating[start]).Select(InjectionException.NameOf);
        return InjectionException.Failed($"Circular dependency {string.Join(" -> ", loop)}");
    }

    /// <summary>
    /// An injection failure raised inside the constructor or method passes unchanged, keeping its
    /// own chain; anything else is wrapped with the problem text.
    /// </summary>
    private static InjectionException Thrown(Exception inner, string problem) =>
        inner as InjectionException ?? InjectionException.Failed(problem, inner);

    /// <summary>
    /// Threads racing on a new type may each compute a plan, but one is kept for all. A plan that
    /// throws is not cached, so the error recurs on each use.
    /// </summary>
    private static Plan PlanOf(Type type) => Plans.GetOrAdd(type, Plan.Of);

    /// <summary>
    /// The caller's arguments for one object, used up as they are matched. Dependencies created
    /// along the way are made by their registrations without them.
    /// </summary>
    internal sealed class ExtraArgs
    {
        private readonly List<object> _left;

        public ExtraArgs(object[] args)
        {
            if (args.Any(a => a is null)) throw new ArgumentException("Extra arguments are matched by their type, so none may be null.", nameof(args));
            _left = args.ToList();
        }

        /// <summary>
        /// Takes the first remaining argument that fits and removes it, so each is used once. With
        /// [5, 7], the first int parameter gets 5 and the second 7.
        /// </summary>
        public bool TryTake(Type type, out object? value)
        {
            int index = _left.FindIndex(type.IsInstanceOfType);
            value = index < 0 ? null : _left[index];
            if (index >= 0) _left.RemoveAt(index);
            return index >= 0;
        }

        /// <summary>
        /// Call after the last injection step, since members may still take what the constructor
        /// left.
        /// </summary>
        public void ThrowIfLeft(Type owner)
        {
            if (_left.Count == 0) return;
            var names = string.Join(", ", _left.Select(a => InjectionException.NameOf(a.GetType())));
            throw InjectionException.Failed($"{InjectionException.NameOf(owner)} took no parameter for the extra arguments {names}");
        }
    }

    private readonly record struct Dependency(Type Type, bool Optional, object? Default)
    {
        /// <summary>
        /// A parameter with a default value counts as optional even without [Inject]: an unserved
        /// "int size = 3" receives 3. One marked optional without a default gets null, which
        /// reflection turns into the zero value for a value type.
        /// </summary>
        public static Dependency Of(ParameterInfo p) =>
            new(p.ParameterType, p.HasDefaultValue || p.GetCustomAttribute<InjectAttribute>()?.Optional == true, p.HasDefaultValue ? p.DefaultValue : null);
    }

    private sealed record MemberSlot(Dependency Dependency, Action<object, object?> Set);

    private sealed record MethodSlot(MethodInfo Method, Dependency[] Parameters);

    private sealed class Plan
    {
        public ConstructorInfo? Constructor { get; private init; }
        public string? ConstructorProblem { get; private init; }
        public Dependency[] ConstructorParameters { get; private init; } = [];
        public List<MemberSlot> Members { get; } = new();
        public List<MethodSlot> Methods { get; } = new();

        public static Plan Of(Type type)
        {
            var (constructor, problem) = PickConstructor(type);
            var plan = new Plan
            {
                Constructor = constructor,
                ConstructorProblem = problem,
                ConstructorParameters = constructor?.GetParameters().Select(Dependency.Of).ToArray() ?? [],
            };

            // Pushed from the derived class up, so enumerating the stack yields the base class
            // first; enumeration does not empty it, which lets both loops below use it.
            var levels = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) levels.Push(t);
            foreach (var level in levels)
            {
                foreach (var field in level.GetFields(Declared))
                    if (field.GetCustomAttribute<InjectAttribute>() is { } a)
                        plan.Members.Add(new MemberSlot(new Dependency(field.FieldType, a.Optional, null), field.SetValue));
                foreach (var property in level.GetProperties(Declared))
                    if (property.GetCustomAttribute<InjectAttribute>() is { } a)
                    {
                        // Accepts a private setter. A property without any setter fails the whole
                        // plan, so the type can be neither created nor injected.
                        var setter = property.GetSetMethod(nonPublic: true)
                            ?? throw new InvalidOperationException($"{type.Name}.{property.Name} is marked [Inject] but has no setter.");
                        plan.Members.Add(new MemberSlot(new Dependency(property.PropertyType, a.Optional, null), (o, v) => setter.Invoke(o, [v])));
                    }
            }
            foreach (var level in levels)
                foreach (var method in level.GetMethods(Declared))
                    if (method.IsDefined(typeof(InjectAttribute)))
                        plan.Methods.Add(new MethodSlot(method, method.GetParameters().Select(Dependency.Of).ToArray()));
            return plan;
        }

        private static (ConstructorInfo?, string?) PickConstructor(Type type)
        {
            if (type.IsInterface || type.IsAbstract) return (null, "it is abstract");
            var all = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
            var marked = all.Where(c => c.IsDefined(typeof(InjectAttribute))).ToArray();
            // Arms are tried in order: one marked constructor wins however many others exist, and
            // a lone public one needs no mark. Only public constructors are counted, so a mark on
            // a private one has no effect.
            return (marked.Length, all.Length) switch
            {
                (1, _) => (marked[0], null),
                ( > 1, _) => (null, "it marks several constructors [Inject]"),
                (_, 1) => (all[0], null),
                (_, 0) => (null, "it has no public constructor"),
                _ => (null, "it has several public constructors and none is marked [Inject]"),
            };
        }
    }
}
