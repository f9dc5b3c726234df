using Engine.DI;
using Ravnix.Boot;
using Ravnix.StateMachine.Main;
using Stations;
using TasksSystem;

namespace Installers;

/// <summary>
/// Fills the container of one load of the stage scene: the gameplay state machine, the entry point that
/// enters its station-world state, and the scene's managers (scene instances, none of them eager).
/// </summary>
public sealed class GameplayInstaller : Installer
{
    public StationsController? stationsController;
    public BuyStationPanel? buyStationPanel;
    public UpgradeStationPanel? upgradeStationPanel;
    public TasksController? tasksController;

    /// <summary>Sets the scene instances above from the objects the rooms handed over while they built the stage.</summary>
    public void TakeSceneInstances(RoomBuilder stage)
    {
        stationsController = stage.SceneInstance<StationsController>();
        buyStationPanel = stage.SceneInstance<BuyStationPanel>();
        upgradeStationPanel = stage.SceneInstance<UpgradeStationPanel>();
        tasksController = stage.SceneInstance<TasksController>();
    }

    public override void InstallBindings()
    {
        SetupGameplayStateMachine();
        Container.BindInterfacesAndSelfTo<GameplayLoader>().AsSingle().NonLazy();
        Container.Bind<StationsController>().FromInstance(SceneInstances.Required(stationsController, this));
        Container.Bind<BuyStationPanel>().FromInstance(SceneInstances.Required(buyStationPanel, this));
        Container.Bind<UpgradeStationPanel>().FromInstance(SceneInstances.Required(upgradeStationPanel, this));
        Container.Bind<TasksController>().FromInstance(SceneInstances.Required(tasksController, this));
    }

    private void SetupGameplayStateMachine()
    {
        Container.Bind<MainGameplayStatesFactory>().AsSingle();
        Container.Bind<MainGameplayStateMachine>().AsSingle();
    }
}
