using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;
using Installers;
using Orders;
using Ravnix.SceneLoading;
using Units;
using Units.Staffs;
using WorldUISystem;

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
        BuildTraffic(stage);
    }

    /// <summary>
    /// The vehicle and driver templates, the road network of the town layout ("Scenes/StageLayout"), the
    /// drivers' manager and the traffic generators with the stage's traffic data ("Scenes/Traffic").
    /// </summary>
    private static void BuildTraffic(StageBuilder stage)
    {
        TrafficInstaller.RegisterTemplates(stage.Content, UnitsAssets.LoadTransitions(stage.Content));
        var layout = stage.Content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        var data = stage.Content.Load<TrafficSceneData>(TrafficSceneData.Path) ?? new TrafficSceneData();
        var traffic = stage.AddInstaller<TrafficInstaller>();
        TrafficInstaller.Build(traffic, new GameObject("Traffic", stage.Root.Transform), layout.roads, data);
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

        // Until the world-anchored UI has its own room part, the units bring the item pool they show their bubbles from.
        var worldUi = stage.AddInstaller<WorldUIInstaller>();
        worldUi.worldItemSpawner = stage.Add<WorldItemSpawner>("WorldUI");
        return installer;
    }
}
