using Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The TrueType fonts of the overlay, rasterised on demand at a few pixel sizes. Text is drawn from
/// the smallest size at least as large as asked for and scaled down a little with smooth filtering,
/// so it stays crisp at any size without a glyph atlas per size.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Logger _log;
    private readonly string?[] _paths;
    private readonly Dictionary<(bool Bold, int Size), Font> _fonts = new();
    private readonly bool[] _warned = new bool[2];

    public FontCache(Logger log, string? regularPath, string? boldPath)
    {
        _log = log;
        _paths = [regularPath, boldPath ?? regularPath];
    }

    /// <summary>The font to draw <paramref name="size"/>-pixel text with.</summary>
    public Font Get(float size, bool bold)
    {
        int bucket = Sizes[^1];
        foreach (int s in Sizes)
            if (s >= size) { bucket = s; break; }
        if (_fonts.TryGetValue((bold, bucket), out var font)) return font;
        font = Load(bold, bucket);
        _fonts[(bold, bucket)] = font;
        return font;
    }

    public void Dispose()
    {
        var fallback = Rl.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != fallback) Rl.UnloadFont(f);
        _fonts.Clear();
    }

    private Font Load(bool bold, int size)
    {
        string? path = _paths[bold ? 1 : 0];
        if (path is not null && File.Exists(path))
        {
            // Raylib warns about every tall capital with an accent; those glyphs are fine, the warnings only noise.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            var font = Rl.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"FontCache: {(bold ? "bold" : "regular")} {size} px ready in {watch.ElapsedMilliseconds} ms."));
                return font;
            }
        }
        if (!_warned[bold ? 1 : 0])
        {
            _warned[bold ? 1 : 0] = true;
            _log.Warning($"FontCache: cannot load the font '{path}'; text falls back to Raylib's built-in font.");
        }
        return Rl.GetFontDefault();
    }

    /// <summary>Latin letters with their accents, Cyrillic, and the punctuation, currency and arrow signs the game's texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2212, 0x25B6, 0x2605, 0x2606, 0x2713, 0x2715, 0x2764]);
        return list.ToArray();
    }
}
