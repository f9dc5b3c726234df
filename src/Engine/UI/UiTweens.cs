using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Tweens of UI elements. Moves and sizes of a rect have the rect's transform as target (so killing
/// the tweens of either stops them); colour and alpha tweens have the graphic or group as target.
/// </summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 anchoredPosition, float duration) =>
        Manager(rt).To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, anchoredPosition, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float x, float duration) =>
        Manager(rt).To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float y, float duration) =>
        Manager(rt).To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, duration).SetTarget(rt);

    /// <summary>Tweens the size delta (the size itself while the anchors are together).</summary>
    public static Tweener<Vector2> TweenSize(this RectTransform rt, Vector2 sizeDelta, float duration) =>
        Manager(rt).To(() => rt.SizeDelta, v => rt.SizeDelta = v, sizeDelta, duration).SetTarget(rt);

    /// <summary>Shakes the anchored position in the plane of the canvas and ends where it started.</summary>
    public static Tweener<Vector3> ShakeAnchorPos(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TransformTweens.Shake(rt.Transform, () => new Vector3(rt.AnchoredPosition, 0f), v => rt.AnchoredPosition = new Vector2(v.X, v.Y),
            duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut, flat: true);

    public static Tweener<Vector3> ShakeAnchorPos(this RectTransform rt, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        rt.ShakeAnchorPos(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>Moves the anchored position to <paramref name="anchoredPosition"/> in arcs of height <paramref name="power"/> (canvas up).</summary>
    public static Tweener<Vector3> TweenJumpAnchorPos(this RectTransform rt, Vector2 anchoredPosition, float power, int jumps, float duration) =>
        Manager(rt).Path(() => new Vector3(rt.AnchoredPosition, 0f), v => rt.AnchoredPosition = new Vector2(v.X, v.Y),
                new Vector3(anchoredPosition, 0f), duration, TweenMath.Instance, Shakes.Jump(power, jumps, Vector3.UnitY))
            .SetTarget(rt);

    public static Tweener<float> TweenAlpha(this CanvasGroup group, float alpha, float duration) =>
        TweenManager.For(group.Runtime).To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Tweens the colour of an image, a text or any graphic.</summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color color, float duration) =>
        TweenManager.For(graphic.Runtime).To(() => graphic.Color, v => graphic.Color = v, color, duration).SetTarget(graphic);

    public static Tweener<float> TweenAlpha(this Graphic graphic, float alpha, float duration) =>
        TweenManager.For(graphic.Runtime).To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, duration).SetTarget(graphic);

    public static Tweener<float> TweenFill(this Image image, float fillAmount, float duration) =>
        TweenManager.For(image.Runtime).To(() => image.FillAmount, v => image.FillAmount = v, fillAmount, duration).SetTarget(image);

    public static Tweener<float> TweenValue(this Slider slider, float value, float duration) =>
        TweenManager.For(slider.Runtime).To(() => slider.Value, v => slider.Value = v, value, duration).SetTarget(slider);

    /// <summary>Tweens the preferred width and height, so a row of a layout group grows or collapses smoothly.</summary>
    public static Tweener<Vector2> TweenPreferredSize(this LayoutElement element, Vector2 size, float duration) =>
        TweenManager.For(element.Runtime).To(() => element.PreferredSize, v => element.PreferredSize = v, size, duration).SetTarget(element);

    public static Tweener<float> TweenPreferredHeight(this LayoutElement element, float height, float duration) =>
        TweenManager.For(element.Runtime).To(() => element.PreferredHeight, v => element.PreferredHeight = v, height, duration).SetTarget(element);

    public static Tweener<float> TweenPreferredWidth(this LayoutElement element, float width, float duration) =>
        TweenManager.For(element.Runtime).To(() => element.PreferredWidth, v => element.PreferredWidth = v, width, duration).SetTarget(element);

    private static TweenManager Manager(RectTransform rt) => TweenManager.For(rt.Runtime);
}
