using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using Ravnix.SceneFader;

namespace Ravnix.SceneLoading;

/// <summary>
/// Replaces the loaded scene with another one behind the scene fader.
///
/// Order of <see cref="LoadScene"/>: the fader shows (nothing happens when it already covers the screen);
/// from the next update on, once a frame, the loader checks whether the fader is shown; then
/// <see cref="OnLevelStartLoading"/>; the single-mode load of the scene, awaited; <see cref="CurrentScene"/>
/// is set and <see cref="OnLevelLoaded"/> raised; the fader starts to hide, and the operation completes
/// without waiting for the fade-out. Nothing keeps two loads from overlapping, and nothing guards a load
/// that throws: the screen then stays covered.
///
/// <see cref="Initialize"/> counts the scenes of the build; it is bound under its own type only, so the
/// container never calls it.
/// </summary>
public sealed class SceneLoader : IInitializable
{
    /// <summary>The build index of the stage scene every stage is played in; the start scene is 0.</summary>
    public const int StageSceneIndex = 1;

    [Inject] private SceneFaderController _sceneFaderController = null!;

    private readonly SceneManager _scenes;
    private int levelsCount;

    public SceneLoader(SceneManager scenes)
    {
        _scenes = scenes;
    }

    public event Action? OnLevelLoaded;
    public event Action? OnLevelStartLoading;

    /// <summary>The build index of the last scene loaded through <see cref="LoadScene"/>; 0 before any.</summary>
    public int CurrentScene { get; private set; }

    /// <summary>The number of scenes in the build minus 1, once <see cref="Initialize"/> has run.</summary>
    public int LevelsCount => levelsCount;

    public void Initialize()
    {
        int count = 0;
        while (_scenes.IsRegistered(count)) count++;
        levelsCount = count - 1;
    }

    public async Task LoadScene(int sceneId)
    {
        _sceneFaderController.Show(null);
        await GameTask.NextFrame();
        await GameTask.WaitUntil(() => _sceneFaderController.Shown);
        OnLevelStartLoading?.Invoke();
        await _scenes.LoadSceneAsync(sceneId);
        CurrentScene = sceneId;
        OnLevelLoaded?.Invoke();
        _sceneFaderController.Hide(null);
    }

    /// <summary>Unloads the loaded scenes one after another, each awaited; nothing calls it.</summary>
    public async Task UnloadScenes()
    {
        for (int i = 0; i < _scenes.LoadedSceneCount; i++)
            await _scenes.UnloadSceneAsync(_scenes.GetSceneAt(0));
    }
}
