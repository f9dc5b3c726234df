using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Low-poly, flat-shaded primitive meshes in white (tint them with the material or with
/// <see cref="MeshBuilder.Add(Mesh, Matrix4x4, Color)"/>). Every solid is centred on the origin;
/// the plane lies at y = 0 facing up. The defaults follow the usual engine primitives: a unit box,
/// a sphere of diameter 1, a cylinder and a capsule 2 high and 1 across, a plane 10 by 10.
/// </summary>
public static class PrimitiveMesh
{
    public static Mesh Box() => Box(Vector3.One);

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: (normal, right, up) as seen from outside, so that cross(up, right) = normal.
        Face(b, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(b, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        Face(b, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.ToMesh("Box");

        static void Face(MeshBuilder b, Vector3 c, Vector3 u, Vector3 v) => b.AddQuad(c - u - v, c - u + v, c + u + v, c + u - v, Color.White);
    }

    /// <summary>A flat plane at y = 0 facing +Y, split into <paramref name="subdivisions"/> squares a side, with texture coordinates across it.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int ix = 0; ix < subdivisions; ix++)
            for (int iz = 0; iz < subdivisions; iz++)
            {
                float u0 = ix / (float)subdivisions, u1 = (ix + 1) / (float)subdivisions;
                float v0 = iz / (float)subdivisions, v1 = (iz + 1) / (float)subdivisions;
                Vector3 P(float u, float v) => new((u - 0.5f) * width, 0, (v - 0.5f) * depth);
                b.AddTriangle(P(u0, v0), P(u0, v1), P(u1, v1), Color.White, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1));
                b.AddTriangle(P(u0, v0), P(u1, v1), P(u1, v0), Color.White, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(u1, v0));
            }
        return b.ToMesh("Plane");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 12) =>
        Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12) =>
        Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>A round column whose radius goes from <paramref name="bottomRadius"/> to <paramref name="topRadius"/> (0 gives a cone).</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 12, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float y0 = -height / 2f, y1 = height / 2f;
        var bottomCenter = new Vector3(0, y0, 0);
        var topCenter = new Vector3(0, y1, 0);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Around(i, segments);
            var d1 = Around(i + 1, segments);
            var b0 = bottomCenter + d0 * bottomRadius;
            var b1 = bottomCenter + d1 * bottomRadius;
            var t0 = topCenter + d0 * topRadius;
            var t1 = topCenter + d1 * topRadius;
            var mid = (d0 + d1) * 0.5f;
            Outward(b, b0, b1, t1, mid);
            if (topRadius > 0) Outward(b, b0, t1, t0, mid);
            Outward(b, bottomCenter, b0, b1, -Vector3.UnitY);
            if (topRadius > 0) Outward(b, topCenter, t0, t1, Vector3.UnitY);
        }
        return b.ToMesh(name);
    }

    /// <summary>A faceted sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, radius, Math.Max(3, segments), Math.Max(2, rings), 0, Math.Max(2, rings), 0f, 0f);
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule standing on Y: a cylinder of the given radius with a half sphere at each end, <paramref name="height"/> tall in all.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = Math.Max(0f, height / 2f - radius);
        var b = new MeshBuilder();
        // The sphere's lower half moved down, its upper half moved up, and a straight band between.
        AddSphereBand(b, radius, segments, capRings * 2, 0, capRings, -half, -half);
        AddSphereBand(b, radius, segments, capRings * 2, capRings, capRings * 2, half, half);
        if (half > 0)
            for (int i = 0; i < segments; i++)
            {
                var d0 = Around(i, segments) * radius;
                var d1 = Around(i + 1, segments) * radius;
                var down = new Vector3(0, -half, 0);
                var up = new Vector3(0, half, 0);
                var mid = (d0 + d1) * 0.5f;
                Outward(b, d0 + down, d1 + down, d1 + up, mid);
                Outward(b, d0 + down, d1 + up, d0 + up, mid);
            }
        return b.ToMesh("Capsule");
    }

    /// <summary>
    /// A triangular prism along Z: a rectangle <paramref name="size"/>.X by .Z at the bottom and a ridge
    /// at the top, <paramref name="ridge"/> of the way across X (0.5: a gable roof; 0 or 1: a ramp).
    /// </summary>
    public static Mesh Wedge(Vector3 size, float ridge = 0.5f)
    {
        ridge = Mathf.Clamp01(ridge);
        var h = size * 0.5f;
        var b = new MeshBuilder();
        float rx = -h.X + size.X * ridge;
        Vector3 bl = new(-h.X, -h.Y, -h.Z), br = new(h.X, -h.Y, -h.Z), tr = new(rx, h.Y, -h.Z);
        Vector3 blb = new(-h.X, -h.Y, h.Z), brb = new(h.X, -h.Y, h.Z), trb = new(rx, h.Y, h.Z);
        // The centre of the cross-section triangle lies inside the prism; every face turns away from it.
        var inside = new Vector3(rx / 3f, -h.Y / 3f, 0f);
        // Bottom, front and back triangles, the two slopes (a slope of width 0 is skipped by the builder).
        OutwardFrom(b, bl, br, brb, inside);
        OutwardFrom(b, bl, brb, blb, inside);
        OutwardFrom(b, bl, br, tr, inside);
        OutwardFrom(b, blb, brb, trb, inside);
        OutwardFrom(b, bl, tr, trb, inside);
        OutwardFrom(b, bl, trb, blb, inside);
        OutwardFrom(b, br, tr, trb, inside);
        OutwardFrom(b, br, trb, brb, inside);
        return b.ToMesh("Wedge");
    }

    public static Mesh Wedge() => Wedge(Vector3.One);

    private static void AddSphereBand(MeshBuilder b, float radius, int segments, int rings, int fromRing, int toRing, float lowerShift, float upperShift)
    {
        for (int r = fromRing; r < toRing; r++)
        {
            float a0 = MathF.PI * r / rings - MathF.PI / 2f;
            float a1 = MathF.PI * (r + 1) / rings - MathF.PI / 2f;
            float y0 = MathF.Sin(a0) * radius + (r < rings / 2 ? lowerShift : upperShift);
            float y1 = MathF.Sin(a1) * radius + (r < rings / 2 ? lowerShift : upperShift);
            float c0 = MathF.Cos(a0) * radius, c1 = MathF.Cos(a1) * radius;
            var center = new Vector3(0, r < rings / 2 ? lowerShift : upperShift, 0);
            for (int i = 0; i < segments; i++)
            {
                var d0 = Around(i, segments);
                var d1 = Around(i + 1, segments);
                var p00 = new Vector3(d0.X * c0, y0, d0.Z * c0);
                var p10 = new Vector3(d1.X * c0, y0, d1.Z * c0);
                var p01 = new Vector3(d0.X * c1, y1, d0.Z * c1);
                var p11 = new Vector3(d1.X * c1, y1, d1.Z * c1);
                // Near the poles one edge collapses to a point; the builder drops the empty triangle.
                OutwardFrom(b, p00, p10, p11, center);
                OutwardFrom(b, p00, p11, p01, center);
            }
        }
    }

    private static Vector3 Around(int i, int segments)
    {
        float a = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>Adds the triangle wound so that it faces along <paramref name="outward"/>.</summary>
    private static void Outward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0) b.AddTriangle(p0, p1, p2, Color.White);
        else b.AddTriangle(p0, p2, p1, Color.White);
    }

    private static void OutwardFrom(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside) =>
        Outward(b, p0, p1, p2, (p0 + p1 + p2) / 3f - inside);
}
