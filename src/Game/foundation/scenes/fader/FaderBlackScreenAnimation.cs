using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>
/// The reference look: a black screen that fades in and out, with a turning spinner and a "Loading"
/// label whose dots step from none to three once a second while the fade-in runs.
/// </summary>
public sealed class FaderBlackScreenAnimation : BaseSceneFaderAnimation
{
    public float fadeTime = 0.5f;
    public Ease fadeEase = Ease.OutQuad;
    public FaderGroup content = new();
    public FaderPart circle = new()
    {
        Shape = FaderShape.Ring,
        Size = new Vector2(120f, 120f),
        Position = new Vector2(0f, -520f),
        Color = new Color(1f, 0.85f, 0.4f),
    };
    public FaderPart loadingText = new()
    {
        Shape = FaderShape.Text,
        Position = new Vector2(0f, -660f),
        Color = Color.White,
        TextSize = 56f,
    };
    public string loadingTextStr = "Loading";
    public float dotsSpeed = 1f;
    public float circleRotateTime = 5f;

    private readonly FaderPart _background = new() { Color = Color.Black };
    private Tween? rotateCircleTween;

    public override void Show(Action? callback)
    {
        KillTweens(content);
        TweenValue(content, () => content.Alpha, a => content.Alpha = a, 1f, fadeTime, fadeEase)
            .OnUpdate(RefreshLoadingText)
            .OnComplete(() => callback?.Invoke());
        rotateCircleTween?.Kill();
        circle.Angle = 0f;
        rotateCircleTween = TweenValue(circle, () => circle.Angle, a => circle.Angle = a, -360f, circleRotateTime, Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    public override void Hide(Action? callback)
    {
        KillTweens(content);
        TweenValue(content, () => content.Alpha, a => content.Alpha = a, 0f, fadeTime, fadeEase).OnComplete(() =>
        {
            rotateCircleTween?.Kill();
            rotateCircleTween = null;
            callback?.Invoke();
        });
    }

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        content.Alpha = 1f;
    }

    public override void HideImmediately() => content.Alpha = 0f;

    /// <summary>The label for a moment of game time: the text and floor((time × speed) mod 4) dots.</summary>
    public static string LoadingLabel(string text, double gameTime, float dotsSpeed)
    {
        int dots = (int)Math.Floor(gameTime * dotsSpeed % 4.0);
        return text + new string('.', Math.Clamp(dots, 0, 3));
    }

    /// <summary>Fully faded in, the black background hides everything under it.</summary>
    public override bool CoversScreen => content.Alpha >= 1f && _background.Alpha >= 1f && _background.Color.A >= 1f;

    public override void Draw(IOverlayPainter painter)
    {
        _background.Draw(painter, content.Alpha);
        circle.Draw(painter, content.Alpha);
        loadingText.Draw(painter, content.Alpha);
    }

    private void RefreshLoadingText() => loadingText.Text = LoadingLabel(loadingTextStr, Runtime.Clock.ElapsedTime, dotsSpeed);
}
