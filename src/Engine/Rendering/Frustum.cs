using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of what a camera sees, from its world-to-clip matrix (row vectors, OpenGL's clip range),
/// each facing inward. A box is outside when all its corners lie behind one plane; the test is conservative
/// (a box near a corner of the view may count as inside), never the other way.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>Whether any part of <paramref name="box"/> (world space) may be seen.</summary>
    public bool Intersects(in BoundingBox box) =>
        InFront(_left, box) && InFront(_right, box) && InFront(_bottom, box) && InFront(_top, box) && InFront(_near, box) && InFront(_far, box);

    /// <summary>Whether the corner of the box farthest along the plane's normal is on its inner side.</summary>
    private static bool InFront(Vector4 plane, in BoundingBox box)
    {
        var corner = new Vector3(plane.X >= 0 ? box.Max.X : box.Min.X, plane.Y >= 0 ? box.Max.Y : box.Min.Y, plane.Z >= 0 ? box.Max.Z : box.Min.Z);
        return plane.X * corner.X + plane.Y * corner.Y + plane.Z * corner.Z + plane.W >= 0f;
    }
}
