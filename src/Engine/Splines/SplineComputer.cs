using System.Numerics;
using Engine.Scenes;

namespace Engine.Splines;

/// <summary>The space in which a <see cref="SplineComputer"/>'s points are given.</summary>
public enum SplineSpace
{
    /// <summary>The points are world positions; moving the object does not move the spline.</summary>
    World,
    /// <summary>The points are relative to the object; the spline moves, turns and scales with it.</summary>
    Local,
}

/// <summary>
/// A spline that belongs to an object of the scene (a road, a queue path). <see cref="Spline"/> is always
/// in world space: with local points it is rebuilt whenever the object or a parent has moved, checked
/// every fixed step and every frame.
/// </summary>
public sealed class SplineComputer : Component
{
    private readonly List<SplinePoint> _points = new();
    private SplineSpace _space = SplineSpace.World;
    private int _syncedTransformVersion = -1;

    public Spline Spline { get; } = new();

    /// <summary>The points as given, in <see cref="Space"/>.</summary>
    public IReadOnlyList<SplinePoint> Points => _points;

    public SplineSpace Space
    {
        get => _space;
        set
        {
            if (_space == value) return;
            _space = value;
            Rebuild();
        }
    }

    public bool Closed
    {
        get => Spline.Closed;
        set => Spline.Closed = value;
    }

    public float Length => Spline.Length;

    public void SetPoints(IEnumerable<Vector3> points) => SetPoints(points.Select(p => new SplinePoint(p)));

    public void SetPoints(IEnumerable<Vector3> points, SplineSpace space)
    {
        _space = space;
        SetPoints(points);
    }

    public void SetPoints(IEnumerable<SplinePoint> points, SplineSpace space)
    {
        _space = space;
        SetPoints(points);
    }

    public void SetPoints(IEnumerable<SplinePoint> points)
    {
        _points.Clear();
        _points.AddRange(points);
        Rebuild();
    }

    /// <summary>Rebuilds the world-space spline from the points and the object's current pose.</summary>
    public void Rebuild()
    {
        if (Spline.Name == "Spline") Spline.Name = GameObject.Name;
        _syncedTransformVersion = Transform.Version;
        if (_space == SplineSpace.World)
        {
            Spline.SetPoints(_points);
            return;
        }
        var matrix = Transform.LocalToWorldMatrix;
        Spline.SetPoints(_points.Select(p => p with { Position = Vector3.Transform(p.Position, matrix) }));
    }

    protected override void Awake() => Rebuild();

    protected internal override void FixedUpdate() => SyncWithTransform();

    protected internal override void Update() => SyncWithTransform();

    private void SyncWithTransform()
    {
        if (_space == SplineSpace.Local && Transform.Version != _syncedTransformVersion) Rebuild();
    }
}
