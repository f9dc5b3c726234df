using Engine.Scenes;

namespace Ravnix.SceneFader;

/// <summary>
/// The front of the full-screen overlay that covers the screen while a scene loads. It tracks whether
/// the overlay is shown, blocks touches while it is, and leaves the look to one animation.
///
/// States: hidden (touches pass), showing (touches blocked, <see cref="Shown"/> still false), shown,
/// hiding (<see cref="Shown"/> still true and touches blocked until the animation ends). A Show while
/// showing starts the animation again; a Hide while showing is ignored. Without an animation or a canvas
/// group nothing happens and <see cref="Shown"/> never becomes true.
///
/// Order of calls: Awake takes the canvas group and the animation; Start covers the screen at once, so
/// the first scene load needs no fade-in.
/// </summary>
public sealed class SceneFaderController : Component
{
    /// <summary>The look meant for the other mobile platform; kept in the data, not used.</summary>
    public BaseSceneFaderAnimation? iosFader;

    /// <summary>The look in use.</summary>
    public BaseSceneFaderAnimation? androidFader;

    private ISceneFaderAnimation? fader;
    private FaderCanvasGroup? canvasGroup;

    /// <summary>The overlay fully covers the screen.</summary>
    public bool Shown { get; private set; }

    /// <summary>Touches are being blocked.</summary>
    public bool BlocksTouches => canvasGroup is { blocksRaycasts: true };

    protected override void Awake()
    {
        canvasGroup = GetComponent<FaderCanvasGroup>();
        fader = androidFader is null ? null : androidFader.GameObject.GetComponent<ISceneFaderAnimation>();
    }

    protected override void Start() => ShowImmediately();

    public void ShowImmediately()
    {
        if (Shown || fader is null || canvasGroup is null) return;
        fader.ShowImmediately();
        canvasGroup.blocksRaycasts = true;
        Shown = true;
    }

    public void Show(Action? callback)
    {
        if (Shown || fader is null || canvasGroup is null) return;
        canvasGroup.blocksRaycasts = true;
        fader.Show(() =>
        {
            callback?.Invoke();
            Shown = true;
        });
    }

    public void Hide(Action? callback)
    {
        if (!Shown || fader is null || canvasGroup is null) return;
        var group = canvasGroup;
        fader.Hide(() =>
        {
            group.blocksRaycasts = false;
            callback?.Invoke();
            Shown = false;
        });
    }

    public void HideImmediately()
    {
        if (!Shown || fader is null || canvasGroup is null) return;
        fader.HideImmediately();
        canvasGroup.blocksRaycasts = false;
        Shown = false;
    }
}
