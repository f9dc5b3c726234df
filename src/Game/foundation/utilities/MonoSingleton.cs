using Engine.Hosting;
using Engine.Scenes;

/// <summary>
/// A scene component of which the game uses one instance, reached through <see cref="Instance"/>.
/// The last component of the type to be created becomes the instance; nothing clears it when that
/// component is destroyed. A subclass that overrides Awake calls this one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    // Kept on the current runtime: each run has its own scenes and so its own instance.
    private sealed class Holder
    {
        public T? Instance;
    }

    protected static T? instance
    {
        get => FacadeState.Current<Holder>().Instance;
        set => FacadeState.Current<Holder>().Instance = value;
    }

    /// <summary>The instance; when there is none yet, the first active one in the loaded scenes, else null and an error.</summary>
    public static T? Instance
    {
        get
        {
            if (instance is null)
            {
                instance = FindInLoadedScenes();
                if (instance is null) EngineRuntime.CurrentOrNull?.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} MonoSingleton is null", typeof(T).Name));
            }
            return instance;
        }
    }

    protected override void Awake() => instance = (T)this;

    private static T? FindInLoadedScenes()
    {
        var scenes = EngineRuntime.CurrentOrNull?.Scenes;
        if (scenes is null) return null;
        foreach (var scene in new[] { scenes.ActiveScene, scenes.PersistentScene })
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }
}
