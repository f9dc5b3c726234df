using Engine.Scenes;

namespace Engine.Splines;

/// <summary>
/// A point of the scene bound to a spline (a stop point, a place on a map road): its object's position
/// projected onto the spline gives a sample and a percent. The projection is kept until the object or
/// the spline changes.
/// </summary>
public sealed class SplineProjector : Component
{
    private Spline? _spline;
    private SplineSample _result;
    private int _transformVersion = -1;
    private int _splineVersion = -1;

    public Spline? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            _transformVersion = -1;
        }
    }

    /// <summary>The place on the spline nearest to this object.</summary>
    public SplineSample Result
    {
        get
        {
            if (_spline is null) return default;
            if (_transformVersion != Transform.Version || _splineVersion != _spline.Version)
            {
                _result = _spline.Project(Transform.Position);
                _transformVersion = Transform.Version;
                _splineVersion = _spline.Version;
            }
            return _result;
        }
    }

    public double Percent => Result.Percent;
}
