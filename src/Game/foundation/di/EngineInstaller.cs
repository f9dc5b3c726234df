using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using Ravnix.SaveLoadSystem;
using AssetContent = Ravnix.Modules.AssetProvider.IContentLoader;
using EngineContent = Engine.Content.IContentLoader;

namespace Installers;

/// <summary>
/// What the engine itself gives the services: the log, the persistent data folder and the content by
/// resource path. Installed first into the application-wide container.
/// </summary>
public sealed class EngineInstaller : Installer
{
    private readonly EngineRuntime _runtime;
    private readonly AppPaths _paths;
    private readonly EngineContent _content;

    public EngineInstaller(EngineRuntime runtime, AppPaths paths, EngineContent content)
    {
        _runtime = runtime;
        _paths = paths;
        _content = content;
    }

    public override void InstallBindings()
    {
        Container.Bind<Logger>().FromInstance(_runtime.Log);
        Container.Bind<IPersistentDataFolder>().FromInstance(new PersistentDataFolder(_paths.PersistentDataPath));
        Container.Bind<AssetContent>().FromInstance(new EngineContentAssets(_content));
    }

    /// <summary>The engine's content, as the asset provider reads it.</summary>
    private sealed class EngineContentAssets(EngineContent content) : AssetContent
    {
        public TAsset? Load<TAsset>(string path) where TAsset : class => content.Load<TAsset>(path);

        public TAsset[] LoadAll<TAsset>(string folder) where TAsset : class => content.LoadAll<TAsset>(folder);

        public Task<TAsset?> LoadAsync<TAsset>(string path) where TAsset : class => Task.FromResult(content.Load<TAsset>(path));
    }
}
