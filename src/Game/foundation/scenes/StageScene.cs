using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Installers;
using Ravnix.Boot;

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
    internal static Vector3 ToVector(float[] values) =>
        new(values.ElementAtOrDefault(0), values.ElementAtOrDefault(1), values.ElementAtOrDefault(2));
}

/// <summary>
/// Builds the stage scene from its data: every room of the game adds its part under one inactive root
/// (see <see cref="GameRoom.BuildStage"/>, in the order of <see cref="GameRooms.All"/>), then the scene's
/// container (a new one at every load, a child of the application-wide one) injects them and enters the
/// station world, and only then is the root activated, so every component wakes injected.
/// </summary>
public static class StageScene
{
    public static DiContainer Build(Scene scene, DiContainer applicationContainer, IContentLoader content, StageSceneData data) =>
        Build(scene, applicationContainer, content, data, GameRooms.All);

    public static DiContainer Build(Scene scene, DiContainer applicationContainer, IContentLoader content, StageSceneData data, IEnumerable<GameRoom> rooms)
    {
        DiContainer? container = null;
        FrameSlices.RunToEnd(BuildInSteps(scene, applicationContainer, content, data, rooms, prepared: null, c => container = c));
        return container!;
    }

    /// <summary>
    /// <see cref="Build(Scene, DiContainer, IContentLoader, StageSceneData, IEnumerable{GameRoom})"/> in steps (see
    /// <see cref="FrameSlices"/>), a step per room and more within the long ones. <paramref name="prepared"/>, when
    /// given, is the rooms' work ahead on another thread (<see cref="GameRoom.PrepareStage"/>): the build waits for it.
    /// </summary>
    public static IEnumerable<object?> BuildInSteps(Scene scene, DiContainer applicationContainer, IContentLoader content, StageSceneData data,
        IEnumerable<GameRoom> rooms, Task? prepared, Action<DiContainer>? created = null)
    {
        if (prepared is not null) yield return prepared;
        var root = new GameObject("Stage");
        root.SetActive(false);
        var gameplay = root.AddComponent<GameplayInstaller>();
        var stage = new StageBuilder(root.Runtime, root, content, data, gameplay);
        foreach (var room in rooms)
        {
            foreach (var step in room.BuildStageInSteps(stage)) yield return step;
            yield return null;
        }

        // The scene wakes between injection and the Initialize pass, so the gameplay state is entered in an awake scene.
        foreach (var step in SceneContext.AttachInSteps(scene, applicationContainer, root, [gameplay, .. stage.Installers], created)) yield return step;
    }
}
