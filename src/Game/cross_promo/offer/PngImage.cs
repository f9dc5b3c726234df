/*
 * Turns the bytes of a PNG file into a texture without outside libraries. Decode wraps
 * DecodeOrThrow and turns the errors of damaged data into null. DecodeOrThrow walks the chunks,
 * gathers header, palette and compressed data, inflates it all at once, and then rebuilds row
 * after row. Unfilter restores each row from the one above it, with Paeth as the predictor for
 * filter 4, so rows have to be handled from top to bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>
/// Decodes the PNG pictures of the creatives into textures: 8-bit grey, grey with alpha, RGB, RGBA and palette
/// images, not interlaced. Anything else, a damaged file or a picture past <see cref="MaxSide"/> pixels a side
/// gives null, never an exception.
/// </summary>
public static class PngImage
{
    /// <summary>
    /// Bounds the memory a header can ask for: at four channels the inflated data is at most (4096
    /// * 4 + 1) * 4096, about 67 million bytes.
    /// </summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture2D? Decode(byte[] file, string name = "Picture")
    {
        try
        {
            return DecodeOrThrow(file, name);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static Texture2D? DecodeOrThrow(byte[] file, string name)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var compressed = new MemoryStream();
        int at = 8;
        // A chunk opens with 8 bytes, its length and its type; fewer bytes left over end the walk.
        while (at + 8 <= file.Length)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at)));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // The 12 counts length, type and the closing checksum, 4 bytes each. The sum is made
            // in long, so a huge length cannot wrap round and pass the test.
            if (length < 0 || at + 12 + (long)length > file.Length) return null;
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data));
                    height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]));
                    int depth = data[8];
                    colorType = data[9];
                    if (depth != 8 || data[12] != 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be split over several chunks at any byte, so the
                    // pieces are joined first and inflated together.
                    compressed.Write(data);
                    break;
            }
            // Stands outside the switch, where break leaves the loop and not merely a case.
            if (type == "IEND") break;
            at += 12 + length;
        }
        // Bytes per pixel for each colour type; 0 refuses unknown types and also a file without a
        // header, where colorType is still -1.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (colorType == 3 && palette is null)) return null;

        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB picture 3 wide and 2 high has a stride
        // of 9 and needs 20 bytes, with its second row starting at 10.
        var raw = new byte[(long)(stride + 1) * height];
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = inflate.Read(raw, read, raw.Length - read);
                // A read may return less than was asked for, hence the loop; 0 before the buffer
                // is full means the picture data is cut short.
                if (n == 0) return null;
                read += n;
            }
        }

        var texture = new Texture2D(width, height, name);
        var pixels = texture.Pixels;
        // Starts as zeros, which is what the format prescribes as the row above the first one.
        // After each row the two buffers change places, so no new array is needed.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            Unfilter(raw[row], raw.AsSpan(row + 1, stride), previous, line, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                int i = x * channels;
                switch (colorType)
                {
                    case 0: pixels[o] = pixels[o + 1] = pixels[o + 2] = line[i]; pixels[o + 3] = 255; break;
                    case 4: pixels[o] = pixels[o + 1] = pixels[o + 2] = line[i]; pixels[o + 3] = line[i + 1]; break;
                    case 2: pixels[o] = line[i]; pixels[o + 1] = line[i + 1]; pixels[o + 2] = line[i + 2]; pixels[o + 3] = 255; break;
                    case 6: pixels[o] = line[i]; pixels[o + 1] = line[i + 1]; pixels[o + 2] = line[i + 2]; pixels[o + 3] = line[i + 3]; break;
                    default:
                        int p = line[i];
                        // Entry 2 takes palette bytes 6 to 8, so the palette must hold at least 9;
                        // an index past its end refuses the picture.
                        if (p * 3 + 2 >= palette!.Length) return null;
                        pixels[o] = palette[p * 3]; pixels[o + 1] = palette[p * 3 + 1]; pixels[o + 2] = palette[p * 3 + 2];
                        // The transparency list may be shorter than the palette; entries beyond it
                        // are opaque.
                        pixels[o + 3] = paletteAlpha is not null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (previous, line) = (line, previous);
        }
        return texture;
    }

    /// <summary>
    /// Here bpp is the distance in bytes to the same channel of the pixel on the left; for the
    /// first pixel of a row the left neighbours count as 0. The method reads back bytes it has just
    /// written to line, so it must run from left to right.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> source, byte[] previous, byte[] line, int bpp)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            int value = filter switch
            {
                0 => source[i],
                1 => source[i] + left,
                2 => source[i] + up,
                3 => source[i] + ((left + up) >> 1),
                4 => source[i] + Paeth(left, up, upLeft),
                _ => throw new InvalidDataException("unknown filter"),
            };
            // The cast keeps the low 8 bits, as the filters work modulo 256: 200 + 100 becomes 44.
            line[i] = (byte)value;
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
