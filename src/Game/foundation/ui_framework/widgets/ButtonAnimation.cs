using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Ravnix.UI;

/// <summary>
/// Press feedback of a button. A press on a button that cannot be pressed pulses and shakes it and raises
/// <see cref="OnClickNotInteractable"/> (its owner answers with a toast); a press on one that can sinks its
/// face (<see cref="childContainer"/>) until the pointer is released or leaves.
/// </summary>
public sealed class ButtonAnimation : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public RectTransform? childContainer;
    public Button? parentButton;
    public float defaultTopOffset;
    public float defaultBottomOffset = 22f;
    public float pressedTopOffset = 12f;
    public float pressedBottomOffset;
    public float scaleUp = 1.1f;
    public float scaleDuration = 0.3f;
    public float returnScaleDuration = 0.1f;
    public float rotationShakeDuration = 0.4f;
    public Vector3 shakeStrenght = new(0, 0, 5);

    public event Action? OnClickNotInteractable;

    public void OnPointerDown(PointerEventData e) => Press();

    public void OnPointerUp(PointerEventData e) => ResetOffset();

    public void OnPointerExit(PointerEventData e) => ResetOffset();

    protected override void OnDisable() => ResetOffset();

    public void Press()
    {
        var button = parentButton ?? GetComponent<Button>();
        if (button is not null && !button.IsInteractable())
        {
            var t = Transform;
            t.KillTweens();
            t.LocalScale = Vector3.One;
            t.LocalRotation = Quaternion.Identity;
            Tweens.Sequence()
                .Append(t.TweenScale(scaleUp, scaleDuration))
                .Append(t.TweenScale(1f, returnScaleDuration))
                .OnComplete(() => t.LocalScale = Vector3.One)
                .SetTarget(t);
            t.ShakeRotation(rotationShakeDuration, shakeStrenght, 10, 90f, fadeOut: true)
                .OnComplete(() => t.LocalRotation = Quaternion.Identity);
            OnClickNotInteractable?.Invoke();
            return;
        }
        if (childContainer is null) return;
        childContainer.SetTop(pressedTopOffset).SetBottom(pressedBottomOffset);
    }

    public void ResetOffset()
    {
        if (childContainer is null) return;
        childContainer.SetTop(defaultTopOffset).SetBottom(defaultBottomOffset);
    }
}
