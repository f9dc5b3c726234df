using Engine.Async;
using Engine.Scenes;

namespace Pooling;

public static class Extensions
{
    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time, unless
    /// <paramref name="owner"/> has been destroyed by then; the returned task is the wait.
    /// </summary>
    public static Task DelayedInvoke(this Component owner, float delay, Action callback)
    {
        var task = WaitAndDo(owner, delay, callback);
        task.Forget();
        return task;
    }

    private static async Task WaitAndDo(Component owner, float delay, Action callback)
    {
        await owner.Runtime.Async.Delay(delay);
        if (!owner.IsDestroyed) callback();
    }

    /// <summary>Every concrete class of the loaded assemblies that can be used as a <typeparamref name="T"/>.</summary>
    public static Type[] GetTypesImplementingInterface<T>()
    {
        var wanted = typeof(T);
        return AppDomain.CurrentDomain.GetAssemblies()
            .SelectMany(LoadableTypes)
            .Where(t => t.IsClass && !t.IsAbstract && wanted.IsAssignableFrom(t))
            .ToArray();
    }

    private static IEnumerable<Type> LoadableTypes(System.Reflection.Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
