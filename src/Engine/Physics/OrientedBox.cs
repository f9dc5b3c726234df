using System.Numerics;

namespace Engine.Physics;

/// <summary>A box in world space: its centre, half its size along each of its own axes, and its rotation.</summary>
public readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        Center = center;
        HalfExtents = Vector3.Abs(halfExtents);
        Rotation = rotation;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    public Vector3 Center { get; }
    public Vector3 HalfExtents { get; }
    public Quaternion Rotation { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }

    public Vector3 Size => HalfExtents * 2f;

    /// <summary>Rotation and translation of the box, for drawing it as a unit-centred box of <see cref="Size"/>.</summary>
    public Matrix4x4 Matrix => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center);

    /// <summary>Half the size of the axis-aligned box around this one.</summary>
    public Vector3 AxisAlignedHalfExtents =>
        Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;

    public OrientedBox Moved(Vector3 offset) => new(Center + offset, HalfExtents, Rotation);

    public bool Contains(Vector3 point)
    {
        var d = point - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= HalfExtents.X
            && MathF.Abs(Vector3.Dot(d, AxisY)) <= HalfExtents.Y
            && MathF.Abs(Vector3.Dot(d, AxisZ)) <= HalfExtents.Z;
    }

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - Center;
        return Center
            + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X)
            + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y)
            + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
    }

    /// <summary>
    /// Where a ray enters the box. A ray that starts inside the box does not hit it, so a caster standing
    /// in a collider still sees what lies beyond.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var d = origin - Center;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        Vector3 nearAxis = Vector3.Zero;
        if (!Slab(AxisX, HalfExtents.X, d, direction, ref tNear, ref tFar, ref nearAxis)) return false;
        if (!Slab(AxisY, HalfExtents.Y, d, direction, ref tNear, ref tFar, ref nearAxis)) return false;
        if (!Slab(AxisZ, HalfExtents.Z, d, direction, ref tNear, ref tFar, ref nearAxis)) return false;
        if (tNear < 0f || tNear > maxDistance) return false;
        distance = tNear;
        normal = nearAxis;
        return true;
    }

    /// <summary>
    /// Where this box, moved along <paramref name="direction"/> (a unit vector) up to <paramref name="maxDistance"/>,
    /// first touches <paramref name="other"/>: the separating-axis test over the fifteen axes of two boxes, with
    /// each axis giving the span of travel over which the boxes overlap along it. Boxes that overlap at the
    /// start touch at distance 0, with the normal against the direction of travel.
    /// </summary>
    public bool Sweep(Vector3 direction, float maxDistance, in OrientedBox other, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -direction;
        var offset = other.Center - Center;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        Vector3 enterAxis = -direction;

        Span<Vector3> mine = [AxisX, AxisY, AxisZ];
        Span<Vector3> theirs = [other.AxisX, other.AxisY, other.AxisZ];
        for (int i = 0; i < 3; i++)
        {
            if (!SweepAxis(mine[i], in this, in other, offset, direction, ref enter, ref exit, ref enterAxis)) return false;
            if (!SweepAxis(theirs[i], in this, in other, offset, direction, ref enter, ref exit, ref enterAxis)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(mine[i], theirs[j]);
                // Parallel edges give no axis of their own: the face axes already cover that case.
                if (axis.LengthSquared() < 1e-6f) continue;
                if (!SweepAxis(axis, in this, in other, offset, direction, ref enter, ref exit, ref enterAxis)) return false;
            }

        if (exit < 0f || enter > maxDistance) return false;
        if (enter <= 0f) return true;
        distance = enter;
        normal = Vector3.Normalize(enterAxis);
        return true;
    }

    /// <summary>Whether the two boxes overlap (touching counts).</summary>
    public bool Overlaps(in OrientedBox other) => Sweep(Vector3.Zero, 0f, in other, out _, out _);

    private static bool Slab(Vector3 axis, float half, Vector3 d, Vector3 direction, ref float tNear, ref float tFar, ref Vector3 nearAxis)
    {
        float o = Vector3.Dot(d, axis);
        float v = Vector3.Dot(direction, axis);
        if (MathF.Abs(v) < 1e-9f) return MathF.Abs(o) <= half;
        float t1 = (-half - o) / v, t2 = (half - o) / v;
        var n = -axis;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            n = axis;
        }
        if (t1 > tNear)
        {
            tNear = t1;
            nearAxis = n;
        }
        if (t2 < tFar) tFar = t2;
        return tNear <= tFar && tFar >= 0f;
    }

    private static bool SweepAxis(Vector3 axis, in OrientedBox a, in OrientedBox b, Vector3 offset, Vector3 direction,
        ref float enter, ref float exit, ref Vector3 enterAxis)
    {
        float reach = Radius(in a, axis) + Radius(in b, axis);
        float gap = Vector3.Dot(offset, axis);
        float speed = Vector3.Dot(direction, axis);
        if (MathF.Abs(speed) < 1e-9f) return MathF.Abs(gap) <= reach;
        float t0 = (gap - reach) / speed, t1 = (gap + reach) / speed;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter)
        {
            enter = t0;
            enterAxis = speed > 0 ? -axis : axis;
        }
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    private static float Radius(in OrientedBox box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
