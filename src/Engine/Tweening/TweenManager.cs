using System.Buffers;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one runtime. It advances every playing tween once a frame in the PostLateUpdate
/// phase: game-time tweens by the scaled frame time (so they stand still at time scale 0), real-time
/// tweens by the unscaled frame time. Tweens created during that pass first move in the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    // A transform's scale getter and setter, made once: pooled items tween their scale on every show and hide.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, ScaleAccess> _scaleAccess = new();
    private int _killedSinceCompaction;
    private bool _updating;

    private TweenManager(EngineRuntime runtime)
    {
        Log = runtime.Log;
        runtime.AddFrameHook(FramePhase.PostLateUpdate, () => Update(runtime.Clock.DeltaTime, runtime.Clock.UnscaledDeltaTime));
    }

    /// <summary>The tween manager of <paramref name="runtime"/>, created on first use.</summary>
    public static TweenManager For(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new TweenManager(r));

    internal Logger? Log { get; }

    /// <summary>The ease of new tweens (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The random source of shakes; replace it with a seeded one for repeatable runs.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Tweens that are alive and driven by the manager (not those inside sequences).</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math) =>
        Add(new Tweener<T>(this, getter, setter, end, duration, math));

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => To(getter, setter, end, duration, TweenMath.Instance);
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => To(getter, setter, end, duration, TweenMath.Instance);
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => To(getter, setter, end, duration, TweenMath.Instance);
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => To(getter, setter, end, duration, TweenMath.Instance);

    /// <summary>A tween whose value at each point is <paramref name="path"/>(start, end, eased position).</summary>
    internal Tweener<T> Path<T>(Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math, Func<T, T, float, T> path) =>
        Add(new Tweener<T>(this, getter, setter, end, duration, math, path));

    public Sequence Sequence() => Add(new Sequence(this));

    internal ScaleAccess ScaleAccessOf(Transform t) => _scaleAccess.GetValue(t, static t => new ScaleAccess(t));

    internal sealed class ScaleAccess(Transform t)
    {
        public readonly Func<Vector3> Get = () => t.LocalScale;
        public readonly Action<Vector3> Set = v => t.LocalScale = v;
    }

    /// <summary>Kills the tweens (not those inside sequences) whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        target = NormalizeTarget(target);
        int count = 0;
        int n = _tweens.Count;
        var tweens = Snapshot();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (!t.IsActive || !Equals(t.Target, target)) continue;
                t.Kill(complete);
                count++;
            }
        }
        finally
        {
            ArrayPool<Tween>.Shared.Return(tweens, clearArray: true);
        }
        return count;
    }

    /// <summary>Completes the tweens of <paramref name="target"/> (their OnComplete runs); returns how many.</summary>
    public int Complete(object target)
    {
        target = NormalizeTarget(target);
        int count = 0;
        int n = _tweens.Count;
        var tweens = Snapshot();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (!t.IsActive || !Equals(t.Target, target) || t.Loops < 0) continue;
                t.Complete();
                count++;
            }
        }
        finally
        {
            ArrayPool<Tween>.Shared.Return(tweens, clearArray: true);
        }
        return count;
    }

    public int KillAll(bool complete = false)
    {
        int count = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>
    /// A copy of the tweens, walked while killing or completing, as their callbacks may add or remove tweens; rented, as
    /// pooled objects kill their tweens on every use. Its first <c>_tweens.Count</c> (as of the call) entries are the copy.
    /// </summary>
    private Tween[] Snapshot()
    {
        var copy = ArrayPool<Tween>.Shared.Rent(_tweens.Count);
        _tweens.CopyTo(copy);
        return copy;
    }

    public bool IsTweening(object target)
    {
        target = NormalizeTarget(target);
        foreach (var t in _tweens)
            if (t.IsActive && !t.IsComplete && Equals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Advances every tween by one frame; the frame hook calls it.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count && i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && t.Owner is null) t.Advance(t.IsRealtime ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    /// <summary>
    /// The key tweens are found by: a UI element's rect and its transform are one target, so killing the
    /// tweens of either stops moves, scales and anchored moves alike.
    /// </summary>
    internal static object NormalizeTarget(object target) => target is ITweenTargetAlias alias ? alias.TweenTarget : target;

    internal static bool IsDestroyedObject(object? target) => target switch
    {
        null => false,
        GameObject go => go.IsDestroyed,
        Transform tr => tr.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Detach(Tween tween)
    {
        int i = _tweens.LastIndexOf(tween);
        if (i >= 0) _tweens.RemoveAt(i);
    }

    internal void NoteKilled() => _killedSinceCompaction++;

    private void Compact()
    {
        if (_killedSinceCompaction == 0) return;
        _killedSinceCompaction = 0;
        _tweens.RemoveAll(t => !t.IsActive);
    }
}

/// <summary>An object that stands for another as a tween target (a UI rect stands for its transform).</summary>
public interface ITweenTargetAlias
{
    object TweenTarget { get; }
}

/// <summary>Static access to the current runtime's tweens, in the words game code uses.</summary>
public static class Tweens
{
    public static TweenManager Manager => TweenManager.For(EngineRuntime.Current);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Manager.To(getter, setter, end, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Manager.To(getter, setter, end, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Manager.To(getter, setter, end, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Manager.To(getter, setter, end, duration);
    public static Sequence Sequence() => Manager.Sequence();
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);
    public static int Complete(object target) => Manager.Complete(target);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static bool IsTweening(object target) => Manager.IsTweening(target);
}
