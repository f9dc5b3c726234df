using Engine.DI;

namespace CSVLoaderSystem;

/// <summary>Binds the scene's table loader as a single scene instance.</summary>
public sealed class CSVLoaderInstaller : Installer
{
    private CSVLoader? _csvLoader;

    public CSVLoader? CSVLoader
    {
        get => _csvLoader;
        set => _csvLoader = value;
    }

    public override void InstallBindings()
    {
        var loader = _csvLoader ?? throw new InvalidOperationException("CSVLoaderInstaller has no table loader to bind.");
        Container.Bind<CSVLoader>().FromInstance(loader).AsSingle();
    }
}
