namespace Engine.DI;

/// <summary>
/// A dependency could not be provided. The message names what failed and the chain of types that needed it,
/// nearest first: "Type IFoo is not bound, and is a dependency of Bar (via Baz)."
/// </summary>
public sealed class InjectionException : Exception
{
    private readonly string _problem;
    private readonly string? _detail;

    private InjectionException(string problem, string? detail, Type? missingType, IReadOnlyList<Type> dependents, Exception? inner)
        : base(Format(problem, detail, missingType is not null, dependents), inner)
    {
        _problem = problem;
        _detail = detail;
        MissingType = missingType;
        Dependents = dependents;
    }

    /// <summary>The type that no visible binding serves, when that is the fault.</summary>
    public Type? MissingType { get; }

    /// <summary>The types that needed the failing one: the nearest first, the requested one last.</summary>
    public IReadOnlyList<Type> Dependents { get; }

    internal static InjectionException NotBound(Type type) =>
        new($"Type {NameOf(type)} is not bound", null, type, [], null);

    /// <summary>Anything else: a constructor or inject method threw, a cycle, a type that cannot be created.</summary>
    internal static InjectionException Failed(string problem, Exception? inner = null) =>
        new(problem, inner?.Message, null, [], inner);

    /// <summary>The same fault, seen from one step further out: <paramref name="dependent"/> needed the failing type.</summary>
    internal InjectionException Via(Type dependent) =>
        new(_problem, _detail, MissingType, [.. Dependents, dependent], InnerException);

    /// <summary>Our own exception inside what Autofac wrapped around it, if any.</summary>
    internal static InjectionException? FindIn(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is InjectionException ours) return ours;
        return null;
    }

    internal static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }

    internal static string NameOf(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", type.GetGenericArguments().Select(NameOf))}>";
    }

    private static string Format(string problem, string? detail, bool notBound, IReadOnlyList<Type> dependents)
    {
        var text = problem;
        if (dependents.Count > 0)
        {
            var via = dependents.Count > 1 ? $" (via {string.Join(", ", dependents.Skip(1).Select(NameOf))})" : "";
            text += notBound
                ? $", and is a dependency of {NameOf(dependents[0])}{via}"
                : $", needed by {NameOf(dependents[0])}{via}";
        }
        return detail is null ? text + "." : $"{text}: {detail}";
    }
}
