using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Timing;

namespace GlobalMapSystem;

/// <summary>
/// The traveller of the map: it glides toward <see cref="position"/> (a fraction of its route) and stands on the
/// drawn line there, or on the road itself with <see cref="movementOnDraw"/> off. The target is taken as reached
/// each frame, so the traveller only keeps going while someone sets it again, frame after frame.
/// </summary>
public sealed class MapRoadMover : Component
{
    /// <summary>How quickly the traveller closes on its target, per second.</summary>
    public const float Follow = 20f;

    public float position;
    public bool movementOnDraw = true;
    public PathDrawer? pathDrawer;

    /// <summary>The part that turns to face the way it goes (the traveller itself when unset).</summary>
    public Transform? body;

    private List<SplineSection> _path = new();
    private float _currentPosition;

    public IReadOnlyList<SplineSection> Path => _path;

    /// <summary>The fraction of the route the traveller shows now.</summary>
    public float CurrentPosition => _currentPosition;

    public void Initialize(List<SplineSection> path)
    {
        _path = path;
        pathDrawer?.DrawPath(path);
    }

    public void SetPosition(float value) => position = value;

    protected override void Update()
    {
        if (_path.Count == 0) return;
        _currentPosition += (position - _currentPosition) * Mathf.Clamp01(Time.DeltaTime * Follow);
        position = _currentPosition;
        var before = Transform.Position;
        var at = movementOnDraw && pathDrawer is not null ? pathDrawer.GetPositionAtPercentage(_currentPosition) : SectionPosition(_currentPosition);
        Transform.Position = at;
        Face(at - before);
        pathDrawer?.SetPosition(at, _currentPosition);
    }

    /// <summary>The road point <paramref name="fraction"/> of the way along the route's stretches.</summary>
    public Vector3 SectionPosition(float fraction)
    {
        if (_path.Count == 0) return Transform.Position;
        fraction = Mathf.Clamp01(fraction);
        float total = 0f;
        foreach (var section in _path) total += section.Lenght;
        float target = fraction * total;
        float walked = 0f;
        foreach (var section in _path)
        {
            float length = section.Lenght;
            if (target <= walked + length)
            {
                // A stretch of no length (a route that starts or ends on a junction) is its one point, not 0 / 0.
                float local = length > 0f ? (target - walked) / length : 1f;
                return section.Spline.EvaluatePosition(Mathf.Clamp01(local) * (float)(section.To - section.From) + (float)section.From);
            }
            walked += length;
        }
        var last = _path[^1];
        return last.Spline.EvaluatePosition(last.To);
    }

    private void Face(Vector3 moved)
    {
        moved.Y = 0f;
        if (moved.LengthSquared() < 1e-8f) return;
        (body ?? Transform).Rotation = Rotation.LookRotation(Vector3.Normalize(moved));
    }
}
