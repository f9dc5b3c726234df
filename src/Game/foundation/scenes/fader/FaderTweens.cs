namespace Ravnix.SceneFader;

/// <summary>The easing curves the fader animations use, as plain functions of the 0..1 progress.</summary>
public static class FaderEase
{
    public static readonly Func<float, float> Linear = t => t;
    public static readonly Func<float, float> OutQuad = t => 1f - (1f - t) * (1f - t);
    public static readonly Func<float, float> InOutCubic = t => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
}

/// <summary>One timed value change of a fader animation: from a start to an end value over a duration on game time.</summary>
public sealed class FaderTween
{
    private readonly Action<float>? _setter;
    private readonly float _from;
    private readonly float _to;
    private double _elapsed;

    internal FaderTween(object? target, float from, float to, float duration, Func<float, float> ease, Action<float>? setter)
    {
        Target = target;
        _from = from;
        _to = to;
        Duration = Math.Max(0f, duration);
        Ease = ease;
        _setter = setter;
    }

    public object? Target { get; }
    public float Duration { get; }
    public Func<float, float> Ease { get; }
    public bool IsActive { get; private set; } = true;

    /// <summary>Runs forever, starting over from the start value each time it reaches the end.</summary>
    public bool Restarts { get; init; }

    /// <summary>After reaching the end, runs back to the start once before it completes.</summary>
    public bool ReturnsOnce { get; init; }

    public Action? OnUpdate { get; init; }
    public Action? OnComplete { get; init; }

    private bool _returning;

    /// <summary>Stops the tween where it is; its completion never runs.</summary>
    public void Kill() => IsActive = false;

    internal void Advance(float deltaTime)
    {
        if (!IsActive) return;
        _elapsed += deltaTime;
        bool reachedEnd = Duration <= 0f || _elapsed >= Duration - 1e-6;
        float progress = reachedEnd ? 1f : (float)(_elapsed / Duration);
        float eased = Ease(progress);
        _setter?.Invoke(_returning ? _to + (_from - _to) * eased : _from + (_to - _from) * eased);
        OnUpdate?.Invoke();
        if (!reachedEnd) return;
        if (Restarts && Duration > 0f)
        {
            _elapsed -= Duration;
            return;
        }
        if (ReturnsOnce && !_returning)
        {
            _returning = true;
            _elapsed = 0;
            return;
        }
        IsActive = false;
        OnComplete?.Invoke();
    }
}

/// <summary>
/// The running tweens of one fader animation, advanced once a frame after LateUpdate, where the engine's
/// tweens run, whether or not the animation's object is active.
/// </summary>
public sealed class FaderTweenRunner
{
    private readonly List<FaderTween> _tweens = new();

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>Tweens a value that <paramref name="getter"/> reads now and <paramref name="setter"/> writes each frame.</summary>
    public FaderTween To(object? target, Func<float> getter, Action<float> setter, float to, float duration, Func<float, float> ease,
        Action? onComplete = null, Action? onUpdate = null, bool restarts = false, bool returnsOnce = false)
    {
        var tween = new FaderTween(target, getter(), to, duration, ease, setter)
        {
            OnComplete = onComplete,
            OnUpdate = onUpdate,
            Restarts = restarts,
            ReturnsOnce = returnsOnce,
        };
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween with no value: it only waits <paramref name="duration"/> and then completes.</summary>
    public FaderTween Wait(float duration, Action onComplete)
    {
        var tween = new FaderTween(null, 0f, 0f, duration, FaderEase.Linear, null) { OnComplete = onComplete };
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every running tween of <paramref name="target"/> without completing it.</summary>
    public void Kill(object target)
    {
        foreach (var tween in _tweens)
            if (ReferenceEquals(tween.Target, target)) tween.Kill();
    }

    public void KillAll()
    {
        foreach (var tween in _tweens) tween.Kill();
    }

    public void Advance(float deltaTime)
    {
        if (_tweens.Count == 0) return;
        // A completion may start new tweens; they run from the next frame on.
        foreach (var tween in _tweens.ToArray()) tween.Advance(deltaTime);
        _tweens.RemoveAll(t => !t.IsActive);
    }
}
