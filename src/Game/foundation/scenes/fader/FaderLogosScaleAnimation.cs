/*
 * Show and Hide share one routine that starts a scale tween per item, staggered by a fixed delay,
 * and waits out the last one before the callback. It follows the list order, which SetAll changes
 * while jumping the items to 0 or 1.
 */
using Engine.Async;
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>Logo items that scale in (or out) one after another; the immediate forms reshuffle their order.</summary>
public sealed class FaderLogosScaleAnimation : BaseSceneFaderAnimation
{
    public List<FaderPart> items = new();
    public float itemAppearTime = 1f;
    public float itemHideTime = 1f;
    public float itemAnimationDelay = 0.1f;
    public Ease itemAnimationEase = Ease.InOutCubic;

    public override void Show(Action? callback) => StartRoutine(token => ScaleItems(1f, itemAppearTime, callback, token));

    public override void Hide(Action? callback) => StartRoutine(token => ScaleItems(0f, itemHideTime, callback, token));

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        SetAll(1f);
    }

    public override void HideImmediately() => SetAll(0f);

    public override void Draw(IOverlayPainter painter)
    {
        foreach (var item in items) item.Draw(painter);
    }

    private async Task ScaleItems(float scale, float duration, Action? callback, CancellationToken token)
    {
        // Works on a copy, since SetAll shuffles the list in place and doing so between the awaits
        // would break the enumeration.
        foreach (var item in items.ToArray())
        {
            await GameTask.Delay(itemAnimationDelay, token);
            KillTweens(item);
            TweenValue(item, () => item.Scale, s => item.Scale = s, scale, duration, itemAnimationEase);
        }
        // Three items with a delay of 0.1 and a duration of 1: the last starts at about 0.3
        // seconds, the callback runs at about 1.3.
        await GameTask.Delay(duration, token);
        callback?.Invoke();
    }

    private void SetAll(float scale)
    {
        items.Shuffle();
        foreach (var item in items)
        {
            KillTweens(item);
            item.Scale = scale;
        }
    }
}
