/*
 * Turns PNG bytes into a texture, with null as the only sign of failure. Load bounds the file by
 * size, reads it and hands the bytes to Decode, which runs DecodeOrThrow and turns the exceptions
 * of malformed data into null. DecodeOrThrow walks the chunks, inflates the joined image data,
 * undoes each row's filter and widens the pixels to four bytes each. Nothing is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>
/// Reads a downloaded banner picture (PNG, 8 bits a channel, grey, grey with alpha, RGB or RGBA, not interlaced)
/// into a texture. The file comes from a server, so it is only ever decoded, never run, and its size is bounded;
/// anything else gives null and the player shows a placeholder.
/// </summary>
public static class AdPicture
{
    /// <summary>
    /// Bounds the buffers too: at 4096 by 4096 with 4 channels the inflated data is (16384 + 1) *
    /// 4096 = 67,112,960 bytes, well inside an int.
    /// </summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture2D? Load(string? file, long maxBytes = 8L * 1024 * 1024)
    {
        try
        {
            // The length is checked before reading, so an oversized file is never pulled into
            // memory; one of exactly maxBytes still passes.
            if (file is null || !File.Exists(file) || new FileInfo(file).Length > maxBytes) return null;
            return Decode(File.ReadAllBytes(file), Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static Texture2D? Decode(byte[] bytes, string name = "Ad picture")
    {
        try
        {
            return DecodeOrThrow(bytes, name);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // Damaged data lands here by several ways: a header chunk that is too short fails on
            // indexing or slicing, a broken compressed stream or unknown filter gives
            // InvalidDataException, and a chunk length above int.MaxValue overflows the checked
            // cast.
            return null;
        }
    }

    private static Texture2D? DecodeOrThrow(byte[] bytes, string name)
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
        // step of 12 + length: a 13-byte header chunk at 8 puts the next one at 33.
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at)));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (at + 12 + length > bytes.Length) return null;
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                // A side of 2^31 or more turns negative in the cast above, so the test for <= 0
                // rejects it as well.
                if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
            }
            else if (type == "IDAT") packed.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        // Still zero when no header chunk came before the end, so there is no size to decode with.
        if (channels == 0) return null;
        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        packed.Position = 0;
        using (var inflate = new ZLibStream(packed, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked, so it repeats until the buffer is full;
                // zero means the stream ended before the last row.
                int n = inflate.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            var previous = y == 0 ? Span<byte>.Empty : pixels.AsSpan((y - 1) * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the byte above, c the one
                // above a; outside the picture they count as 0. With 3 channels, byte 3 takes byte
                // 0 as a. They come from restored output, so rows must be done top down and bytes
                // left to right.
                int a = i >= channels ? output[i - channels] : 0;
                int b = previous.IsEmpty ? 0 : previous[i];
                int c = i >= channels && !previous.IsEmpty ? previous[i - channels] : 0;
                int value = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + ((a + b) >> 1),
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown filter"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 is stored
                // as 44.
                output[i] = (byte)value;
            }
        }
        var texture = new Texture2D(width, height, name);
        var target = texture.Pixels;
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, t = p * 4;
            switch (channels)
            {
                case 1:
                    target[t] = target[t + 1] = target[t + 2] = pixels[s];
                    target[t + 3] = 255;
                    break;
                case 2:
                    target[t] = target[t + 1] = target[t + 2] = pixels[s];
                    target[t + 3] = pixels[s + 1];
                    break;
                case 3:
                    target[t] = pixels[s];
                    target[t + 1] = pixels[s + 1];
                    target[t + 2] = pixels[s + 2];
                    target[t + 3] = 255;
                    break;
                default:
                    pixels.AsSpan(s, 4).CopyTo(target[t..]);
                    break;
            }
        }
        texture.Apply();
        return texture;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
