using Engine.DI;

namespace Pooling;

/// <summary>Binds the scene's pool service and, made on first use, the factories of its pools.</summary>
public sealed class PoolInstaller : Installer
{
    private PoolService? _poolService;

    public PoolService? PoolService
    {
        get => _poolService;
        set => _poolService = value;
    }

    public override void InstallBindings()
    {
        var service = _poolService ?? throw new InvalidOperationException("PoolInstaller has no pool service to bind.");
        Container.Bind<IPoolService>().FromInstance(service).AsSingle();
        Container.Bind<PoolFactories>().AsSingle();
    }
}
