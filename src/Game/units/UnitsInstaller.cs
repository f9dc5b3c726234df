using Engine.DI;
using Orders;
using Units;
using Units.Staffs;

namespace Installers;

/// <summary>Binds the units of one load of the stage scene: the unit pool, the open orders, the staff manager and the service-action registry.</summary>
public sealed class UnitsInstaller : Installer
{
    public UnitsManager? unitsManager;
    public OrdersManager? ordersManager;
    public StaffsManager? staffsManager;

    public override void InstallBindings()
    {
        Container.Bind<UnitsManager>().FromInstance(SceneInstances.Required(unitsManager, this));
        Container.Bind<OrdersManager>().FromInstance(SceneInstances.Required(ordersManager, this));
        Container.Bind<StaffsManager>().FromInstance(SceneInstances.Required(staffsManager, this));
        Container.Bind<ProcessingHandlersFactory>().AsSingle();
        Container.Bind<ServiceTime>().AsSingle();
    }
}
