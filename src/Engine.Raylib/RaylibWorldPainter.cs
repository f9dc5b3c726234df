/*
 * Turns effect shapes into Raylib's immediate-mode vertices for the world drawables that
 * SceneRenderer runs after a camera's meshes. Begin copies the camera's axes and position, which
 * billboards and ribbons use to face the viewer, so it has to run for each camera before they are
 * drawn. Culling and depth writes are not set here: the caller switches both off around the
 * drawing and restores them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Immediate 3D primitives in world coordinates for effects, inside the scene pass of one camera.</summary>
internal sealed class RaylibWorldPainter : IWorldPainter
{
    private readonly TextureCache _textures;
    private Vector3 _right = Vector3.UnitX;
    private Vector3 _up = Vector3.UnitY;
    private Vector3 _cameraPos;

    public RaylibWorldPainter(TextureCache textures) => _textures = textures;

    public void Begin(Camera camera)
    {
        _right = camera.Transform.Right;
        _up = camera.Transform.Up;
        _cameraPos = camera.Transform.Position;
    }

    public void DrawBillboard(Vector3 position, float size, Color color, ITexture? texture = null)
    {
        var r = _right * (size * 0.5f);
        var u = _up * (size * 0.5f);
        // Without a texture the cache can supply, Raylib's white default texture leaves the colour
        // unchanged.
        uint id = texture is not null && _textures.TryGet(texture, out var t) ? t.Id : Rlgl.GetTextureIdDefault();
        var c = color.ToRaylib();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(position - r + u, 0, 0);
        Vertex(position - r - u, 0, 1);
        Vertex(position + r - u, 1, 1);
        Vertex(position + r + u, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawLine(Vector3 from, Vector3 to, Color color) => Rl.DrawLine3D(from, to, color.ToRaylib());

    public void DrawRibbon(ReadOnlySpan<Vector3> points, float width, Color startColor, Color endColor)
    {
        // One point has no direction, and would make the colour step below divide by zero.
        if (points.Length < 2) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevL = default, prevR = default;
        Color prevC = startColor;
        for (int i = 0; i < points.Length; i++)
        {
            // Inner points take the direction between their two neighbours, so adjoining quads
            // share one edge: (0,0,0), (1,0,0), (1,1,0) gives (1,1,0) at the middle point.
            var tangent = i == 0 ? points[1] - points[0] : i == points.Length - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            var side = Vector3.Cross(tangent, _cameraPos - points[i]);
            // The cross product vanishes where the path runs straight at the camera or neighbours
            // coincide; normalising it would give NaN, so the ribbon pinches to a point there.
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * (width * 0.5f) : Vector3.Zero;
            var l = points[i] - side;
            var rr = points[i] + side;
            // The blend goes by index, not distance: with five points, the second is at 0.25.
            var c = Color.Lerp(startColor, endColor, i / (float)(points.Length - 1));
            if (i > 0)
            {
                Color4(prevC); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(prevL.X, prevL.Y, prevL.Z);
                Color4(c); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(l.X, l.Y, l.Z);
                Color4(c); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(rr.X, rr.Y, rr.Z);
                Color4(prevC); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(prevR.X, prevR.Y, prevR.Z);
            }
            prevL = l;
            prevR = rr;
            prevC = c;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawWireBox(Matrix4x4 transform, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of the index pick the sign of x, y and z: corner 5 is (+x, -y, +z).
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), transform);
        var c = color.ToRaylib();
        // Corners one bit apart share an edge; starting only from the clear bit draws each of the
        // 12 edges once.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Rl.DrawLine3D(p[i], p[i | bit], c);
    }

    public void DrawSphere(Vector3 center, float radius, Color color) => Rl.DrawSphereEx(center, radius, 8, 12, color.ToRaylib());

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate has to be set first, because Rlgl stores the current one with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Color4(Color c)
    {
        var rc = c.ToRaylib();
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
    }
}
