/*
 * Turns an eased position into a value and hands it to a setter, with the arithmetic of each value
 * type behind an interface so the tween itself stays generic. Construction and SetFrom store the
 * inputs, OnFirstStart settles both ends, and Apply computes from them. Apply therefore needs
 * OnFirstStart to have run, or it would work from an unread start and an unresolved relative end.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Arithmetic a tween needs of the values it animates.</summary>
public interface ITweenMath<T>
{
    /// <summary>
    /// Must extrapolate rather than clamp, since Back eases carry t outside 0..1: from 0 to 10 at t
    /// = 1.1 gives 11.
    /// </summary>
    T Lerp(T from, T to, float t);
    T Add(T a, T b);
    T Subtract(T a, T b);
}

/// <summary>The value types the engine tweens.</summary>
public sealed class TweenMath :
    ITweenMath<float>, ITweenMath<Vector2>, ITweenMath<Vector3>, ITweenMath<Color>, ITweenMath<double>
{
    public static readonly TweenMath Instance = new();

    private TweenMath() { }

    public float Lerp(float from, float to, float t) => from + (to - from) * t;
    public float Add(float a, float b) => a + b;
    public float Subtract(float a, float b) => a - b;
    public double Lerp(double from, double to, float t) => from + (to - from) * t;
    public double Add(double a, double b) => a + b;
    public double Subtract(double a, double b) => a - b;
    public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is read when
/// the tween starts (after its delay), unless one is given with <see cref="TweenSettings.From{T}"/>.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly ITweenMath<T> _math;
    private readonly Func<T, T, float, T>? _path;
    private T _end;
    /// <summary>
    /// Holds default(T) until SetFrom or OnFirstStart fills it, and StartValue shows that default
    /// meanwhile.
    /// </summary>
    private T _start = default!;
    private bool _hasFrom;
    private bool _relative;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math,
        Func<T, T, float, T>? path = null)
        : base(manager)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _math = math;
        _path = path;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>
    /// The flag stops OnFirstStart from overwriting this value with the getter's.
    /// </summary>
    internal void SetFrom(T from, bool applyNow)
    {
        _start = from;
        _hasFrom = true;
        if (applyNow) _setter(from);
    }

    internal void SetRelative()
    {
        // The flag is read only in OnFirstStart, so setting it later would be silently ignored.
        if (HasStarted) throw new InvalidOperationException("A tween becomes relative before it starts.");
        _relative = true;
    }

    /// <summary>
    /// Before OnFirstStart a relative tween still takes this as a change; afterwards it is an
    /// absolute end.
    /// </summary>
    internal void ChangeEnd(T end) => _end = end;

    protected override void OnFirstStart()
    {
        if (!_hasFrom) _start = _getter();
        // Needs the start settled first: start 5 and end 3 become an end of 8.
        if (_relative) _end = _math.Add(_start, _end);
    }

    protected override void Apply(float easedPosition, int loop)
    {
        T from = _start, to = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            // Shifts both ends by the whole change once per finished loop, by repeated Add as the
            // interface has no multiply. From 0 to 10, loop 2 has offset 20 and runs from 20 to
            // 30.
            var change = _math.Subtract(_end, _start);
            var offset = change;
            for (int i = 1; i < loop; i++) offset = _math.Add(offset, change);
            from = _math.Add(from, offset);
            to = _math.Add(to, offset);
        }
        _setter(_path is not null ? _path(from, to, easedPosition) : _math.Lerp(from, to, easedPosition));
    }
}
