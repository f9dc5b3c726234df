using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Effects;

/// <summary>
/// A streak behind a moving object: a point is left wherever the object has moved
/// <see cref="MinVertexDistance"/> since the last one, and each point fades out <see cref="Time"/> seconds
/// (game time) after it was left. Drawn as a ribbon from the object (<see cref="StartColor"/>) to the
/// oldest point (<see cref="EndColor"/>). A pooled object shown somewhere else calls <see cref="Clear"/>.
/// </summary>
public sealed class TrailRenderer : WorldEffect
{
    private readonly List<TrailPoint> _points = new();
    private Vector3[] _drawBuffer = new Vector3[16];

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Time { get; set; } = 1f;

    public float Width { get; set; } = 0.3f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether the object leaves new points; existing ones fade either way.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _points.Count;

    protected override bool HasContent => _points.Count > 0;

    /// <summary>Trails are decoration: the quality level's effects switch hides them; their points are still kept.</summary>
    protected override bool IsQualityEffect => true;

    public void Clear() => _points.Clear();

    public override void Draw(IWorldPainter painter)
    {
        int n = _points.Count + (Emitting ? 1 : 0);
        if (n < 2) return;
        if (_drawBuffer.Length < n) _drawBuffer = new Vector3[Math.Max(n, _drawBuffer.Length * 2)];
        int k = 0;
        if (Emitting) _drawBuffer[k++] = Transform.Position;
        for (int i = _points.Count - 1; i >= 0; i--) _drawBuffer[k++] = _points[i].Position;
        painter.DrawRibbon(_drawBuffer.AsSpan(0, k), Width, StartColor, EndColor);
    }

    protected internal override void LateUpdate()
    {
        float now = (float)Runtime.Clock.ElapsedTime;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting) return;
        var position = Transform.Position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, position) >= MinVertexDistance * MinVertexDistance)
            _points.Add(new TrailPoint(position, now));
    }

    private readonly record struct TrailPoint(Vector3 Position, float Time);
}
