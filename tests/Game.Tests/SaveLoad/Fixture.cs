using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Game.Tests.SaveLoad;

/// <summary>
/// Reads the hand-written byte fixtures of Fixtures/*.hex. A fixture spells a stream record by
/// record: two hex digits are one byte, i32:/i64:/f32:/f64: are little-endian numbers, and "text" is
/// a length-prefixed UTF-8 string (its byte count in 7-bit groups, low group first, each but the last
/// with the top bit set); a # starts a comment.
/// </summary>
internal static class Fixture
{
    public static byte[] Bytes(string name)
    {
        var output = new List<byte>();
        foreach (var rawLine in File.ReadAllLines(PathOf(name)))
        {
            var line = rawLine;
            int i = 0;
            while (i < line.Length)
            {
                char c = line[i];
                if (char.IsWhiteSpace(c)) { i++; continue; }
                if (c == '#') break;
                if (c == '"')
                {
                    int end = line.IndexOf('"', i + 1);
                    var text = Encoding.UTF8.GetBytes(line[(i + 1)..end]);
                    uint length = (uint)text.Length;
                    for (; length >= 0x80; length >>= 7) output.Add((byte)(length | 0x80));
                    output.Add((byte)length);
                    output.AddRange(text);
                    i = end + 1;
                    continue;
                }
                int stop = i;
                while (stop < line.Length && !char.IsWhiteSpace(line[stop])) stop++;
                output.AddRange(Token(line[i..stop], name));
                i = stop;
            }
        }
        return output.ToArray();
    }

    private static byte[] Token(string token, string name)
    {
        var inv = CultureInfo.InvariantCulture;
        var bytes = new byte[8];
        switch (token[..Math.Min(4, token.Length)])
        {
            case "i32:": BinaryPrimitives.WriteInt32LittleEndian(bytes, int.Parse(token[4..], inv)); return bytes[..4];
            case "i64:": BinaryPrimitives.WriteInt64LittleEndian(bytes, long.Parse(token[4..], inv)); return bytes;
            case "f32:": BinaryPrimitives.WriteSingleLittleEndian(bytes, float.Parse(token[4..], inv)); return bytes[..4];
            case "f64:": BinaryPrimitives.WriteDoubleLittleEndian(bytes, double.Parse(token[4..], inv)); return bytes;
        }
        if (token.Length == 2) return [byte.Parse(token, NumberStyles.HexNumber, inv)];
        throw new FormatException($"{name}: '{token}' is not a byte, a number or a string.");
    }

    private static string PathOf(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Fixtures", name);
}
