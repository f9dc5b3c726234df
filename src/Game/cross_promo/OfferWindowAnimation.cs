using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Ravnix.QuorvelinExternals;

/// <summary>
/// The tweens of an offer window: the fades of its dimming background and body, the panel settling from a
/// little larger, the header and the bottom sliding in, the body items popping in one after another and the
/// reward line stretching in and out. The window freezes the game while it is open, so every tween here runs
/// on real time. Closing kills the tweens of the show; destroying the window kills all of them.
/// </summary>
public abstract class OfferWindowAnimation : Component
{
    private const float FadeSeconds = 0.1f;
    private const float SlideDistance = 100f;

    public CanvasGroup? content;
    public CanvasGroup? background;
    public RectTransform? header;
    public RectTransform? bottom;
    public RectTransform? panel;
    public List<Transform> bodyItems = new();
    public CanvasGroup? rewardHolder;
    public Sequence? scaleTween;

    private readonly List<Tween> _showTweens = new();
    private readonly List<Tween> _rewardTweens = new();
    private readonly List<Tween> _hideTweens = new();
    private readonly Dictionary<Transform, Vector3> _restScales = new();
    private readonly Dictionary<RectTransform, Vector2> _restPlaces = new();

    /// <summary>Real seconds from the window's activation to the start of its fades and moves.</summary>
    protected abstract float ShowDelay { get; }

    /// <summary>Real seconds the reward line waits, at its start values, before it tweens.</summary>
    protected abstract float RewardPanelDelay { get; }

    /// <summary>Whether the fade-out deactivates the background's and the body's objects as each fade ends.</summary>
    protected abstract bool DeactivateOnFadeEnd { get; }

    /// <summary>Real seconds from the window's activation to the end of its fade-in.</summary>
    public float FadeInSeconds => ShowDelay + FadeSeconds;

    protected override void OnDestroy() => TweenManager.For(Runtime).Kill(this);

    /// <summary>
    /// Plays the show. A show while the last close still fades stops that fade first, so its end cannot hide the
    /// window that is opening again.
    /// </summary>
    public void Show(Action? onStart, Action? onComplete)
    {
        foreach (var tween in _hideTweens) tween.Kill();
        _hideTweens.Clear();
        onStart?.Invoke();
        Track(Realtime(TweenManager.For(Runtime).Sequence().AppendInterval(ShowDelay).AppendCallback(() =>
        {
            ShowContent(onComplete);
            AnimatePanel();
            AnimateHeader();
            AnimateBottom();
            AnimateItems();
        })));
    }

    public void Hide(Action? onStart, Action? onComplete)
    {
        onStart?.Invoke();
        KillShowTweens();
        foreach (var tween in _rewardTweens) tween.Kill();
        _rewardTweens.Clear();
        HideContent(onComplete);
        scaleTween?.Kill();
        scaleTween = null;
    }

    /// <summary>
    /// Fades both groups in. They take presses at once rather than at the end of the fade, so a press on a
    /// button that is already showing is never lost.
    /// </summary>
    public void ShowContent(Action? onComplete)
    {
        if (background is { } back)
        {
            back.BlocksRaycasts = true;
            back.Interactable = true;
            Track(Realtime(back.TweenAlpha(1f, FadeSeconds)));
        }
        if (content is { } body)
        {
            body.BlocksRaycasts = true;
            body.Interactable = true;
            Track(Realtime(body.TweenAlpha(1f, FadeSeconds)).OnComplete(() => onComplete?.Invoke()));
        }
        else
        {
            onComplete?.Invoke();
        }
    }

    public void HideContent(Action? onComplete)
    {
        _hideTweens.RemoveAll(t => !t.IsActive);
        if (background is { } back)
        {
            back.Interactable = false;
            _hideTweens.Add(Realtime(back.TweenAlpha(0f, FadeSeconds)).OnComplete(() =>
            {
                back.BlocksRaycasts = false;
                if (DeactivateOnFadeEnd) back.GameObject.SetActive(false);
            }));
        }
        if (content is { } body)
        {
            body.Interactable = false;
            _hideTweens.Add(Realtime(body.TweenAlpha(0f, FadeSeconds)).OnComplete(() =>
            {
                body.BlocksRaycasts = false;
                if (DeactivateOnFadeEnd) body.GameObject.SetActive(false);
                onComplete?.Invoke();
            }));
        }
        else
        {
            onComplete?.Invoke();
        }
    }

    public void AnimatePanel()
    {
        if (panel is null) return;
        panel.Transform.LocalScale = new Vector3(1.1f);
        Track(Realtime(panel.Transform.TweenScale(1f, 0.3f)).SetEase(Ease.OutBack));
    }

    public void AnimateHeader() => SlideIn(header, SlideDistance);

    public void AnimateBottom() => SlideIn(bottom, -SlideDistance);

    /// <summary>Slides to the place the rect had at its first slide, for the reason the items keep their first scale.</summary>
    private void SlideIn(RectTransform? rect, float fromAbove)
    {
        if (rect is null) return;
        if (!_restPlaces.TryGetValue(rect, out var rest)) _restPlaces[rect] = rest = rect.AnchoredPosition;
        rect.AnchoredPosition = rest + new Vector2(0, fromAbove);
        Track(Realtime(rect.TweenAnchorPos(rest, 0.3f)).SetEase(Ease.OutBack));
    }

    /// <summary>
    /// Each item pops from nothing to a little over its scale and settles, one after another. The scale is the one
    /// the item had at its first pop: a close in the middle of a pop leaves it smaller, and the next show would
    /// otherwise settle it there.
    /// </summary>
    public void AnimateItems()
    {
        scaleTween?.Kill();
        scaleTween = null;
        for (int i = 0; i < bodyItems.Count; i++)
        {
            var item = bodyItems[i];
            if (!_restScales.TryGetValue(item, out var scale)) _restScales[item] = scale = item.LocalScale;
            item.LocalScale = Vector3.Zero;
            item.Rotation = Quaternion.Identity;
            scaleTween = Realtime(TweenManager.For(Runtime).Sequence()
                .AppendInterval(i * 0.05f)
                .Append(item.TweenScale(scale * 1.1f, 0.2f).SetEase(Ease.OutBack))
                .Append(item.TweenScale(scale, 0.1f).SetEase(Ease.OutBack)));
            Track(scaleTween);
        }
    }

    /// <summary>The reward line's alpha and height go from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void AnimateRewardPanel(float from, float to, float duration)
    {
        if (rewardHolder is not { } holder) return;
        var rt = holder.Transform;
        foreach (var tween in _rewardTweens) tween.Kill();
        _rewardTweens.Clear();
        holder.Alpha = from;
        rt.LocalScale = rt.LocalScale with { Y = from };
        _rewardTweens.Add(Realtime(holder.TweenAlpha(to, duration)).SetDelay(RewardPanelDelay).SetEase(Ease.OutBack));
        _rewardTweens.Add(Realtime(rt.TweenScaleY(to, duration)).SetDelay(RewardPanelDelay).SetEase(Ease.OutBack));
    }

    private void KillShowTweens()
    {
        foreach (var tween in _showTweens) tween.Kill();
        _showTweens.Clear();
    }

    private T Track<T>(T tween) where T : Tween
    {
        _showTweens.RemoveAll(t => !t.IsActive);
        _showTweens.Add(tween);
        return tween;
    }

    /// <summary>On real time, found by this animation and dying with the window.</summary>
    private T Realtime<T>(T tween) where T : Tween => tween.SetUpdate(true).SetTarget(this).SetLink(GameObject);
}
