using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// A font's glyphs in one texture of one byte a pixel: the coverage, shown as white with that alpha. Raylib's own
/// atlas has two bytes a pixel (a grey that is always white, and the alpha) and a power-of-two size with much of it
/// empty; this one is packed by <see cref="AtlasLayout"/> and read through the texture's swizzle, so text looks the
/// same from about a quarter of the memory (a software rasteriser keeps textures in system memory).
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private byte* _pixels;

    private GlyphAtlas(byte* pixels, int width, int height)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Copies the bitmaps of <paramref name="glyphs"/> (Raylib's one-byte glyph images) into a new atlas and writes
    /// each glyph's place to <paramref name="recs"/>, the way Raylib's font drawing reads them (inside the padding).
    /// </summary>
    public static GlyphAtlas Pack(GlyphInfo* glyphs, Rectangle* recs, int count, int padding)
    {
        var sizes = new (int, int)[count];
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            bool usable = image.Data != null && image.Format == PixelFormat.UncompressedGrayscale;
            sizes[i] = usable ? (image.Width, image.Height) : (0, 0);
        }
        var (width, height, places) = AtlasLayout.Pack(sizes, padding);
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height);
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = places[i];
            var source = (byte*)glyphs[i].Image.Data;
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(source + row * w, w).CopyTo(new Span<byte>(pixels + (y + row) * width + x, w));
            recs[i] = new Rectangle(x, y, w, h);
        }
        return new GlyphAtlas(pixels, width, height);
    }

    /// <summary>Uploads the atlas (texture id 0 when the device refuses it); where the swizzle cannot be set, as Raylib's two-byte kind.</summary>
    public RTexture Upload()
    {
        if (_pixels == null) return default;
        if (TexParameteriv is var set && set != IntPtr.Zero)
        {
            uint id = Rlgl.LoadTexture(_pixels, Width, Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return default;
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            Rlgl.EnableTexture(id);
            ((delegate* unmanaged<int, int, int*, void>)set)(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            Rlgl.DisableTexture();
            return new RTexture { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        int count = Width * Height;
        var pairs = (byte*)NativeMemory.Alloc((nuint)count * 2);
        try
        {
            for (int i = 0; i < count; i++)
            {
                pairs[2 * i] = 255;
                pairs[2 * i + 1] = _pixels[i];
            }
            uint id = Rlgl.LoadTexture(pairs, Width, Height, PixelFormat.UncompressedGrayAlpha, 1);
            return id == 0 ? default : new RTexture { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }
        finally
        {
            NativeMemory.Free(pairs);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_pixels);
        _pixels = null;
    }

    /// <summary>glTexParameteriv as Raylib's GL loader found it once the window opened (looked up on first use), or zero.</summary>
    private static IntPtr TexParameteriv
    {
        get
        {
            if (!_looked)
            {
                _texParameteriv = Find();
                _looked = true;
            }
            return _texParameteriv;
        }
    }

    private static IntPtr _texParameteriv;
    private static bool _looked;

    private static IntPtr Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var raylib)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(raylib, "glad_glTexParameteriv", out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
    }
}
