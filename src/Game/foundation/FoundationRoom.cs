using System.Numerics;
using System.Runtime.CompilerServices;
using CSVLoaderSystem;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Installers;
using Pooling;
using Ravnix.DeveloperUtilities;
using Ravnix.Modules.Haptic;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.SceneFader;
using Ravnix.SceneLoading;
using Ravnix.Systems.Input;
using Ravnix.Systems.Sounds;

namespace Ravnix.Boot;

/// <summary>
/// The foundation's own objects: in the persistent tree the scene fader, input, the table loader, the
/// adaptive graphics quality and the background music, with the haptics and asset bindings; in the stage
/// the ground, the sun and the light and haze of the scene.
/// </summary>
public sealed class FoundationRoom : GameRoom
{
    /// <summary>The tracks the background music cycles through, in order.</summary>
    public static readonly IReadOnlyList<MusicName> MusicTracks = [MusicName.Ambient1, MusicName.Ambient2, MusicName.Ambient3];

    /// <summary>Reads the shapes of the save records (made once, when the save files' catalog is first used).</summary>
    public override void PreparePersistentTree(IContentLoader content) =>
        RuntimeHelpers.RunClassConstructor(typeof(SaveRecordTypes).TypeHandle);

    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        var faderObject = new Engine.Scenes.GameObject("SceneFader", tree.Root.Transform);
        SceneFaderController.AddTouchBlocking(faderObject);
        var fader = faderObject.AddComponent<SceneFaderController>();
        fader.androidFader = tree.Add<FaderBlackScreenAnimation>("BlackScreen", faderObject);
        tree.SetSceneInstance(fader);

        var inputSystem = tree.Add<InputSystem>("Input");
        var swipeSystem = inputSystem.GameObject.AddComponent<SwipeSystem>();
        swipeSystem.Construct(inputSystem);
        tree.SetSceneInstance(inputSystem);
        tree.SetSceneInstance(swipeSystem);

        var csvLoader = tree.Add<CSVLoader>("CSVLoader");
        csvLoader.PersistentDataPath = tree.Paths.PersistentDataPath;
        tree.SetSceneInstance(tree.Add<AdaptivePerformanceController>("AdaptivePerformance"));
        tree.Add<BackgroundMusicHelper>("BackgroundMusic").RaceNames = [.. MusicTracks];


        tree.AddInstaller<PoolInstaller>().PoolService = tree.Add<PoolService>("PoolService");
        tree.AddInstaller<CSVLoaderInstaller>().csvLoader = csvLoader;
        tree.AddInstaller<HapticInstaller>().vibrationDevice = new DesktopVibration(tree.Runtime.Platform);
        tree.AddInstaller<AssetProviderInstaller>();
        tree.AddInstaller<Ravnix.Helpers.ScreenCoversInstaller>();
        tree.AddInstaller<Ravnix.Features.PopUpText.PopUpTextInstaller>().popUpTextService =
            Ravnix.Features.PopUpText.PopUpTextService.Build(tree.Root.Transform, PopUpTextSortOrder);
    }

    /// <summary>The pop-up texts draw over the windows and under the fly-in.</summary>
    public const int PopUpTextSortOrder = 35;

    public override void BuildStage(StageBuilder stage)
    {
        var data = stage.Data;
        var ground = stage.Add<MeshRenderer>("Ground");
        ground.Mesh = PrimitiveMesh.Plane(data.groundSize.ElementAtOrDefault(0), data.groundSize.ElementAtOrDefault(1));
        ground.Material = new Material("Ground", data.groundColor);

        var light = stage.Add<DirectionalLight>("Sun");
        light.Color = data.sunColor;
        light.Intensity = data.sunIntensity;
        light.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(StageSceneData.ToVector(data.sunDirection)));

        var environment = RenderWorld.Of(stage.Runtime).Environment;
        environment.AmbientLight = data.ambientLight;
        environment.AmbientGroundColor = data.ambientGroundColor;
        // The haze is the stage's render volume, so the developer tools' performance tester can switch it.
        environment.Fog = false;
        var volume = stage.Add<RenderVolume>("Global Volume");
        if (data.fog)
            volume.profile.components.Add(new FogEffect { color = data.fogColor, startDistance = data.fogStartDistance, endDistance = data.fogEndDistance });
    }
}
