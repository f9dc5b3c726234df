using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.SceneLoading;

namespace Ravnix.SceneFader;

/// <summary>
/// The loading screen of a game starting in a window: up from the window's first frame, before anything of
/// the game is built, until the first stage has loaded. It is the scene fader's own look on an object of
/// its own, drawn just above the fader (which takes over unseen beneath it), with its spinner turning.
/// </summary>
public static class BootScreen
{
    public const string ObjectName = "BootScreen";

    public static GameObject Show(EngineRuntime runtime)
    {
        var screen = new GameObject(runtime, ObjectName);
        GameObject.DontDestroyOnLoad(screen);
        var look = screen.AddComponent<FaderBlackScreenAnimation>();
        look.SortOrder = BaseSceneFaderAnimation.FaderSortOrder + 1;
        look.ShowImmediately();
        // Covered already: the fade-in only starts the spinner and the label's dots.
        look.Show(null);

        void OnLoaded(Scene scene)
        {
            if (scene.BuildIndex < SceneLoader.StageSceneIndex) return;
            runtime.Scenes.SceneLoaded -= OnLoaded;
            GameObject.Destroy(screen);
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
        return screen;
    }
}
