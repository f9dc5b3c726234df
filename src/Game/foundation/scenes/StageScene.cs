using System.Numerics;
using DialogSystem;
using Engine.Content;
using Engine.Core;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Installers;
using OfflineAwardsSystem;
using Stations;
using TutorialSystem;
using WorldUISystem;

namespace Ravnix.SceneLoading;

/// <summary>The layout of the stage scene, the asset "Scenes/Stage".</summary>
public sealed class StageSceneData
{
    public const string Path = "Scenes/Stage";

    public float[] groundSize = [80f, 80f];
    public Color groundColor = new(0.52f, 0.74f, 0.42f);
    public Color skyColor = new(0.62f, 0.80f, 0.93f);
    public Color ambientLight = new(0.46f, 0.52f, 0.66f);
    public Color ambientGroundColor = new(0.34f, 0.35f, 0.36f);
    public Color sunColor = new(1f, 0.92f, 0.78f);
    public float sunIntensity = 0.72f;
    public float[] sunDirection = [-0.35f, -1f, 0.75f];
    public float fieldOfView = 40f;

    /// <summary>Haze over the far town, drawn where the quality level allows effects and the camera keeps a depth texture.</summary>
    public bool fog;
    public Color fogColor = new(0.84f, 0.92f, 0.98f);
    public float fogStartDistance = 30f;
    public float fogEndDistance = 90f;
    public List<StationPlace> stations = new();

    public sealed class StationPlace
    {
        public StationType stationType;
        public float[] position = [0f, 0f, 0f];
        public float[] cameraPivot = [0f, 0f, 0f];
    }

    internal static Vector3 ToVector(float[] values) =>
        new(values.ElementAtOrDefault(0), values.ElementAtOrDefault(1), values.ElementAtOrDefault(2));
}

/// <summary>
/// Builds the stage scene from its data: every object under one inactive root, then the scene's container
/// (a new one at every load, a child of the application-wide one) injects them and enters the station
/// world, and only then is the root activated, so every component wakes injected.
/// </summary>
public static class StageScene
{
    public static DiContainer Build(Scene scene, DiContainer applicationContainer, StageSceneData data)
    {
        var root = new GameObject("Stage");
        root.SetActive(false);

        var ground = new GameObject("Ground", root.Transform).AddComponent<MeshRenderer>();
        ground.Mesh = PrimitiveMesh.Plane(data.groundSize.ElementAtOrDefault(0), data.groundSize.ElementAtOrDefault(1));
        ground.Material = new Material("Ground", data.groundColor);

        var sun = new GameObject("Sun", root.Transform);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = data.sunColor;
        light.Intensity = data.sunIntensity;
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(StageSceneData.ToVector(data.sunDirection)));
        var environment = RenderWorld.Of(root.Runtime).Environment;
        environment.AmbientLight = data.ambientLight;
        environment.AmbientGroundColor = data.ambientGroundColor;
        environment.Fog = data.fog;
        environment.FogColor = data.fogColor;
        environment.FogStartDistance = data.fogStartDistance;
        environment.FogEndDistance = data.fogEndDistance;

        var cameraObject = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = data.fieldOfView;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 300f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = data.skyColor;
        cameraObject.AddComponent<CameraDepth>().mainCamera = camera;
        var cameraController = new GameObject("CameraRig", root.Transform).AddComponent<CameraController>();
        cameraController.cameraTransform = cameraObject.Transform;
        cameraController.SetCameraPosition(Vector3.Zero, 0.2f);

        var stationsController = new GameObject("Stations", root.Transform).AddComponent<StationsController>();
        foreach (var place in data.stations)
        {
            var station = new GameObject(place.stationType.ToString(), stationsController.Transform).AddComponent<Station>();
            station.stationType = place.stationType;
            station.Transform.Position = StageSceneData.ToVector(place.position);
            var pivot = new GameObject("CameraPivot", station.Transform);
            pivot.Transform.Position = StageSceneData.ToVector(place.cameraPivot);
            station.cameraPivot = pivot.Transform;
            stationsController.stations.Add(station);
        }

        var tutorialManager = new GameObject("Tutorial", root.Transform).AddComponent<TutorialManager>();
        var dialogManager = new GameObject("Dialogs", root.Transform).AddComponent<DialogManager>();
        var offlineAwards = new GameObject("OfflineAwards", root.Transform).AddComponent<OfflineAwardsManager>();

        var gameplayInstaller = root.AddComponent<GameplayInstaller>();
        gameplayInstaller.stationsController = stationsController;
        var cameraInstaller = root.AddComponent<CameraInstaller>();
        cameraInstaller.cameraController = cameraController;
        var tutorialInstaller = root.AddComponent<TutorialSystemInstaller>();
        tutorialInstaller.tutorialManager = tutorialManager;
        var dialogInstaller = root.AddComponent<DialogInstaller>();
        dialogInstaller.dialogManager = dialogManager;
        var offlineAwardsInstaller = root.AddComponent<OfflineAwardsInstaller>();
        offlineAwardsInstaller.offlineAwardsManager = offlineAwards;
        var boosterInstaller = root.AddComponent<ProfitBoosterInstaller>();
        var floating = WorldUiScene.Build(root, applicationContainer.Resolve<IContentLoader>());

        // The scene wakes between injection and the Initialize pass, so the gameplay state is entered in an awake scene.
        var container = SceneContext.Attach(scene, applicationContainer, root,
            [gameplayInstaller, cameraInstaller, tutorialInstaller, dialogInstaller, offlineAwardsInstaller, boosterInstaller, .. floating]);
        return container;
    }
}
