/*
 * Covers the screen with two panels moved only along Y, and uncovers it by returning them to the
 * heights they had at creation. Show and Hide run the same slide with different end heights as the
 * base class's single routine, so starting one cancels the other's wait. OnCreated must run before
 * either form of hiding, since it records the return heights.
 */
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>Two halves that slide in from the top and the bottom to meet in the middle.</summary>
public sealed class FaderUpToDownAnimation : BaseSceneFaderAnimation
{
    public FaderPart upImage = new() { Size = new Vector2(1080f, 960f), Position = new Vector2(0f, 1440f), Color = new Color(0.2f, 0.45f, 0.35f) };
    public FaderPart downImage = new() { Size = new Vector2(1080f, 960f), Position = new Vector2(0f, -1440f), Color = new Color(0.25f, 0.5f, 0.4f) };
    public float animationTime = 0.5f;
    /// <summary>
    /// A 960-high panel centred at 480 has its lower edge at 480 - 480 = 0, where the other panel's
    /// upper edge lies.
    /// </summary>
    public float upImageTargetY = 480f;
    public float downImageTargetY = -480f;

    private float upImageStartY;
    private float downImageStartY;

    protected override void OnCreated()
    {
        upImageStartY = upImage.Position.Y;
        downImageStartY = downImage.Position.Y;
    }

    public override void Show(Action? callback) => StartRoutine(token => Slide(upImageTargetY, downImageTargetY, callback, token));

    public override void Hide(Action? callback) => StartRoutine(token => Slide(upImageStartY, downImageStartY, callback, token));

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        SetY(upImage, upImageTargetY);
        SetY(downImage, downImageTargetY);
    }

    public override void HideImmediately()
    {
        SetY(upImage, upImageStartY);
        SetY(downImage, downImageStartY);
    }

    public override void Draw(IOverlayPainter painter)
    {
        upImage.Draw(painter);
        downImage.Draw(painter);
    }

    private async Task Slide(float upY, float downY, Action? callback, CancellationToken token)
    {
        // Cancelling the previous routine ends its wait but not its tweens, so they are stopped
        // here; the new ones start from the current heights.
        KillTweens(upImage);
        KillTweens(downImage);
        TweenValue(upImage, () => upImage.Position.Y, y => Place(upImage, y), upY, animationTime, Ease.OutQuad);
        TweenValue(downImage, () => downImage.Position.Y, y => Place(downImage, y), downY, animationTime, Ease.OutQuad);
        // Matches the tweens' duration; a cancelled wait leaves by exception, which skips the
        // callback.
        await GameTask.Delay(animationTime, token);
        callback?.Invoke();
    }

    private void SetY(FaderPart part, float y)
    {
        // A tween left running would overwrite the height set below.
        KillTweens(part);
        Place(part, y);
    }

    private static void Place(FaderPart part, float y) => part.Position = new Vector2(part.Position.X, y);
}
