using DailyGiftSystem;
using DialogSystem;
using Engine.Content;
using GlobalMapSystem;
using Installers;
using OfflineAwardsSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.SceneLoading;
using RewardInvestorSystem;
using TasksSystem;
using TutorialSystem;

namespace Ravnix.Boot;

/// <summary>
/// The progression systems: the daily gift and the live quest list in the persistent tree; in the stage the
/// quest loader, the tutorial, the dialogs, the offline-earnings keeper, the investor and the global map with its raids.
/// </summary>
public sealed class ProgressionRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        tree.AddInstaller<DailyGiftInstaller>().dailyGiftManager = tree.Add<DailyGiftManager>("DailyGift");
        // The live quest list outlives the stage scenes: the main screen of the tree loads it.
        tree.AddInstaller<TaskSystemInstaller>();
    }

    /// <summary>Reads the stations' dialog lines ahead, paints the investor's pictures and makes the map's meshes, on other threads while the game starts.</summary>
    public override void PrepareStage(IContentLoader content, StageSceneData data) => Parallel.Invoke(
        () => content.Load<StationReplicsConfig>(AssetPath.StationReplicsConfig),
        InvestorPortrait.Prepare,
        GlobalMapArt.Prepare);

    public override void BuildStage(StageBuilder stage)
    {
        TutorialScene.Build(stage);
        var dialogManager = stage.Add<DialogManager>("Dialogs");
        dialogManager.charactersConfig = DialogCharacters.Config();
        var offlineAwards = stage.Add<OfflineAwardsManager>("OfflineAwards");
        stage.AddInstaller<DialogInstaller>().dialogManager = dialogManager;
        stage.AddInstaller<OfflineAwardsInstaller>().offlineAwardsManager = offlineAwards;
        stage.SetSceneInstance(stage.Add<TasksController>("Tasks"));
        InvestorScene.Build(stage);
        GlobalMapScene.Build(stage);
    }
}
