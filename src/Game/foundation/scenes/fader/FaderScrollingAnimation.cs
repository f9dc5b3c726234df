/*
 * Fades a loading cover in and out by tweening opacity, with no routine to wait on. Show brings
 * the image, the circle and the label group to full opacity and starts a much longer sideways
 * move; Hide takes the same three opacities back to zero. In both, the callback hangs on the
 * image's opacity tween, so that tween decides when the caller goes on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>A wide patterned image that fades in and slowly scrolls sideways, with a turning circle and a "Loading" label.</summary>
public sealed class FaderScrollingAnimation : BaseSceneFaderAnimation
{
    public float fadeTime = 0.5f;
    public Ease fadeEase = Ease.OutQuad;
    public FaderPart fadeImage = new() { Size = new Vector2(2160f, 1920f), Color = new Color(0.1f, 0.12f, 0.2f) };
    public FaderPart loadingCircle = new() { Shape = FaderShape.Ring, Size = new Vector2(120f, 120f), Position = new Vector2(0f, -520f), Color = Color.White };
    public FaderGroup loadingTextCanvas = new();
    public FaderPart loadingText = new() { Shape = FaderShape.Text, Position = new Vector2(0f, -660f), Color = Color.White, TextSize = 56f };
    public string loadingTextStr = "Loading";
    public float dotsSpeed = 1f;

    public override void Show(Action? callback)
    {
        // Fade and scroll both have the image as their target, so this stops both before the
        // position is reset; a callback attached to a stopped fade does not run.
        KillTweens(fadeImage);
        fadeImage.Position = Vector2.Zero;
        TweenValue(loadingTextCanvas, () => loadingTextCanvas.Alpha, a => loadingTextCanvas.Alpha = a, 1f, fadeTime, fadeEase);
        TweenValue(loadingCircle, () => loadingCircle.Alpha, a => loadingCircle.Alpha = a, 1f, fadeTime, fadeEase);
        // The label is rewritten on this tween's updates, so it keeps its last text once the fade
        // ends.
        TweenValue(fadeImage, () => fadeImage.Alpha, a => fadeImage.Alpha = a, 1f, fadeTime, fadeEase)
            .OnUpdate(() => loadingText.Text = FaderBlackScreenAnimation.LoadingLabel(loadingTextStr, Runtime.Clock.ElapsedTime, dotsSpeed))
            .OnComplete(() => callback?.Invoke());
        float width = fadeImage.Size.X;
        // The scroll lasts twenty times as long as the fade: with the defaults it takes 10
        // seconds, and when the callback runs at 0.5 seconds the image has moved about 211 of its
        // 2160 units.
        TweenValue(fadeImage, () => fadeImage.Position.X, x => fadeImage.Position = new Vector2(x, 0f), -width, 20f * fadeTime, fadeEase);
        float start = loadingCircle.Angle;
        float target = start + Mathf.DeltaAngle(start, -width);
        TweenValue(loadingCircle, () => loadingCircle.Angle, a => loadingCircle.Angle = a, target, 20f * fadeTime, Ease.Linear);
    }

    public override void Hide(Action? callback)
    {
        TweenValue(loadingTextCanvas, () => loadingTextCanvas.Alpha, a => loadingTextCanvas.Alpha = a, 0f, fadeTime, Ease.Linear);
        TweenValue(loadingCircle, () => loadingCircle.Alpha, a => loadingCircle.Alpha = a, 0f, fadeTime, Ease.Linear);
        TweenValue(fadeImage, () => fadeImage.Alpha, a => fadeImage.Alpha = a, 0f, fadeTime, fadeEase).OnComplete(() => callback?.Invoke());
    }

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        fadeImage.Alpha = 1f;
        loadingTextCanvas.Alpha = 1f;
        loadingText.Text = "";
    }

    public override void HideImmediately()
    {
        fadeImage.Alpha = 0f;
        loadingTextCanvas.Alpha = 0f;
        loadingText.Text = "";
    }

    public override void Draw(IOverlayPainter painter)
    {
        fadeImage.Draw(painter);
        loadingCircle.Draw(painter);
        loadingText.Draw(painter, loadingTextCanvas.Alpha);
    }
}
