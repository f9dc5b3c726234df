using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Effects;

/// <summary>
/// A flat line through a list of points, <see cref="Width"/> wide. It doubles as a progress line: the
/// first <see cref="Fill"/> of its length (0 to 1) is drawn in <see cref="FilledColor"/>, the rest in
/// <see cref="EmptyColor"/>. Points are world positions, or local to the object when
/// <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : WorldEffect
{
    private Vector3[] _positions = [];
    private int _count;
    private Vector3[] _buffer = [];
    private Vector3[] _world = [];
    private float _fill = 1f;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            _count = value;
        }
    }

    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.2f;
    public Color FilledColor { get; set; } = Color.White;
    public Color EmptyColor { get; set; } = Color.Gray;

    /// <summary>Share of the line's length, from its first point, drawn in <see cref="FilledColor"/>.</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = Mathf.Clamp01(value);
    }

    protected override bool HasContent => _count >= 2;

    public Vector3 GetPosition(int index) => index >= 0 && index < _count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= _count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Length of the line in world units.</summary>
    public float Length
    {
        get
        {
            var points = WorldPoints();
            float length = 0f;
            for (int i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
            return length;
        }
    }

    /// <summary>The world position at <paramref name="fraction"/> of the line's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        var points = WorldPoints();
        if (points.Length == 0) return Vector3.Zero;
        return PointAt(points, fraction * Length, out _);
    }

    public override void Draw(IWorldPainter painter)
    {
        var points = WorldPoints();
        if (points.Length < 2) return;
        if (_fill >= 1f)
        {
            painter.DrawRibbon(points, Width, FilledColor, FilledColor);
            return;
        }
        if (_fill <= 0f)
        {
            painter.DrawRibbon(points, Width, EmptyColor, EmptyColor);
            return;
        }

        float total = 0f;
        for (int i = 1; i < points.Length; i++) total += Vector3.Distance(points[i - 1], points[i]);
        var split = PointAt(points, total * _fill, out int after);
        // The split point ends the filled part and starts the rest; the buffer holds the points with it in between.
        Span<Vector3> all = _buffer.AsSpan(0, points.Length + 1);
        points[..after].CopyTo(all);
        all[after] = split;
        points[after..].CopyTo(all[(after + 1)..]);
        painter.DrawRibbon(all[..(after + 1)], Width, FilledColor, FilledColor);
        painter.DrawRibbon(all[after..], Width, EmptyColor, EmptyColor);
    }

    /// <summary>The point <paramref name="distance"/> along the line; <paramref name="after"/> is the index of the first point past it.</summary>
    private static Vector3 PointAt(ReadOnlySpan<Vector3> points, float distance, out int after)
    {
        float walked = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            float piece = Vector3.Distance(points[i - 1], points[i]);
            if (walked + piece >= distance && piece > 0f)
            {
                after = i;
                return Vector3.Lerp(points[i - 1], points[i], Mathf.Clamp01((distance - walked) / piece));
            }
            walked += piece;
        }
        after = points.Length;
        return points[^1];
    }

    private ReadOnlySpan<Vector3> WorldPoints()
    {
        if (_buffer.Length < _count + 1) _buffer = new Vector3[_count + 1];
        if (UseWorldSpace) return _positions.AsSpan(0, _count);
        if (_world.Length < _count) _world = new Vector3[_count];
        var matrix = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _count; i++) _world[i] = Vector3.Transform(_positions[i], matrix);
        return _world.AsSpan(0, _count);
    }
}
