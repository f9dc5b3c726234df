using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace TutorialSystem;

/// <summary>
/// Darkens the screen around the target of the hint on screen and lets the hole's edge breathe. Showing a step: the
/// overlay catches touches, its edge is fully soft at once, its colour comes up in 0.1 s, the hole is added and the
/// edge sharpens to <see cref="showSmoothes"/> in <see cref="showSmoothesDuration"/>, then breathes up by 0.005 and back,
/// 1 s each way. Hiding: touches go through at once, colour and edge fade out in <see cref="hideSmoothesDuration"/>, then
/// the hole goes. A hint never locks the player out: while a hole's target is off the screen or something else lies
/// over its middle (a window opened over it), the overlay stands aside, drawing nothing and passing every press.
/// All tweens run on game time.
/// </summary>
public sealed class TutorialHighlighController : Component
{
    /// <summary>Over the main screen, the station panels and the shop; under the fly-in.</summary>
    public const int OverlaySortOrder = 25;

    public const float ColorDuration = 0.1f;
    public const float Breathing = 0.005f;
    public const float BreathDuration = 1f;

    public Color backgroundColor = new(0.05f, 0.04f, 0.03f, 0.7f);
    public float showSmoothes = 0.01f;
    public float showSmoothesDuration = 0.5f;
    public float hideSmoothes = 1f;
    public float hideSmoothesDuration = 0.5f;

    private Tween? _smoothesTween;
    private Tween? _animationTween;
    private TutorialOverlay? _overlay;

    /// <summary>The image that darkens the screen; made with its canvas when none is set.</summary>
    public TutorialOverlay Overlay => _overlay ??= BuildOverlay();

    /// <summary>The layer the hands stand on, over the dim.</summary>
    public RectTransform HandLayer => Overlay.Rect;

    protected override void Awake() => Overlay.CatchTouches = false;

    public void ShowStep(TutorialHighlight step)
    {
        var overlay = Overlay;
        overlay.CatchTouches = true;
        CutSmoothes();
        StopAnimation();
        overlay.Smoothes = hideSmoothes;
        overlay.TweenColor(backgroundColor, ColorDuration);
        step.Overlay ??= overlay;
        step.AddHole();
        SetSmoothes(showSmoothes, showSmoothesDuration, PlayAnimation);
    }

    public void HideStep(TutorialHighlight step)
    {
        var overlay = Overlay;
        overlay.CatchTouches = false;
        CutSmoothes();
        StopAnimation();
        overlay.TweenColor(new Color(0f, 0f, 0f, 0f), hideSmoothesDuration);
        SetSmoothes(hideSmoothes, hideSmoothesDuration, () =>
        {
            step.RemoveHole();
            overlay.Color = new Color(0f, 0f, 0f, 0f);
        });
    }

    public void PlayAnimation()
    {
        StopAnimation();
        var overlay = Overlay;
        overlay.Smoothes = showSmoothes;
        _animationTween = TweenManager.For(Runtime)
            .To(() => overlay.Smoothes, v => overlay.Smoothes = v, showSmoothes + Breathing, BreathDuration)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this);
    }

    public void StopAnimation()
    {
        Overlay.KillTweens();
        _animationTween?.Kill();
        _animationTween = null;
    }

    // The edge tween still running is cut before the new colour tween starts: its completion (the breathing after a
    // show, the hole's removal after a hide) runs now, so it cannot stop the colour tween that follows.
    private void CutSmoothes()
    {
        var running = _smoothesTween;
        _smoothesTween = null;
        running?.Kill();
    }

    /// <summary>Tweens the edge softness to <paramref name="value"/>; <paramref name="onComplete"/> runs when it ends, also when cut short.</summary>
    public void SetSmoothes(float value, float duration, Action onComplete)
    {
        CutSmoothes();
        var overlay = Overlay;
        Tween? made = null;
        made = TweenManager.For(Runtime).To(() => overlay.Smoothes, v => overlay.Smoothes = v, value, duration)
            .SetTarget(this)
            .OnKill(() =>
            {
                if (ReferenceEquals(_smoothesTween, made)) _smoothesTween = null;
                onComplete();
            });
        _smoothesTween = made;
    }

    // Checked every frame while a hole is up, after the frame's moves: a hole whose target left the screen or lies
    // under another element would otherwise leave the player with a screen that takes no press.
    protected override void LateUpdate()
    {
        var overlay = Overlay;
        if (overlay.Holes.Count == 0)
        {
            overlay.StandsAside = false;
            return;
        }
        bool aside = false;
        foreach (var hole in overlay.Holes)
            if (!Reachable(hole)) aside = true;
        overlay.StandsAside = aside;
    }

    private bool Reachable(TutorialHighlight hole)
    {
        if (hole.ScreenRect is not { } rect || hole.Target is not { } target) return false;
        var screen = UiSystem.For(Runtime).ScreenSize;
        var centre = rect.Center;
        if (centre.X < 0f || centre.Y < 0f || centre.X > screen.X || centre.Y > screen.Y) return false;
        // The overlay lets the middle of its own hole through, so what the ray meets there is what a press would.
        var hit = UiSystem.For(Runtime).Raycast(centre);
        return hit is not null && (Within(hit.Transform, target.Transform) || Within(target.Transform, hit.Transform));
    }

    private static bool Within(Transform child, Transform parent)
    {
        for (var t = child; t is not null; t = t.Parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        _animationTween?.Kill();
        _smoothesTween?.Kill();
        if (_overlay is { IsDestroyed: false }) _overlay.KillTweens();
    }

    private TutorialOverlay BuildOverlay()
    {
        var canvasObject = new GameObject(Runtime, "TutorialOverlay", Transform);
        // Its rect first: built into a stage that is not active yet, the canvas has not woken to make one, and the dim
        // would stretch to nothing.
        RectTransform.Of(canvasObject);
        Ravnix.UI.Kit.UiKit.Canvas(canvasObject, OverlaySortOrder);
        var image = new GameObject(Runtime, "Dim", canvasObject.Transform);
        RectTransform.Of(image).StretchToParent();
        var overlay = image.AddComponent<TutorialOverlay>();
        overlay.Color = new Color(0f, 0f, 0f, 0f);
        return overlay;
    }
}
