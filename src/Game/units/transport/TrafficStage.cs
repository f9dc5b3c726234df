using Engine.Content;
using Engine.DI;
using Engine.Scenes;
using FSM.Data;
using NavigationSplinesSystem;
using Ravnix.SceneLoading;
using Stations;
using Units;
using Units.Transport;

namespace Installers;

/// <summary>The traffic of a stage scene, the asset "Scenes/Traffic": which stations each generator serves and its timings.</summary>
public sealed class TrafficSceneData
{
    public const string Path = "Scenes/Traffic";

    public GeneratorData cars = new();
    public GeneratorData horseWagons = new();
    public float trainDelaySpawn = 10f;

    public sealed class GeneratorData
    {
        public List<StationType> targetStations = new();
        public int baseTargetCount = 6;
        public float delaySpawn = 5f;
        public float dealySpawnFirst = 1.5f;
        public float drivePastPrecent = 0.2f;

        public void ApplyTo<T>(VehicleGenerator<T> generator) where T : Vehicle
        {
            generator.targetStations.AddRange(targetStations);
            generator.baseTargetCount = baseTargetCount;
            generator.delaySpawn = delaySpawn;
            generator.dealySpawnFirst = dealySpawnFirst;
            generator.drivePastPrecent = drivePastPrecent;
        }
    }
}

/// <summary>Binds the traffic of one load of the stage scene: the road network, the drivers' manager and the three generators.</summary>
public sealed class TrafficInstaller : Installer
{
    public NavigationSplinesController? navigationSplinesController;
    public DriversManager? driversManager;
    public CarsManager? carsManager;
    public HorseWagonsManager? horseWagonsManager;
    public TrainManager? trainManager;

    public override void InstallBindings()
    {
        Container.Bind<NavigationSplinesController>().FromInstance(SceneInstances.Required(navigationSplinesController, this));
        Container.Bind<DriversManager>().FromInstance(SceneInstances.Required(driversManager, this));
        Container.Bind<CarsManager>().FromInstance(SceneInstances.Required(carsManager, this));
        Container.Bind<IStationTraffic>().FromInstance(carsManager!);
        Container.Bind<HorseWagonsManager>().FromInstance(SceneInstances.Required(horseWagonsManager, this));
        Container.Bind<TrainManager>().FromInstance(SceneInstances.Required(trainManager, this));
    }

    /// <summary>
    /// Registers the vehicle and driver templates under their paths, so the units configuration finds them;
    /// they share one loaded transition data.
    /// </summary>
    public static void RegisterTemplates(IContentLoader content, TransitionsData transitions)
    {
        content.RegisterTemplate(VehicleTemplates.CarPath, VehicleTemplates.Car(transitions));
        content.RegisterTemplate(VehicleTemplates.HorseWagonPath, VehicleTemplates.HorseWagon(transitions));
        content.RegisterTemplate(VehicleTemplates.TrainPath, VehicleTemplates.Train(transitions));
        content.RegisterTemplate(DriverTemplate.Path, DriverTemplate.Create(transitions));
    }

    /// <summary>Adds the road network, the drivers' manager and the generators under <paramref name="parent"/> and returns their installer's fields filled.</summary>
    public static void Build(TrafficInstaller installer, GameObject parent, StageLayout.RoadsLayout roads, TrafficSceneData data)
    {
        installer.navigationSplinesController = RoadNetworkBuilder.Build(parent.Transform, roads);
        installer.driversManager = new GameObject("Drivers", parent.Transform).AddComponent<DriversManager>();
        installer.carsManager = new GameObject("Cars", parent.Transform).AddComponent<CarsManager>();
        data.cars.ApplyTo(installer.carsManager);
        installer.horseWagonsManager = new GameObject("HorseWagons", parent.Transform).AddComponent<HorseWagonsManager>();
        data.horseWagons.ApplyTo(installer.horseWagonsManager);
        installer.trainManager = new GameObject("Trains", parent.Transform).AddComponent<TrainManager>();
        installer.trainManager.delaySpawn = data.trainDelaySpawn;
    }
}
