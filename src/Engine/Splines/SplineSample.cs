using System.Numerics;
using Engine.Core;

namespace Engine.Splines;

/// <summary>A control point of a spline: where the curve passes, with a size and a colour that samples blend between points.</summary>
public readonly record struct SplinePoint(Vector3 Position, float Size, Color Color)
{
    public SplinePoint(Vector3 position)
        : this(position, 1f, Color.White)
    {
    }

    public static implicit operator SplinePoint(Vector3 position) => new(position);
}

/// <summary>What a spline is like at one percent: where it is, which way it runs, and the blended size and colour of its points.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Forward, Vector3 Up, float Size, Color Color, double Percent)
{
    /// <summary>The rotation whose forward runs along the spline and whose up is <see cref="Up"/>.</summary>
    public Quaternion Rotation => Engine.Core.Rotation.LookRotation(Forward, Up);

    public Vector3 Right => Vector3.Cross(Up, Forward);
}

public enum SplineDirection
{
    Forward,
    Backward,
}
