using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Paints the 2D overlay with Raylib in window pixels, top-left origin. Texture source rectangles are
/// in UV units (0..1) from the image's top left. Clipping uses the scissor test: each pushed
/// rectangle is intersected with the one around it. A shape that lies wholly outside the window or the
/// current clip is left out before Raylib makes its vertices (a list scrolled far, a label of a lot off
/// screen). Text goes to Raylib line by line through one UTF-8 buffer kept from call to call, so drawing
/// and measuring text allocates nothing.
/// </summary>
internal sealed unsafe class RaylibOverlayPainter : IOverlayPainter
{
    private const float LineHeight = 1.2f;
    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    private readonly Stack<Rect> _clips = new();
    private byte[] _utf8 = new byte[256];
    private const int MaxDimHoles = 4;
    private Shader _dimShader;
    private bool _dimTried;
    private int _locHoles, _locRadii, _locHoleCount, _locFeather;
    private readonly float[] _holeValues = new float[4 * MaxDimHoles];
    private readonly float[] _radiusValues = new float[MaxDimHoles];
    private readonly Rect[] _grown = new Rect[MaxDimHoles];
    private readonly Rect[] _outside = new Rect[DimHoles.MaxPieces(MaxDimHoles)];
    private readonly Rect[] _inside = new Rect[DimHoles.MaxPieces(MaxDimHoles)];

    public RaylibOverlayPainter(FontCache fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public void Begin(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _clips.Clear();
        // Polygons come in either winding; 2D needs no culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// The dim of up to four holes: the screen is cut at the holes grown by the feather; the pieces beyond every
    /// feather are plain fills, and only the pieces around the holes go through the dim program, which works out each
    /// pixel's distance to the nearest hole. More holes, or no program, fall back to the sharp bands. The program is
    /// compiled on the first dim, so a run that shows none pays nothing.
    /// </summary>
    public void DimAround(Color color, ReadOnlySpan<DimHole> holes, float feather)
    {
        if (color.A <= 0f) return;
        if (holes.Length > MaxDimHoles || !DimReady())
        {
            DimHoles.FillAround(this, color, holes);
            return;
        }
        feather = MathF.Max(feather, 0.5f);
        for (int i = 0; i < holes.Length; i++)
        {
            var r = holes[i].Rect;
            _holeValues[4 * i] = r.X;
            _holeValues[4 * i + 1] = r.Y;
            _holeValues[4 * i + 2] = r.Width;
            _holeValues[4 * i + 3] = r.Height;
            _radiusValues[i] = holes[i].Radius;
            _grown[i] = new Rect(r.X - feather - 1f, r.Y - feather - 1f, r.Width + 2f * feather + 2f, r.Height + 2f * feather + 2f);
        }
        var screen = new Rect(0, 0, ScreenWidth, ScreenHeight);
        var (outside, inside) = DimHoles.Split(screen, _grown.AsSpan(0, holes.Length), _outside, _inside);
        var c = color.ToRaylib();
        for (int i = 0; i < outside; i++) Rl.DrawRectangleRec(_outside[i].ToRaylib(), c);
        if (inside == 0) return;
        Rl.BeginShaderMode(_dimShader);
        Rl.SetShaderValueV(_dimShader, _locHoles, _holeValues, ShaderUniformDataType.Vec4, holes.Length);
        Rl.SetShaderValue(_dimShader, _locRadii, _radiusValues, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_dimShader, _locHoleCount, holes.Length, ShaderUniformDataType.Int);
        Rl.SetShaderValue(_dimShader, _locFeather, feather, ShaderUniformDataType.Float);
        for (int i = 0; i < inside; i++) Rl.DrawRectangleRec(_inside[i].ToRaylib(), c);
        Rl.EndShaderMode();
    }

    private bool DimReady()
    {
        if (!_dimTried)
        {
            _dimTried = true;
            _dimShader = Rl.LoadShaderFromMemory(Shaders.DimVertex, Shaders.DimFragment);
            _locHoles = Rl.GetShaderLocation(_dimShader, "holes");
            _locRadii = Rl.GetShaderLocation(_dimShader, "radii");
            _locHoleCount = Rl.GetShaderLocation(_dimShader, "holeCount");
            _locFeather = Rl.GetShaderLocation(_dimShader, "feather");
        }
        return _dimShader.Id != 0 && _dimShader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Lets the dim program go; the window's GL context must still be current.</summary>
    public void Unload()
    {
        if (_dimShader.Id != 0 && _dimShader.Id != Rlgl.GetShaderIdDefault()) Rl.UnloadShader(_dimShader);
        _dimShader = default;
    }

    public void End()
    {
        if (_clips.Count > 0) Rl.EndScissorMode();
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void FillRect(Rect rect, Color color)
    {
        if (Unseen(rect)) return;
        Rl.DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || Unseen(rect)) return;
        if (radius <= 0.5f)
        {
            FillRect(rect, color);
            return;
        }
        Rl.DrawRectangleRounded(rect.ToRaylib(), Roundness(rect, radius), Segments(radius), color.ToRaylib());
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0 || Unseen(Grown(rect, thickness))) return;
        Rl.DrawRectangleRoundedLinesEx(rect.ToRaylib(), Roundness(rect, radius), Segments(radius), thickness, color.ToRaylib());
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0 || Unseen(new Rect(center.X - radius, center.Y - radius, 2f * radius, 2f * radius))) return;
        Rl.DrawCircleSector(center, radius, 0, 360, Math.Clamp((int)(radius * 0.75f), 12, 96), color.ToRaylib());
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color, bool strip = false)
    {
        if (points.Length < 3 || Unseen(Bounds(points))) return;
        fixed (Vector2* p = points)
        {
            if (strip) Rl.DrawTriangleStrip(p, points.Length, color.ToRaylib());
            else Rl.DrawTriangleFan(p, points.Length, color.ToRaylib());
        }
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (Unseen(Grown(Bounds([from, to]), thickness))) return;
        Rl.DrawLineEx(from, to, thickness, color.ToRaylib());
    }

    public void DrawTexture(ITexture texture, Rect destination, Rect sourceUv, Color tint)
    {
        // A flipped picture has a negative size: its bounds are taken from its corners.
        if (Unseen(Bounds([destination.Min, destination.Max])) || !_textures.TryGet(texture, out var t)) return;
        var src = new Rectangle(sourceUv.X * t.Width, sourceUv.Y * t.Height, sourceUv.Width * t.Width, sourceUv.Height * t.Height);
        Rl.DrawTexturePro(t, src, destination.ToRaylib(), Vector2.Zero, 0f, tint.ToRaylib());
    }

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var font = _fonts.Get(size, bold);
        var c = color.ToRaylib();
        float lineHeight = size * LineHeight;
        // Each line sits in the middle of its line box, so a measured box holds the text evenly.
        float y = position.Y + (lineHeight - size) * 0.5f;
        foreach (var line in text.AsSpan().Split('\n'))
        {
            var chars = text.AsSpan(line);
            // A bound that no glyph passes: twice the size a character wide, the line box high.
            if (chars.Length > 0 && !Unseen(new Rect(position.X - size, y - size, (chars.Length + 1) * size * 2f, lineHeight + 2f * size)))
            {
                fixed (byte* utf8 = Utf8(chars)) Rl.DrawTextEx(font, (sbyte*)utf8, new Vector2(MathF.Round(position.X), MathF.Round(y)), size, 0f, c);
            }
            y += lineHeight;
        }
    }

    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, size * LineHeight);
        var font = _fonts.Get(size, bold);
        float width = 0;
        int lines = 0;
        foreach (var line in text.AsSpan().Split('\n'))
        {
            lines++;
            var chars = text.AsSpan(line);
            if (chars.Length == 0) continue;
            fixed (byte* utf8 = Utf8(chars)) width = MathF.Max(width, Rl.MeasureTextEx(font, (sbyte*)utf8, size, 0f).X);
        }
        return new Vector2(width, lines * size * LineHeight);
    }

    /// <summary>The characters as UTF-8 with a closing zero, in the painter's own buffer (valid until the next call).</summary>
    private Span<byte> Utf8(ReadOnlySpan<char> chars)
    {
        int needed = System.Text.Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = System.Text.Encoding.UTF8.GetBytes(chars, _utf8);
        _utf8[written] = 0;
        return _utf8.AsSpan(0, written + 1);
    }

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Rl.EndScissorMode();
    }

    private static void Scissor(Rect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Rl.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Whether <paramref name="bounds"/> lies wholly outside the window or the current clip, so nothing of it could show.</summary>
    private bool Unseen(Rect bounds)
    {
        if (bounds.XMax < 0 || bounds.YMax < 0 || bounds.X > ScreenWidth || bounds.Y > ScreenHeight) return true;
        if (_clips.Count == 0) return false;
        var clip = _clips.Peek();
        return bounds.XMax < clip.X || bounds.YMax < clip.Y || bounds.X > clip.XMax || bounds.Y > clip.YMax;
    }

    private static Rect Grown(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    private static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static float Roundness(Rect rect, float radius) => Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);
}
