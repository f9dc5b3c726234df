using Engine.Core;
using Engine.Scenes;
using Engine.UI;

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
    private CanvasGroup? canvasGroup;

    /// <summary>The overlay fully covers the screen.</summary>
    public bool Shown { get; private set; }

    /// <summary>Touches are being blocked.</summary>
    public bool BlocksTouches => canvasGroup is { BlocksRaycasts: true };

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        fader = androidFader is null ? null : androidFader.GameObject.GetComponent<ISceneFaderAnimation>();
    }

    protected override void Start() => ShowImmediately();

    /// <summary>
    /// Gives the fader's object what blocks touches: a canvas above every other, its canvas group, and a
    /// clear full-screen image that catches every press while the group blocks.
    /// </summary>
    public static CanvasGroup AddTouchBlocking(GameObject faderObject)
    {
        RectTransform.Of(faderObject);
        var canvas = faderObject.AddComponent<Canvas>();
        canvas.SortOrder = BaseSceneFaderAnimation.FaderSortOrder;
        var group = faderObject.AddComponent<CanvasGroup>();
        var blocker = RectTransform.Create("TouchBlocker", faderObject.Transform);
        blocker.StretchToParent();
        blocker.GameObject.AddComponent<Image>().Color = Color.Clear;
        return group;
    }

    public void ShowImmediately()
    {
        if (Shown || fader is null || canvasGroup is null) return;
        fader.ShowImmediately();
        canvasGroup.BlocksRaycasts = true;
        Shown = true;
    }

    public void Show(Action? callback)
    {
        if (Shown || fader is null || canvasGroup is null) return;
        canvasGroup.BlocksRaycasts = true;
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
            group.BlocksRaycasts = false;
            callback?.Invoke();
            Shown = false;
        });
    }

    public void HideImmediately()
    {
        if (!Shown || fader is null || canvasGroup is null) return;
        fader.HideImmediately();
        canvasGroup.BlocksRaycasts = false;
        Shown = false;
    }
}
