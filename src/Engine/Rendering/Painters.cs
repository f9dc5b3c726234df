using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What a 2D layer drawn over the 3D scene (a UI canvas, a fader, a debug overlay) may draw, in screen
/// pixels with the origin at the top left. The desktop host paints through Raylib; the headless host
/// passes a painter that draws nothing but still measures text, so layout works without a window.
/// </summary>
public interface IOverlayPainter
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>A convex or fan-shaped polygon, or a strip when <paramref name="strip"/> is set.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color, bool strip = false);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawTexture(ITexture texture, Rect destination, Rect sourceUv, Color tint);
    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, bool bold = false);
    Vector2 MeasureText(string text, float size, bool bold = false);
    /// <summary>Clips what follows to <paramref name="rect"/> (intersected with the current clip) until the matching pop.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>
    /// Darkens the whole screen in <paramref name="color"/> except inside <paramref name="holes"/>; around each hole the
    /// dim fades in over <paramref name="feather"/> pixels. A painter without a soft edge of its own cuts the holes sharp.
    /// </summary>
    void DimAround(Color color, ReadOnlySpan<DimHole> holes, float feather) => DimHoles.FillAround(this, color, holes);
}

/// <summary>A clear place in a dimmed screen: a rounded rectangle in screen pixels.</summary>
public readonly record struct DimHole(Rect Rect, float Radius);

/// <summary>
/// The screen cut at the edges of some rectangles (the holes of a dim) into disjoint pieces: horizontal bands at every
/// top and bottom edge, each band cut at the left and right edges of the holes that cross it. A piece lies either
/// outside every hole or inside at least one, and together they cover the screen once.
/// </summary>
public static class DimHoles
{
    /// <summary>The most pieces of either kind <see cref="Split"/> makes for <paramref name="holes"/> holes.</summary>
    public static int MaxPieces(int holes) => (2 * holes + 1) * (holes + 1);

    /// <summary>Puts the pieces outside every hole into <paramref name="outside"/> and those inside one into <paramref name="inside"/>; returns their counts.</summary>
    public static (int Outside, int Inside) Split(Rect screen, ReadOnlySpan<Rect> holes, Span<Rect> outside, Span<Rect> inside)
    {
        Span<float> edges = stackalloc float[2 * holes.Length + 2];
        int count = 0;
        edges[count++] = screen.Y;
        edges[count++] = screen.YMax;
        foreach (var hole in holes)
        {
            edges[count++] = Math.Clamp(hole.Y, screen.Y, screen.YMax);
            edges[count++] = Math.Clamp(hole.YMax, screen.Y, screen.YMax);
        }
        var sorted = edges[..count];
        sorted.Sort();
        Span<(float From, float To)> spans = stackalloc (float, float)[holes.Length];
        int outsideCount = 0, insideCount = 0;
        for (int b = 0; b + 1 < sorted.Length; b++)
        {
            float top = sorted[b], bottom = sorted[b + 1];
            if (bottom - top <= 0f) continue;
            float middle = (top + bottom) * 0.5f;
            int n = 0;
            foreach (var hole in holes)
            {
                float from = Math.Clamp(hole.X, screen.X, screen.XMax), to = Math.Clamp(hole.XMax, screen.X, screen.XMax);
                if (hole.Y <= middle && hole.YMax >= middle && to > from) spans[n++] = (from, to);
            }
            var row = spans[..n];
            row.Sort(static (a, c) => a.From.CompareTo(c.From));
            float x = screen.X;
            int i = 0;
            while (i < row.Length)
            {
                float from = row[i].From, to = row[i].To;
                for (i++; i < row.Length && row[i].From <= to; i++) to = MathF.Max(to, row[i].To);
                if (from > x) outside[outsideCount++] = new Rect(x, top, from - x, bottom - top);
                inside[insideCount++] = new Rect(from, top, to - from, bottom - top);
                x = to;
            }
            if (x < screen.XMax) outside[outsideCount++] = new Rect(x, top, screen.XMax - x, bottom - top);
        }
        return (outsideCount, insideCount);
    }

    /// <summary>The sharp-edged dim: every piece outside the holes filled.</summary>
    public static void FillAround(IOverlayPainter painter, Color color, ReadOnlySpan<DimHole> holes)
    {
        var screen = new Rect(0, 0, painter.ScreenWidth, painter.ScreenHeight);
        var rects = new Rect[holes.Length];
        for (int i = 0; i < holes.Length; i++) rects[i] = holes[i].Rect;
        var outside = new Rect[MaxPieces(holes.Length)];
        var (count, _) = Split(screen, rects, outside, new Rect[MaxPieces(holes.Length)]);
        for (int i = 0; i < count; i++) painter.FillRect(outside[i], color);
    }
}

/// <summary>A 2D layer drawn over the 3D scene; lower <see cref="SortOrder"/> draws first.</summary>
public interface IOverlayLayer
{
    int SortOrder { get; }
    bool Visible { get; }
    void Draw(IOverlayPainter painter);

    /// <summary>
    /// The layer paints every pixel opaquely now (a loading screen, say): the 3D scene and the layers under it are
    /// not drawn while it does.
    /// </summary>
    bool CoversScreen => false;
}

/// <summary>
/// What world-space effects (particles, trails, lines, gizmos) may draw in the 3D pass, in world units.
/// </summary>
public interface IWorldPainter
{
    /// <summary>A camera-facing square of <paramref name="size"/> world units.</summary>
    void DrawBillboard(Vector3 position, float size, Color color, ITexture? texture = null);
    void DrawLine(Vector3 from, Vector3 to, Color color);
    /// <summary>A flat ribbon through <paramref name="points"/>, <paramref name="width"/> wide, facing the camera.</summary>
    void DrawRibbon(ReadOnlySpan<Vector3> points, float width, Color startColor, Color endColor);
    void DrawWireBox(Matrix4x4 transform, Vector3 size, Color color);
    void DrawSphere(Vector3 center, float radius, Color color);
}

/// <summary>Anything the 3D pass draws with immediate primitives instead of a mesh renderer.</summary>
public interface IWorldDrawable
{
    bool Visible { get; }
    void Draw(IWorldPainter painter);
}

/// <summary>A picture the host can draw; headless hosts keep only its size.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}

/// <summary>The list of overlay layers and world drawables a host draws each frame.</summary>
public sealed class DrawRegistry
{
    private readonly List<IOverlayLayer> _layers = new();
    private readonly List<IWorldDrawable> _world = new();

    public IReadOnlyList<IOverlayLayer> Layers => _layers;
    public IReadOnlyList<IWorldDrawable> WorldDrawables => _world;

    public void Add(IOverlayLayer layer)
    {
        if (!_layers.Contains(layer)) _layers.Add(layer);
    }

    public void Remove(IOverlayLayer layer) => _layers.Remove(layer);

    public void Add(IWorldDrawable drawable)
    {
        if (!_world.Contains(drawable)) _world.Add(drawable);
    }

    public void Remove(IWorldDrawable drawable) => _world.Remove(drawable);

    /// <summary>The visible layers in drawing order (stable for equal sort orders).</summary>
    public IEnumerable<IOverlayLayer> LayersInOrder() =>
        _layers.Where(l => l.Visible).Select((l, i) => (l, i)).OrderBy(p => p.l.SortOrder).ThenBy(p => p.i).Select(p => p.l);
}

/// <summary>
/// An overlay painter that draws nothing and measures text with fixed advance widths
/// (0.55 of the size a character, 1.2 of the size a line), for headless runs and tests.
/// </summary>
public sealed class HeadlessPainter : IOverlayPainter
{
    private int _clipDepth;

    public HeadlessPainter(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public int ClipDepth => _clipDepth;
    public List<string> DrawnTexts { get; } = new();

    public void FillRect(Rect rect, Color color) { }
    public void FillRoundedRect(Rect rect, float radius, Color color) { }
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color, bool strip = false) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawTexture(ITexture texture, Rect destination, Rect sourceUv, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) => DrawnTexts.Add(text);

    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        var lines = text.Split('\n');
        int longest = lines.Max(l => l.Length);
        return new Vector2(longest * size * (bold ? 0.6f : 0.55f), lines.Length * size * 1.2f);
    }

    public void PushClip(Rect rect) => _clipDepth++;
    public void PopClip() => _clipDepth--;

    public void DimAround(Color color, ReadOnlySpan<DimHole> holes, float feather) { }
}
