using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;

namespace GlobalMapSystem;

/// <summary>
/// Draws a route as one smoothed line: the points of each stretch <see cref="step"/> world units apart, a little
/// over the road, with a cubic Bézier curve of <see cref="segments"/> pieces joining each stretch to the one before.
/// The line's material says how much of it the traveller has covered ("_Fill"), where the traveller is
/// ("_Position") and how long the line is ("_Tiling"); the line renderer shows the covered part in its filled
/// colour. The material is shared, so it is left blank when the drawer goes.
/// </summary>
public sealed class PathDrawer : Component
{
    public const string POSITION_KEY = "_Position";
    public const string FILL_KEY = "_Fill";
    public const string TILING_KEY = "_Tiling";

    /// <summary>How far over the road the line runs.</summary>
    public const float Lift = 0.015f;

    // A direction shorter than this counts as none; a line piece shorter than it has no length to blend along.
    private const float Tiny = 1e-5f;

    public LineRenderer? lineRenderer;
    public Material? lineMaterial;
    public double step = 0.5;
    public float segments = 6f;

    private float _totalLenght;
    private List<Vector3> _points = new();
    private readonly List<float> _lenghts = new();
    private readonly List<Vector3> _samples = new();
    private readonly List<Vector3> _work = new();

    /// <summary>The points of the line drawn last.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The length of each piece of the line, in order.</summary>
    public IReadOnlyList<float> Lengths => _lenghts;

    public float TotalLength => _totalLenght;

    /// <summary>Draws <paramref name="path"/>; a route without stretches leaves the line as it was.</summary>
    public void DrawPath(IReadOnlyList<SplineSection> path)
    {
        if (path.Count == 0) return;
        var points = _work;
        points.Clear();
        bool joined = false;
        Vector3 previousSecondLast = default, previousLast = default;
        foreach (var section in path)
        {
            if (!Samples(section, _samples)) continue;
            if (joined)
            {
                var p0 = previousSecondLast;
                var p1 = p0 + 0.5f * Direction(p0, previousLast);
                var p3 = _samples[0];
                var p2 = p3 + 0.5f * Direction(_samples[1], _samples[0]);
                for (int i = 0; i <= segments; i++) points.Add(Bezier(p0, p1, p2, p3, i / segments));
            }
            points.AddRange(_samples);
            previousSecondLast = points[^2];
            previousLast = points[^1];
            points.RemoveAt(points.Count - 1);
            joined = true;
        }
        if (!joined) return;

        _points = new List<Vector3>(points);
        lineRenderer?.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points));
        _lenghts.Clear();
        _totalLenght = 0f;
        for (int i = 1; i < _points.Count; i++)
        {
            float piece = Vector3.Distance(_points[i - 1], _points[i]);
            _lenghts.Add(piece);
            _totalLenght += piece;
        }
        lineMaterial?.SetVector(TILING_KEY, new Vector4(_totalLenght, 1f, 0f, 0f));
    }

    /// <summary>The point <paramref name="percentage"/> of the way along the line drawn last.</summary>
    public Vector3 GetPositionAtPercentage(float percentage)
    {
        if (_points.Count < 2)
        {
            Runtime.Log.Error("Points list must contain at least two points.");
            return Vector3.Zero;
        }
        float target = _totalLenght * percentage;
        float sum = 0f;
        for (int i = 0; i < _lenghts.Count; i++)
        {
            float piece = _lenghts[i];
            sum += piece;
            if (sum < target) continue;
            // The join of two stretches repeats a point: a piece of no length has nothing to blend along (0 / 0).
            if (piece <= Tiny) return _points[i + 1];
            float t = Math.Clamp(1f - (sum - target) / piece, 0f, 1f);
            return Vector3.Lerp(_points[i], _points[i + 1], t);
        }
        return _points[^1];
    }

    /// <summary>Tells the line's material where the traveller is and how much of the line it has covered.</summary>
    public void SetPosition(Vector3 position, float fraction)
    {
        lineMaterial?.SetVector(POSITION_KEY, new Vector4(position, 0f));
        lineMaterial?.SetFloat(FILL_KEY, fraction);
        if (lineRenderer is not null) lineRenderer.Fill = fraction;
    }

    protected override void OnDestroy()
    {
        if (lineMaterial is null) return;
        lineMaterial.SetVector(POSITION_KEY, Vector4.Zero);
        lineMaterial.SetFloat(FILL_KEY, 0f);
        lineMaterial.SetVector(TILING_KEY, Vector4.Zero);
    }

    /// <summary>
    /// The stretch's points, raised over the road, from its start to its end; false for a stretch of no length. A
    /// stretch too short for two points inside it is its two ends, so the joining curve has a direction to read.
    /// </summary>
    private bool Samples(SplineSection section, List<Vector3> into)
    {
        into.Clear();
        var lift = new Vector3(0f, Lift, 0f);
        if (section.Spline.SampleBetween(section.From, section.To, step, into) < 2)
        {
            var start = section.Spline.EvaluatePosition(section.From);
            var end = section.Spline.EvaluatePosition(section.To);
            if (Vector3.Distance(start, end) <= Tiny) return false;
            into.Clear();
            into.Add(start);
            into.Add(end);
        }
        for (int i = 0; i < into.Count; i++) into[i] += lift;
        return true;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return length < Tiny ? Vector3.Zero : d / length;
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
