namespace Engine.DI;

/// <summary>
/// Marks what the container fills: a field or property it sets, a method it calls with resolved arguments
/// (typically <c>Construct</c>), or the constructor to use when a class has several.
/// A required dependency that is not bound is an error; an optional one is left as it is.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    public bool Optional { get; init; }
}
