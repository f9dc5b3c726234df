using System.Numerics;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Boot;
using TutorialSystem;

namespace Game.Desktop.Demos;

/// <summary>
/// The game as it starts, at the intro, with the tutorial's overlay dimming the screen around two holes (a wide one
/// over the dialog's button row, a round one higher up) that breathe as a hint's do. The benchmark `tutorial-dim`
/// sets its frame against the game's own at the intro.
/// </summary>
public sealed class TutorialDimDemo : IDemo
{
    public string Name => "tutorial-dim";

    public string Description => "the game at the intro under the tutorial's dim with two breathing holes (the overlay's cost)";

    public void Build(EngineRuntime runtime)
    {
        GameApplication.Start(runtime);
        IDisposable? hook = null;
        hook = runtime.AddFrameHook(FramePhase.Update, () =>
        {
            var container = SceneContext.Find(runtime.Scenes.ActiveScene);
            if (container?.TryResolve<TutorialHighlighController>() is not { } controller) return;
            hook!.Dispose();
            Show(runtime, controller);
        });
    }

    private static void Show(EngineRuntime runtime, TutorialHighlighController controller)
    {
        // The holes' marks: invisible, but they take the pointer, so each hole is in reach and the overlay draws.
        var canvas = new GameObject(runtime, "Hole marks").AddComponent<Canvas>();
        canvas.SortOrder = TutorialHighlighController.OverlaySortOrder - 1;
        foreach (var (anchor, size) in new[] { (new Vector2(0.5f, 0.1f), new Vector2(560f, 110f)), (new Vector2(0.5f, 0.6f), new Vector2(180f, 180f)) })
        {
            var mark = RectTransform.Create("Mark", canvas.Rect.Transform);
            mark.AnchorMin = mark.AnchorMax = mark.Pivot = anchor;
            mark.SizeDelta = size;
            mark.GameObject.AddComponent<Image>().Color = new Engine.Core.Color(1f, 1f, 1f, 0f);
            controller.ShowStep(new TutorialHighlight(mark, padding: 10f, radius: size.Y / 2f));
        }
    }
}
