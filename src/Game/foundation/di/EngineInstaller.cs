using Engine.Content;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Storage;
using Ravnix.SaveLoadSystem;

namespace Installers;

/// <summary>
/// What the engine itself gives the services: the log, the platform (screen, vibration switch), the
/// persistent data folder, the storage status (whether files can be written) and the content by resource path. Installed first into the application-wide container.
/// </summary>
public sealed class EngineInstaller : Installer
{
    private readonly EngineRuntime _runtime;
    private readonly AppPaths _paths;
    private readonly IContentLoader _content;

    public EngineInstaller(EngineRuntime runtime, AppPaths paths, IContentLoader content)
    {
        _runtime = runtime;
        _paths = paths;
        _content = content;
    }

    public override void InstallBindings()
    {
        Container.Bind<Logger>().FromInstance(_runtime.Log);
        Container.Bind<AppPlatform>().FromInstance(_runtime.Platform);
        Container.Bind<IPersistentDataFolder>().FromInstance(new PersistentDataFolder(_paths));
        Container.Bind<StorageStatus>().FromInstance(_runtime.Services.GetOrAdd(() => new StorageStatus(_runtime.Log)));
        Container.Bind<IContentLoader>().FromInstance(_content);
    }
}
