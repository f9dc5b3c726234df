using System.Numerics;
using Engine.Navigation;
using Installers;
using Orders;
using Ravnix.SceneLoading;
using Units;
using Units.Staffs;

namespace Ravnix.Boot;

/// <summary>
/// The units and traffic: the visitors, vehicles, drivers, staff, their pools and managers, the road
/// network and the traffic generators of the stage scene are added here, in <see cref="BuildStage"/>;
/// the room's installer binds its managers as scene instances.
/// </summary>
public sealed class UnitsRoom : GameRoom
{
    public override void BuildStage(StageBuilder stage)
    {
        BuildWalkableGround(stage);
        var installer = BuildStaff(stage);
        stage.AddInstaller(installer);
    }

    /// <summary>The ground people walk on: the whole lawn of the stage, laid before the stations snap their points to it.</summary>
    private static void BuildWalkableGround(StageBuilder stage)
    {
        var surface = NavSurface.Of(stage.Runtime);
        surface.Clear();
        var size = stage.Data.groundSize;
        surface.AddRectangle(Vector3.Zero, new Vector2(size.ElementAtOrDefault(0), size.ElementAtOrDefault(1)));
    }

    /// <summary>The unit pool with the worker template, the open orders and the staff manager.</summary>
    private static UnitsInstaller BuildStaff(StageBuilder stage)
    {
        var transitions = UnitsAssets.LoadTransitions(stage.Content);
        stage.Content.RegisterTemplate(StaffTemplate.Path, StaffTemplate.Create(transitions));

        var installer = stage.Root.AddComponent<UnitsInstaller>();
        installer.ordersManager = stage.Add<OrdersManager>("Orders");
        installer.staffsManager = stage.Add<StaffsManager>("Staffs");
        installer.unitsManager = stage.Add<UnitsManager>("Units");
        return installer;
    }
}
