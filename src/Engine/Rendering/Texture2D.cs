using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A picture made in memory (generated icons, gradients, images decoded by the content loader):
/// RGBA pixels, rows from the top. A host uploads it on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : ITexture
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Smooth (bilinear) filtering; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Raised by <see cref="Apply"/>; a host uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The RGBA bytes, row by row from the top.</summary>
    public Span<byte> Pixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels as changed so the host uploads them again.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Round(Mathf.Clamp01(v) * 255f);
}
