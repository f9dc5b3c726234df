using Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The TrueType fonts of the overlay, rasterised on demand at a few pixel sizes. Text is drawn from
/// the smallest size at least as large as asked for and scaled down a little with smooth filtering,
/// so it stays crisp at any size without a glyph atlas per size.
///
/// The sizes a run asks for are written to a list in the cache folder when it ends; the next run
/// rasterises them on another thread from its start on (<see cref="Prefetch"/>), in the order they were
/// first asked for, so the main thread only uploads a finished atlas when it comes to one. A run without
/// that list (the first) prefetches the sizes the game's windows use most.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = BuildCodepoints();
    private const int GlyphPadding = 4;

    private static readonly (bool Bold, int Size)[] CommonSizes =
        [(true, 48), (false, 48), (true, 24), (false, 96), (true, 96), (true, 32), (true, 16), (true, 64), (false, 64), (false, 32), (false, 24)];

    private readonly Logger _log;
    private readonly string?[] _paths;
    private readonly Dictionary<(bool Bold, int Size), Font> _fonts = new();
    /// <summary>Sizes uploaded ahead that no text has asked for yet: the first ask still goes on the run's list.</summary>
    private readonly HashSet<(bool Bold, int Size)> _uploadedAhead = new();
    private readonly Dictionary<(bool Bold, int Size), Task<Rasterised?>> _prefetched = new();
    private readonly List<(bool Bold, int Size)> _asked = new();
    private readonly bool[] _warned = new bool[2];
    private readonly string? _record;

    /// <param name="record">The file that keeps the sizes a run asked for (null: none is kept nor prefetched).</param>
    public FontCache(Logger log, string? regularPath, string? boldPath, string? record = null)
    {
        _log = log;
        _paths = [regularPath, boldPath ?? regularPath];
        _record = record;
    }

    /// <summary>The font to draw <paramref name="size"/>-pixel text with.</summary>
    public Font Get(float size, bool bold)
    {
        int bucket = Sizes[^1];
        foreach (int s in Sizes)
            if (s >= size) { bucket = s; break; }
        if (_fonts.TryGetValue((bold, bucket), out var font))
        {
            if (_uploadedAhead.Count > 0 && _uploadedAhead.Remove((bold, bucket))) _asked.Add((bold, bucket));
            return font;
        }
        _asked.Add((bold, bucket));
        font = _prefetched.Remove((bold, bucket), out var ready) ? Finish(bold, bucket, ready.GetAwaiter().GetResult()) : Load(bold, bucket);
        _fonts[(bold, bucket)] = font;
        return font;
    }

    /// <summary>The glyph atlases uploaded, and their bytes.</summary>
    public (int Count, long Bytes) Held()
    {
        int count = 0;
        long bytes = 0;
        var fallback = Rl.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id == fallback) continue;
            count++;
            bytes += (long)f.Texture.Width * f.Texture.Height * (f.Texture.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);
        }
        return (count, bytes);
    }

    /// <summary>
    /// Uploads one size that was rasterised ahead and is ready (an atlas upload takes a software rasteriser up to about
    /// 10 ms), so the host can spread them over frames the loading screen hides instead of the first frame that needs
    /// them. False when none is ready.
    /// </summary>
    public bool UploadOneReady()
    {
        foreach (var (key, ready) in _prefetched)
        {
            if (!ready.IsCompleted) continue;
            _prefetched.Remove(key);
            _fonts[key] = Finish(key.Bold, key.Size, ready.GetAwaiter().GetResult());
            _uploadedAhead.Add(key);
            return true;
        }
        return false;
    }

    /// <summary>Starts rasterising the sizes of the last run's list (or the common ones) on another thread.</summary>
    public void Prefetch()
    {
        var wanted = ReadRecord() ?? CommonSizes;
        var gates = new List<(string Path, int Size, TaskCompletionSource<Rasterised?> Done)>();
        foreach (var (bold, size) in wanted.Distinct())
        {
            if (!Sizes.Contains(size) || _fonts.ContainsKey((bold, size)) || _prefetched.ContainsKey((bold, size))) continue;
            if (_paths[bold ? 1 : 0] is not { } path || !File.Exists(path)) continue;
            var done = new TaskCompletionSource<Rasterised?>(TaskCreationOptions.RunContinuationsAsynchronously);
            _prefetched[(bold, size)] = done.Task;
            gates.Add((path, size, done));
        }
        if (gates.Count == 0) return;
        // One thread, in the order asked for, so the first size needed is the first one ready.
        Task.Run(() =>
        {
            var files = new Dictionary<string, byte[]>();
            foreach (var (path, size, done) in gates)
            {
                try
                {
                    if (!files.TryGetValue(path, out var data)) files[path] = data = File.ReadAllBytes(path);
                    done.SetResult(Rasterise(data, size));
                }
                catch (Exception e)
                {
                    _log.Warning($"FontCache: preparing {size} px text failed ({e.Message}); it is made when first drawn.");
                    done.SetResult(null);
                }
            }
        });
    }

    public void Dispose()
    {
        WriteRecord();
        var fallback = Rl.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != fallback) Rl.UnloadFont(f);
        _fonts.Clear();
        foreach (var ready in _prefetched.Values)
            if (ready.GetAwaiter().GetResult() is { } unused) unused.Free();
        _prefetched.Clear();
    }

    /// <summary>Glyphs and their atlas made off the main thread; only the texture upload is left.</summary>
    private sealed class Rasterised(GlyphInfo* glyphs, Rectangle* recs, GlyphAtlas atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public GlyphAtlas Atlas { get; } = atlas;

        public void Free()
        {
            Rl.UnloadFontData(Glyphs, Codepoints.Length);
            Rl.MemFree(Recs);
            Atlas.Dispose();
        }
    }

    /// <summary>The glyphs at <paramref name="size"/> and their atlas, with the glyphs' own bitmaps freed once copied into it.</summary>
    private static Rasterised? Rasterise(byte[] data, int size)
    {
        using var quiet = NativeLogs.QuietOnThisThread();
        fixed (byte* file = data)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Rl.LoadFontData(file, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            var recs = (Rectangle*)Rl.MemAlloc((uint)(Codepoints.Length * sizeof(Rectangle)));
            var atlas = GlyphAtlas.Pack(glyphs, recs, Codepoints.Length, GlyphPadding);
            // Text is drawn from the atlas alone; the glyphs' bitmaps would only sit in memory for the whole run.
            for (int i = 0; i < Codepoints.Length; i++)
            {
                Rl.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterised(glyphs, recs, atlas);
        }
    }

    private Font Finish(bool bold, int size, Rasterised? ready)
    {
        if (ready is null || Make(size, ready) is not { } font) return Load(bold, size);
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"FontCache: {(bold ? "bold" : "regular")} {size} px ready (prepared ahead)."));
        return font;
    }

    /// <summary>Uploads the atlas of <paramref name="ready"/> and makes the font of it; null (with everything freed) when the upload fails.</summary>
    private static Font? Make(int size, Rasterised ready)
    {
        var texture = ready.Atlas.Upload();
        ready.Atlas.Dispose();
        if (texture.Id == 0)
        {
            Rl.UnloadFontData(ready.Glyphs, Codepoints.Length);
            Rl.MemFree(ready.Recs);
            return null;
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = ready.Recs,
            Glyphs = ready.Glyphs,
        };
    }

    private (bool Bold, int Size)[]? ReadRecord()
    {
        try
        {
            if (_record is null || !File.Exists(_record)) return null;
            var list = new List<(bool, int)>();
            foreach (string line in File.ReadLines(_record).Take(64))
            {
                var parts = line.Split(' ');
                if (parts.Length == 2 && (parts[0] is "bold" or "regular")
                    && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int size))
                    list.Add((parts[0] == "bold", size));
            }
            return list.Count > 0 ? list.ToArray() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void WriteRecord()
    {
        if (_record is null || _asked.Count == 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_record)!);
            File.WriteAllLines(_record, _asked.Select(a => (a.Bold ? "bold " : "regular ") + a.Size.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's head start is lost.
        }
    }

    /// <summary>Rasterises and uploads a size on the main thread: one no text was prepared ahead for.</summary>
    private Font Load(bool bold, int size)
    {
        string? path = _paths[bold ? 1 : 0];
        if (path is null || !File.Exists(path)) return Fallback(bold);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Rasterised? ready;
        try
        {
            ready = Rasterise(File.ReadAllBytes(path), size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ready = null;
        }
        if (ready is null || Make(size, ready) is not { } font) return Fallback(bold);
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"FontCache: {(bold ? "bold" : "regular")} {size} px ready in {watch.ElapsedMilliseconds} ms."));
        return font;
    }

    /// <summary>Raylib's built-in font, with a warning the first time a face cannot be loaded.</summary>
    private Font Fallback(bool bold)
    {
        if (!_warned[bold ? 1 : 0])
        {
            _warned[bold ? 1 : 0] = true;
            _log.Warning($"FontCache: cannot load the font '{_paths[bold ? 1 : 0]}'; text falls back to Raylib's built-in font.");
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
