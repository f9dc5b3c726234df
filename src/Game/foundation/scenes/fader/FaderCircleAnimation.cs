/*
 * Covers the screen by growing and fading in circle images, and uncovers it by growing them
 * further while they fade out. Show and Hide each join two tweens per item into one sequence kept
 * in animationSequence, so starting either kills the one before it. A finished Hide leaves the
 * images at scale and alpha 0, ready for the next Show. Draw paints them in array order, then the
 * logo.
 */
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>How one image of <see cref="FaderCircleAnimation"/> scales and fades.</summary>
public sealed class AnimationData
{
    /// <summary>
    /// FaderPart.Draw skips a part at zero scale or alpha, so a new item stays undrawn until a show
    /// raises both.
    /// </summary>
    public FaderPart image = new() { Shape = FaderShape.Circle, Scale = 0f, Alpha = 0f };
    /// <summary>
    /// On the 1080 x 1920 reference screen the default image has radius 540, so scale 3 reaches
    /// 1620, past the corners about 1101 from the centre.
    /// </summary>
    public float showScaleSize = 3f;
    public float hideScaleSize = 4f;
    public float showScaleDuration = 0.5f;
    public float hideScaleDuration = 0.5f;
    public float showFadeDuration = 0.5f;
    public float hideFadeDuration = 0.5f;
    /// <summary>The show fade takes half its duration and plays forward and back once, ending at the starting alpha.</summary>
    public bool showFadeOut;
    public Ease scaleEase = Ease.OutQuad;
    public Ease fadeEase = Ease.Linear;
}

/// <summary>Circles that grow over the screen together; the callback runs when every one has finished.</summary>
public sealed class FaderCircleAnimation : BaseSceneFaderAnimation
{
    public AnimationData[] animationItems = [new AnimationData()];
    public FaderPart logo = new() { Shape = FaderShape.Circle, Scale = 0f, Color = Engine.Core.Color.White };

    private Sequence? animationSequence;

    public override void Show(Action? callback)
    {
        var sequence = NewSequenceInPlace();
        foreach (var item in animationItems)
        {
            var image = item.image;
            sequence.Join(TweenValue(image, () => image.Scale, v => image.Scale = v, item.showScaleSize, item.showScaleDuration, item.scaleEase));
            var fade = TweenValue(image, () => image.Alpha, a => image.Alpha = a, 1f, item.showFadeOut ? item.showFadeDuration / 2f : item.showFadeDuration, item.fadeEase);
            // With a duration of 0.5 the two loops last 0.25 each: alpha goes from 0 to 1, then
            // back to 0, within the same 0.5 seconds.
            if (item.showFadeOut) fade.SetLoops(2, LoopType.Yoyo);
            sequence.Join(fade);
        }
        sequence.OnComplete(() => callback?.Invoke());
    }

    public override void Hide(Action? callback)
    {
        var sequence = NewSequenceInPlace();
        foreach (var item in animationItems)
        {
            var image = item.image;
            // Starts the hide from the full show size even when the show was cut short.
            image.Scale = item.showScaleSize;
            sequence.Join(TweenValue(image, () => image.Scale, v => image.Scale = v, item.hideScaleSize, item.hideScaleDuration, item.scaleEase));
            sequence.Join(TweenValue(image, () => image.Alpha, a => image.Alpha = a, 0f, item.hideFadeDuration, item.fadeEase));
        }
        sequence.OnComplete(() =>
        {
            // The callback runs first, while the images still hold their final hide scale; the
            // reset comes after it.
            callback?.Invoke();
            foreach (var item in animationItems)
            {
                item.image.Scale = 0f;
                item.image.Alpha = 0f;
            }
        });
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

    private Sequence NewSequenceInPlace()
    {
        animationSequence?.Kill();
        animationSequence = NewSequence();
        return animationSequence;
    }
}
