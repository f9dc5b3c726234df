using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>The fluent settings of a tween. Each returns the tween, so calls chain.</summary>
public static class TweenSettings
{
    /// <summary>
    /// Eases by <paramref name="ease"/>; <paramref name="overshoot"/> is how far the Back curves overshoot, or
    /// the amplitude of the Elastic ones, and <paramref name="period"/> the Elastic curves' swing length.
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease, float? overshoot = null, float period = 0f) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseOvershoot = overshoot;
        tween.EasePeriod = period;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Eases by a curve of the caller's (0..1 in, a fraction out), for curves drawn as data.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.CustomEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.HasStarted) throw new InvalidOperationException("Loops are set before a tween starts.");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Runs on real time (<paramref name="realtime"/> true: unaffected by the time scale) or on game time.</summary>
    public static T SetUpdate<T>(this T tween, bool realtime) where T : Tween
    {
        tween.IsRealtime = realtime;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target is null ? null : TweenManager.NormalizeTarget(target);
        return tween;
    }

    /// <summary>Binds the tween to <paramref name="gameObject"/>: it is killed (not completed) when the object is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject gameObject) where T : Tween
    {
        tween.Link = gameObject;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnStart(callback);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnUpdate(callback);
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnStepComplete(callback);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnComplete(callback);
        return tween;
    }

    /// <summary>Runs when the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnKill(callback);
        return tween;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the current value; it is applied at once unless told not to.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> tween, TValue from, bool applyNow = true)
    {
        tween.SetFrom(from, applyNow);
        return tween;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween)
    {
        tween.SetRelative();
        return tween;
    }
}
