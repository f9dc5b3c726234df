using System.Numerics;
using Engine.Core;

namespace Engine.Splines;

/// <summary>
/// A smooth curve through its control points, open or closed. The curve is a centripetal Catmull-Rom
/// spline, so it passes through every point without loops or overshoot at sharp corners.
/// Places on it are given as a percent from 0 (first point) to 1 (the end, or back at the first point
/// of a closed spline). An arc-length table maps percent to the curve, so equal steps of percent are
/// equal distances. Points are in world space; <see cref="SplineComputer"/> keeps a spline in step with
/// an object of the scene.
/// </summary>
public sealed class Spline
{
    private const float MinKnotInterval = 1e-4f;
    private const float TableStep = 0.2f;
    private const int MinSamplesPerSegment = 8;
    private const int MaxSamplesPerSegment = 128;

    // A guard for a step far smaller than the spline: no caller wants more points than this from one range.
    private const long MaxSamplesBetween = 1_000_000;

    private readonly List<SplinePoint> _points = new();
    private readonly List<NodeConnection> _connections = new();
    private Segment[] _segments = [];
    // The arc-length table: curve parameter (segment index + local parameter), distance from the start, position.
    private double[] _tableT = [];
    private double[] _tableS = [];
    private Vector3[] _tablePos = [];
    private double _length;
    private bool _closed;

    public Spline(string name = "Spline")
    {
        Name = name;
    }

    public Spline(IEnumerable<Vector3> points, bool closed = false, string name = "Spline")
        : this(name)
    {
        _closed = closed;
        SetPoints(points);
    }

    public string Name { get; set; }

    /// <summary>A closed spline runs on from its last point back to its first.</summary>
    public bool Closed
    {
        get => _closed;
        set
        {
            if (_closed == value) return;
            _closed = value;
            Rebuild();
        }
    }

    public IReadOnlyList<SplinePoint> Points => _points;
    public int PointCount => _points.Count;

    /// <summary>Length of the whole spline in world units.</summary>
    public float Length => (float)_length;

    /// <summary>Grows by one at every rebuild, so holders of samples know when to take them again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the points or the closed flag changed and the tables were rebuilt.</summary>
    public event Action? Rebuilt;

    /// <summary>The junction connections on this spline, by percent.</summary>
    public IReadOnlyList<NodeConnection> Connections => _connections;

    public void SetPoints(IEnumerable<Vector3> points)
    {
        _points.Clear();
        foreach (var p in points) _points.Add(new SplinePoint(p));
        Rebuild();
    }

    public void SetPoints(IEnumerable<SplinePoint> points)
    {
        _points.Clear();
        _points.AddRange(points);
        Rebuild();
    }

    public void SetPoint(int index, SplinePoint point)
    {
        _points[index] = point;
        Rebuild();
    }

    /// <summary>Length in world units between two percents (in either order).</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0) =>
        (float)(Math.Abs(Clamp01(to) - Clamp01(from)) * _length);

    /// <summary>
    /// Adds to <paramref name="into"/> the points strictly between the percents <paramref name="from"/> and
    /// <paramref name="to"/>, <paramref name="step"/> world units apart along the curve: the first one step past the
    /// lower end, the last no closer than one step to the upper end, in the order from <paramref name="from"/> to
    /// <paramref name="to"/> (backwards when <paramref name="from"/> is the larger). A range shorter than two steps, a
    /// step that is not above zero and a spline of no length add nothing. Returns how many points were added.
    /// </summary>
    public int SampleBetween(double from, double to, double step, List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!(step > 0) || double.IsInfinity(step) || !(_length > 0) || _segments.Length == 0) return 0;
        double lo = Clamp01(Math.Min(from, to));
        double hi = Clamp01(Math.Max(from, to));
        double stepPercent = step / _length;
        // Whole steps from the lower end, counted up front rather than summed, so rounding never adds or drops one.
        long count = (long)Math.Floor((hi - lo) / stepPercent + 1e-9) - 1;
        if (count <= 0) return 0;
        count = Math.Min(count, MaxSamplesBetween);
        int start = into.Count;
        for (long k = 1; k <= count; k++) into.Add(EvaluatePosition(lo + k * stepPercent));
        if (from > to) into.Reverse(start, (int)count);
        return (int)count;
    }

    /// <summary>The percent at which control point <paramref name="index"/> lies.</summary>
    public double GetPointPercent(int index)
    {
        if (_segments.Length == 0 || _length <= 0) return 0.0;
        double t = _closed ? Mod(index, _points.Count) : Math.Clamp(index, 0, _points.Count - 1);
        return Clamp01(DistanceAtParameter(t) / _length);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        if (_segments.Length == 0) return _points.Count > 0 ? _points[0].Position : Vector3.Zero;
        var (seg, u) = Locate(Clamp01(percent) * _length);
        return _segments[seg].Position(u);
    }

    public SplineSample Evaluate(double percent)
    {
        percent = Clamp01(percent);
        if (_segments.Length == 0)
        {
            var only = _points.Count > 0 ? _points[0] : new SplinePoint(Vector3.Zero);
            return new SplineSample(only.Position, Vector3.UnitZ, Vector3.UnitY, only.Size, only.Color, percent);
        }

        var (index, u) = Locate(percent * _length);
        ref readonly var seg = ref _segments[index];
        var forward = seg.Derivative(u);
        if (forward.LengthSquared() < 1e-12f) forward = seg.Chord;
        forward = forward.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var a = _points[seg.From];
        var b = _points[seg.To];
        return new SplineSample(seg.Position(u), forward, UpFor(forward), Mathf.LerpUnclamped(a.Size, b.Size, u), Color.LerpUnclamped(a.Color, b.Color, u), percent);
    }

    /// <summary>
    /// The place on the spline nearest to <paramref name="point"/>, searched between the percents
    /// <paramref name="from"/> and <paramref name="to"/> (in either order); its percent lies in that range.
    /// </summary>
    public SplineSample Project(Vector3 point, double from = 0.0, double to = 1.0)
    {
        double lo = Clamp01(Math.Min(from, to));
        double hi = Clamp01(Math.Max(from, to));
        if (_segments.Length == 0 || _length <= 0) return Evaluate(lo);

        // Coarse pass: the nearest point on the table's polyline between the two ends of the range.
        double sLo = lo * _length, sHi = hi * _length;
        int first = TableIndex(sLo), last = TableIndex(sHi);
        var prev = PositionAtDistance(sLo, out double prevT);
        double bestD2 = double.MaxValue, bestT = prevT, tBefore = prevT, tAfter = prevT;
        for (int i = first + 1; i <= last + 1; i++)
        {
            bool end = i > last;
            double s = end ? sHi : _tableS[i];
            if (!end && s >= sHi) continue;
            double t;
            Vector3 next;
            if (end) next = PositionAtDistance(sHi, out t);
            else
            {
                next = _tablePos[i];
                t = _tableT[i];
            }
            var ab = next - prev;
            float ab2 = ab.LengthSquared();
            float f = ab2 > 0 ? Mathf.Clamp01(Vector3.Dot(point - prev, ab) / ab2) : 0f;
            double d2 = Vector3.DistanceSquared(prev + ab * f, point);
            if (d2 < bestD2)
            {
                bestD2 = d2;
                bestT = prevT + (t - prevT) * f;
                tBefore = prevT;
                tAfter = t;
            }
            prev = next;
            prevT = t;
        }

        // Fine pass: Newton steps on the curve itself, kept between the neighbours of the coarse hit.
        bestT = Refine(point, bestT, tBefore, tAfter);
        double percent = Math.Clamp(DistanceAtParameter(bestT) / _length, lo, hi);
        return Evaluate(percent);
    }

    /// <summary>Recomputes the curve, the arc-length table and the percents of the junctions.</summary>
    public void Rebuild()
    {
        int n = _points.Count;
        int segCount = n < 2 ? 0 : _closed ? n : n - 1;
        _segments = new Segment[segCount];
        for (int i = 0; i < segCount; i++) _segments[i] = MakeSegment(i);

        int total = 1;
        var samples = new int[segCount];
        for (int i = 0; i < segCount; i++)
        {
            float chord = _segments[i].Chord.Length();
            samples[i] = Math.Clamp((int)MathF.Ceiling(chord / TableStep), MinSamplesPerSegment, MaxSamplesPerSegment);
            total += samples[i];
        }

        _tableT = new double[total];
        _tableS = new double[total];
        _tablePos = new Vector3[total];
        _tablePos[0] = segCount > 0 ? _segments[0].Position(0f) : Vector3.Zero;
        int k = 1;
        double length = 0;
        for (int i = 0; i < segCount; i++)
        {
            for (int j = 1; j <= samples[i]; j++, k++)
            {
                float u = j / (float)samples[i];
                var p = _segments[i].Position(u);
                length += Vector3.Distance(p, _tablePos[k - 1]);
                _tableT[k] = i + (double)u;
                _tableS[k] = length;
                _tablePos[k] = p;
            }
        }
        _length = length;

        foreach (var c in _connections) c.Refresh();
        SortConnections();
        Version++;
        Rebuilt?.Invoke();
    }

    public override string ToString() => Name;

    internal void AddConnection(NodeConnection connection)
    {
        _connections.Add(connection);
        SortConnections();
    }

    internal void RemoveConnection(NodeConnection connection) => _connections.Remove(connection);

    /// <summary>
    /// Adds, in the order of travel, the connections met going from percent <paramref name="from"/> to
    /// <paramref name="to"/>: those past the start (or at it, when <paramref name="includeStart"/>) up to
    /// and including the end.
    /// </summary>
    internal void CollectPassed(double from, double to, bool includeStart, List<NodeConnection> into)
    {
        if (to == from)
        {
            if (!includeStart) return;
            foreach (var c in _connections)
                if (c.Percent == from) into.Add(c);
        }
        else if (to > from)
        {
            foreach (var c in _connections)
            {
                double p = c.Percent;
                if (p > to) break;
                if (p > from || (includeStart && p == from)) into.Add(c);
            }
        }
        else if (to < from)
        {
            for (int i = _connections.Count - 1; i >= 0; i--)
            {
                double p = _connections[i].Percent;
                if (p < to) break;
                if (p < from || (includeStart && p == from)) into.Add(_connections[i]);
            }
        }
    }

    private static double Clamp01(double v) => v < 0 ? 0 : v > 1 ? 1 : double.IsNaN(v) ? 0 : v;

    private static int Mod(int i, int n) => ((i % n) + n) % n;

    private static Vector3 UpFor(Vector3 forward)
    {
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f) return Vector3.Cross(forward, Vector3.UnitX);
        return Vector3.Normalize(Vector3.Cross(forward, Vector3.Normalize(right)));
    }

    private void SortConnections() => _connections.Sort(static (a, b) => a.Percent.CompareTo(b.Percent));

    private Segment MakeSegment(int i)
    {
        int n = _points.Count;
        var p1 = _points[i].Position;
        var p2 = _points[(i + 1) % n].Position;
        Vector3 p0, p3;
        if (_closed)
        {
            p0 = _points[Mod(i - 1, n)].Position;
            p3 = _points[(i + 2) % n].Position;
        }
        else
        {
            // Open ends continue straight on, so the curve leaves its end points along the end chords.
            p0 = i > 0 ? _points[i - 1].Position : 2f * p1 - p2;
            p3 = i + 2 < n ? _points[i + 2].Position : 2f * p2 - p1;
        }

        // Centripetal knots (exponent 0.5); the segment is the cubic Hermite curve with the matching tangents.
        float d01 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), MinKnotInterval);
        float d12 = MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), MinKnotInterval);
        float d23 = MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), MinKnotInterval);
        var m1 = ((p1 - p0) / d01 - (p2 - p0) / (d01 + d12) + (p2 - p1) / d12) * d12;
        var m2 = ((p2 - p1) / d12 - (p3 - p1) / (d12 + d23) + (p3 - p2) / d23) * d12;
        if (Vector3.DistanceSquared(p1, p2) < 1e-12f) m1 = m2 = Vector3.Zero;
        return new Segment(
            2f * p1 - 2f * p2 + m1 + m2,
            -3f * p1 + 3f * p2 - 2f * m1 - m2,
            m1,
            p1,
            i,
            (i + 1) % n);
    }

    /// <summary>Index i of the table interval [i, i + 1] that holds distance <paramref name="s"/>.</summary>
    private int TableIndex(double s)
    {
        int lo = 0, hi = _tableS.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_tableS[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private double ParameterAtDistance(double s)
    {
        int i = TableIndex(s);
        double span = _tableS[i + 1] - _tableS[i];
        double f = span > 0 ? Math.Clamp((s - _tableS[i]) / span, 0, 1) : 0;
        return _tableT[i] + (_tableT[i + 1] - _tableT[i]) * f;
    }

    private double DistanceAtParameter(double t)
    {
        int lo = 0, hi = _tableT.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_tableT[mid] <= t) lo = mid;
            else hi = mid - 1;
        }
        double span = _tableT[lo + 1] - _tableT[lo];
        double f = span > 0 ? Math.Clamp((t - _tableT[lo]) / span, 0, 1) : 0;
        return _tableS[lo] + (_tableS[lo + 1] - _tableS[lo]) * f;
    }

    private (int Segment, float U) Locate(double s)
    {
        double t = ParameterAtDistance(s);
        int seg = Math.Clamp((int)t, 0, _segments.Length - 1);
        return (seg, (float)Math.Clamp(t - seg, 0, 1));
    }

    private Vector3 PositionAtDistance(double s, out double t)
    {
        t = ParameterAtDistance(s);
        int seg = Math.Clamp((int)t, 0, _segments.Length - 1);
        return _segments[seg].Position((float)Math.Clamp(t - seg, 0, 1));
    }

    private Vector3 PositionAtParameter(double t)
    {
        int seg = Math.Clamp((int)t, 0, _segments.Length - 1);
        return _segments[seg].Position((float)Math.Clamp(t - seg, 0, 1));
    }

    private double Refine(Vector3 point, double t, double tMin, double tMax)
    {
        double best = t;
        float bestD2 = Vector3.DistanceSquared(PositionAtParameter(t), point);
        for (int iter = 0; iter < 4; iter++)
        {
            int index = Math.Clamp((int)t, 0, _segments.Length - 1);
            ref readonly var seg = ref _segments[index];
            float u = (float)Math.Clamp(t - index, 0, 1);
            var diff = seg.Position(u) - point;
            var d1 = seg.Derivative(u);
            var d2 = seg.SecondDerivative(u);
            float g = Vector3.Dot(diff, d1);
            float h = Vector3.Dot(d1, d1) + Vector3.Dot(diff, d2);
            if (h <= 1e-9f) break;
            t = Math.Clamp(index + (u - g / h), tMin, tMax);
            float d2New = Vector3.DistanceSquared(PositionAtParameter(t), point);
            if (d2New < bestD2)
            {
                bestD2 = d2New;
                best = t;
            }
            if (MathF.Abs(g / h) < 1e-6f) break;
        }
        return best;
    }

    private readonly record struct Segment(Vector3 A, Vector3 B, Vector3 C, Vector3 D, int From, int To)
    {
        public Vector3 Chord => A + B + C;
        public Vector3 Position(float u) => ((A * u + B) * u + C) * u + D;
        public Vector3 Derivative(float u) => (3f * A * u + 2f * B) * u + C;
        public Vector3 SecondDerivative(float u) => 6f * A * u + 2f * B;
    }
}
