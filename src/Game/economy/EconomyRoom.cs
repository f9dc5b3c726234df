using System.Numerics;
using BoostersSystem;
using DialogSystem;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Installers;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Ravnix.SceneLoading;
using Ravnix.UI.Kit;
using SelectionSystem;
using Stations;
using WorldUISystem;

namespace Ravnix.Boot;

/// <summary>
/// The economy's objects: the player levels in the persistent tree; in the stage the camera and its rig,
/// the stations of the town layout ("Scenes/StageLayout") under their controller with their panels and
/// the world selector, and the profit booster.
/// </summary>
public sealed class EconomyRoom : GameRoom
{
    /// <summary>The station panels draw over the main screen and under the windows.</summary>
    public const int StationPanelsSortOrder = 8;

    /// <summary>The number of stages the balance has (at least 1): the build has one stage scene for each.</summary>
    public static int StageCount(IContentLoader content) =>
        Math.Max(1, content.Load<StagesConfig>(AssetPath.StagesConfig)?.stages.Count ?? 0);

    public override void BuildPersistentTree(PersistentTreeBuilder tree) =>
        tree.SetSceneInstance(tree.Add<LevelSystem>("LevelSystem"));

    public override void BuildStage(StageBuilder stage) => FrameSlices.RunToEnd(BuildStageInSteps(stage));

    public override IEnumerable<object?> BuildStageInSteps(StageBuilder stage)
    {
        var layout = stage.Content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        BuildCamera(stage, layout);
        foreach (var step in BuildStations(stage, layout)) yield return step;
        stage.AddInstaller<ProfitBoosterInstaller>();
        stage.AddInstaller<StationLevelInstaller>();
        WorldUiScene.Build(stage);
        stage.Add<DeveloperBankPayment>("DeveloperBankPayment");
    }

    /// <summary>
    /// Reads the configurations that the first injections use (the stages' balance with its shipped tables, the player
    /// levels, the booster, the stations' dialog lines), so they find them ready, and beside that makes the stage's
    /// generated meshes (see <see cref="StationArt.Prepare"/>) and reads the bubbles' icons (painted as they are read),
    /// which the stage's build waits for.
    /// </summary>
    public override void PrepareStage(IContentLoader content, StageSceneData data) => Parallel.Invoke(
        () =>
        {
            new ResourcesAssetProvider(content).Load<StagesConfig>(AssetPath.StagesConfig);
            content.Load<PlayerLevelsConfigData>(AssetPath.PlayerLevelsConfigData);
            content.Load<BoosterConfig>(AssetPath.BoosterConfig);
        },
        () =>
        {
            StationArt.Prepare(content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout());
            content.Load<BubbleIcons>(AssetPath.BubbleIcons);
        });

    private static void BuildCamera(StageBuilder stage, StageLayout layout)
    {
        var data = stage.Data;
        var cameraObject = new GameObject("Main Camera", stage.Root.Transform) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = data.fieldOfView;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 300f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = data.skyColor;
        cameraObject.AddComponent<CameraDepth>().mainCamera = camera;
        cameraObject.AddComponent<CameraBrain>();
        var cameraController = stage.Add<CameraController>("CameraRig");
        cameraController.cameraTransform = cameraObject.Transform;
        cameraController.brainCamera = camera;
        foreach (var place in layout.camera.holders)
        {
            var holder = new GameObject("Camera " + place.cameraType, cameraController.Transform);
            var virtualCamera = holder.AddComponent<VirtualCamera>();
            var zoomer = holder.AddComponent<CameraZoomer>();
            zoomer.virtualCamera = virtualCamera;
            virtualCamera.FollowOffset = Vector3.Lerp(zoomer.minOffset, zoomer.maxOffset, zoomer.zoom);
            var mover = holder.AddComponent<CameraMover>();
            mover.cameraZoomer = zoomer;
            mover.beginWorldPosition = StageLayout.ToVector(place.beginPosition);
            mover.cameraBoundsMin = new CameraBounds(place.boundsMin.Center, place.boundsMin.Size);
            mover.cameraBoundsMax = new CameraBounds(place.boundsMax.Center, place.boundsMax.Size);
            cameraController.cameraHolders.Add(new CameraHolder { CameraType = place.cameraType, VirtualCamera = virtualCamera, Mover = mover, Zoomer = zoomer });
        }
        stage.AddInstaller<CameraInstaller>().cameraController = cameraController;
    }

    private static IEnumerable<object?> BuildStations(StageBuilder stage, StageLayout layout)
    {
        var stationsController = StationsSceneBuilder.Build(stage.Root.Transform, layout);
        stage.SetSceneInstance(stationsController);
        yield return null;
        TownScenery.Build(stage.Root.Transform, layout, stage.Data.groundColor);
        EnviromentHouses.Build(stage.Root.Transform, layout);
        yield return null;

        var panels = new GameObject("StationPanels", stage.Root.Transform);
        var buyPanel = panels.AddComponent<BuyStationPanel>();
        stage.SetSceneInstance(buyPanel);
        var upgradePanel = panels.AddComponent<UpgradeStationPanel>();
        stage.SetSceneInstance(upgradePanel);
        var canvas = UiKit.Canvas(panels, StationPanelsSortOrder);
        UpgradePanelLook.Build(upgradePanel, canvas, stage.Root.Transform);
        BuyPanelLook.Build(buyPanel, canvas);
        stage.AddInstaller<SelectionSystemInstaller>().worldSelector = stage.Add<WorldSelector>("WorldSelector");
        yield return null;
    }
}
