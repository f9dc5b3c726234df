namespace Engine.DI;

/// <summary>
/// Start-up entry point: a container calls <see cref="Initialize"/> once, after all of its objects are injected,
/// on every object bound "self and interfaces" (or under <see cref="IInitializable"/>), in binding order.
/// An object bound under its own type only is never initialised by the container.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
