using Engine.Rendering;

namespace Ravnix.SceneFader;

/// <summary>How one image of <see cref="FaderCircleAnimation"/> scales and fades.</summary>
public sealed class AnimationData
{
    public FaderPart image = new() { Shape = FaderShape.Circle, Scale = 0f, Alpha = 0f };
    public float showScaleSize = 3f;
    public float hideScaleSize = 4f;
    public float showScaleDuration = 0.5f;
    public float hideScaleDuration = 0.5f;
    public float showFadeDuration = 0.5f;
    public float hideFadeDuration = 0.5f;
    /// <summary>The show fade takes half its duration and plays forward and back once, ending at the starting alpha.</summary>
    public bool showFadeOut;
    public Func<float, float> scaleEase = FaderEase.OutQuad;
    public Func<float, float> fadeEase = FaderEase.Linear;
}

/// <summary>Circles that grow over the screen together; the callback runs when every one has finished.</summary>
public sealed class FaderCircleAnimation : BaseSceneFaderAnimation
{
    public AnimationData[] animationItems = [new AnimationData()];
    public FaderPart logo = new() { Shape = FaderShape.Circle, Scale = 0f, Color = Engine.Core.Color.White };

    private readonly List<FaderTween> animationSequence = new();

    public override void Show(Action? callback)
    {
        KillSequence();
        float length = 0f;
        foreach (var item in animationItems)
        {
            var image = item.image;
            Add(Tweens.To(image, () => image.Scale, s => image.Scale = s, item.showScaleSize, item.showScaleDuration, item.scaleEase));
            float fade = item.showFadeOut ? item.showFadeDuration / 2f : item.showFadeDuration;
            Add(Tweens.To(image, () => image.Alpha, a => image.Alpha = a, 1f, fade, item.fadeEase, returnsOnce: item.showFadeOut));
            length = Math.Max(length, Math.Max(item.showScaleDuration, item.showFadeOut ? 2f * fade : fade));
        }
        Add(Tweens.Wait(length, () => callback?.Invoke()));
    }

    public override void Hide(Action? callback)
    {
        KillSequence();
        float length = 0f;
        foreach (var item in animationItems)
        {
            var image = item.image;
            image.Scale = item.showScaleSize;
            Add(Tweens.To(image, () => image.Scale, s => image.Scale = s, item.hideScaleSize, item.hideScaleDuration, item.scaleEase));
            Add(Tweens.To(image, () => image.Alpha, a => image.Alpha = a, 0f, item.hideFadeDuration, item.fadeEase));
            length = Math.Max(length, Math.Max(item.hideScaleDuration, item.hideFadeDuration));
        }
        Add(Tweens.Wait(length, () =>
        {
            callback?.Invoke();
            foreach (var item in animationItems)
            {
                item.image.Scale = 0f;
                item.image.Alpha = 0f;
            }
        }));
    }

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        foreach (var item in animationItems)
        {
            item.image.Scale = item.showScaleSize;
            item.image.Alpha = 1f;
        }
        logo.Scale = 0f;
    }

    public override void HideImmediately()
    {
        GameObject.SetActive(false);
        foreach (var item in animationItems)
        {
            item.image.Scale = 0f;
            item.image.Alpha = 0f;
        }
    }

    public override void Draw(IOverlayPainter painter)
    {
        foreach (var item in animationItems) item.image.Draw(painter);
        logo.Draw(painter);
    }

    private void Add(FaderTween tween) => animationSequence.Add(tween);

    private void KillSequence()
    {
        foreach (var tween in animationSequence) tween.Kill();
        animationSequence.Clear();
    }
}
