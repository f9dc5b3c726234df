using Engine.Async;
using Engine.Content;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Ravnix.SaveLoadSystem;

namespace Installers;

/// <summary>
/// What the engine itself gives the game: the log, the clock, the scenes, the async waits, the platform
/// (screen, vibration switch), the pointer and keyboard, the data folders, the preferences, the storage
/// status (whether files can be written) and the content by resource path. Installed first into the
/// application-wide container; game code asks the container for these and never reaches into the runtime for them.
/// </summary>
public sealed class EngineInstaller : Installer
{
    private readonly EngineRuntime _runtime;

    public EngineInstaller(EngineRuntime runtime, AppPaths paths, IContentLoader content, PreferencesStore preferences)
    {
        _runtime = runtime;
        Paths = paths;
        Content = content;
        Preferences = preferences;
    }

    public AppPaths Paths { get; }
    public IContentLoader Content { get; }
    public PreferencesStore Preferences { get; }

    /// <summary>
    /// The engine services a host set up in <paramref name="runtime"/> (data folders, content, preferences);
    /// a host that left one out is a fault of the host, said in plain words.
    /// </summary>
    public static EngineInstaller FromRuntime(EngineRuntime runtime) => new(runtime,
        runtime.Services.Find<AppPaths>() ?? throw new InvalidOperationException("The runtime has no data folders (AppPaths); the host sets them up before the game starts."),
        runtime.Services.Find<IContentLoader>() ?? throw new InvalidOperationException("The runtime has no content loader; the host sets one up before the game starts."),
        runtime.Services.Find<PreferencesStore>() ?? throw new InvalidOperationException("The runtime has no preferences store; the host sets one up before the game starts."));

    public override void InstallBindings()
    {
        Container.Bind<EngineRuntime>().FromInstance(_runtime);
        Container.Bind<Logger>().FromInstance(_runtime.Log);
        Container.Bind<GameClock>().FromInstance(_runtime.Clock);
        Container.Bind<SceneManager>().FromInstance(_runtime.Scenes);
        Container.Bind<AsyncScheduler>().FromInstance(_runtime.Async);
        Container.Bind<AppPlatform>().FromInstance(_runtime.Platform);
        Container.Bind<InputState>().FromInstance(_runtime.Input);
        Container.Bind<AppPaths>().FromInstance(Paths);
        Container.Bind<IPersistentDataFolder>().FromInstance(new PersistentDataFolder(Paths));
        Container.Bind<StorageStatus>().FromInstance(StorageStatus.Of(_runtime));
        Container.Bind<IContentLoader>().FromInstance(Content);
        Container.Bind<PreferencesStore>().FromInstance(Preferences);
    }
}
