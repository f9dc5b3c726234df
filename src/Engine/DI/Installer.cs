using Engine.Scenes;

namespace Engine.DI;

/// <summary>
/// Adds bindings to one container when that container is built. An installer may sit on a context's object
/// (its fields then point at the scene instances it binds) or be made in code; it needs no object to install.
/// </summary>
public abstract class Installer : Component
{
    private DiContainer? _container;

    /// <summary>The container being filled; set before <see cref="InstallBindings"/> runs.</summary>
    protected DiContainer Container => _container ?? throw new InvalidOperationException($"{GetType().Name} is not installing into a container.");

    public abstract void InstallBindings();

    internal void InstallInto(DiContainer container)
    {
        _container = container;
        InstallBindings();
    }
}
