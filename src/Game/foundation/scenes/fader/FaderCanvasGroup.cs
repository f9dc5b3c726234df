using Engine.Hosting;
using Engine.Scenes;

namespace Ravnix.SceneFader;

/// <summary>
/// The fader's touch blocking: while <see cref="blocksRaycasts"/> is set, every pointer press of the
/// frame counts as taken by the UI, so the world (selection, camera, swipes) ignores it.
/// </summary>
public sealed class FaderCanvasGroup : Component
{
    public bool blocksRaycasts;

    private IDisposable? _hook;

    protected override void OnEnable()
    {
        // Late in the early phase, after the UI has claimed its own presses.
        _hook = Runtime.AddFrameHook(FramePhase.EarlyUpdate, Block, order: int.MaxValue);
    }

    protected override void OnDisable()
    {
        _hook?.Dispose();
        _hook = null;
    }

    private void Block()
    {
        if (blocksRaycasts) Runtime.Input.PointerOverUI = true;
    }
}
