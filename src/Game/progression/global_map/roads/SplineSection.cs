using Engine.Splines;

namespace GlobalMapSystem;

/// <summary>A stretch of one map road between two fractions of it; it runs backwards when <see cref="From"/> is the larger.</summary>
public sealed record SplineSection(Spline Spline, double From, double To)
{
    /// <summary>The length of the stretch in world units.</summary>
    public float Lenght => Spline.CalculateLength(From, To);
}
