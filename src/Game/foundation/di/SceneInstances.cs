using Engine.DI;

namespace Installers;

internal static class SceneInstances
{
    /// <summary>The scene instance an installer's field points at; a missing one is a fault of the scene data.</summary>
    public static T Required<T>(T? instance, Installer installer) where T : class =>
        instance ?? throw new InvalidOperationException($"{installer.GetType().Name} has no {typeof(T).Name} set in its scene.");
}
