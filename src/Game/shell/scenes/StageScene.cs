using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Installers;
using Ravnix.Boot;

namespace Ravnix.SceneLoading;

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
        var stage = new StageBuilder(root.Runtime, root, content, data);
        foreach (var room in rooms)
        {
            foreach (var step in room.BuildStageInSteps(stage)) yield return step;
            yield return null;
        }
        gameplay.TakeSceneInstances(stage);

        // The scene wakes between injection and the Initialize pass, so the gameplay state is entered in an awake scene.
        foreach (var step in SceneContext.AttachInSteps(scene, applicationContainer, root, [gameplay, .. stage.Installers], created)) yield return step;
    }
}
