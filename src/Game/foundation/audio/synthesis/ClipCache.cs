using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>
/// Rendered clips kept in the cache folder, so that a later start loads them instead of rendering them
/// again. A clip's file is named by its recipe's name and a hash of the recipe (with the book's sample
/// rate and <see cref="FormatVersion"/>), so a changed recipe misses and renders again. A file that is
/// truncated, damaged or of another format is a miss too, never an error: the clip is rendered and the
/// file written anew. Files are written whole to a temporary name and then moved into place. Safe to use
/// from several threads at once, one clip per thread.
/// </summary>
public sealed class ClipCache
{
    /// <summary>Raise when the synthesiser's output changes for the same recipe, so old files miss.</summary>
    public const int FormatVersion = 1;

    private const string Extension = ".clip";
    private static readonly byte[] Magic = "WSCLIP01"u8.ToArray();
    private const int HeaderLength = 8 + 4 + 4 + 4 + 32;

    private static readonly JsonSerializerOptions KeyOptions = new() { WriteIndented = false };

    private readonly string _folder;
    private readonly Logger? _log;

    public ClipCache(string folder, Logger? log = null)
    {
        _folder = folder;
        _log = log;
    }

    public string Folder => _folder;

    /// <summary>The key of a recipe: a hash of everything that decides its samples.</summary>
    public static string KeyOf(object recipe, int sampleRate)
    {
        string text = JsonSerializer.Serialize(recipe, recipe.GetType(), KeyOptions);
        var bytes = Encoding.UTF8.GetBytes(FormattableString.Invariant($"{FormatVersion}|{sampleRate}|{recipe.GetType().Name}|{text}"));
        return Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 12));
    }

    /// <summary>The file of a clip of that name and key.</summary>
    public string PathOf(string name, string key) => Path.Combine(_folder, SafeName(name) + "-" + key + Extension);

    /// <summary>The cached clip, when a whole, undamaged one of this name and key is there.</summary>
    public bool TryLoad(string name, string key, bool loop, out SynthesizedClip clip)
    {
        clip = null!;
        string path = PathOf(name, key);
        byte[] data;
        try
        {
            if (!File.Exists(path)) return false;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (!TryDecode(data, out int sampleRate, out var samples))
        {
            _log?.Warning($"ClipCache: the cached clip {name} is damaged; it is rendered again.");
            return false;
        }
        clip = new SynthesizedClip(name, sampleRate, samples, loop);
        return true;
    }

    /// <summary>Writes the clip under its key and removes the files of earlier recipes of the same name; a folder that cannot be written only costs the next start a render.</summary>
    public void Store(SynthesizedClip clip, string key)
    {
        string path = PathOf(clip.Name, key);
        string temporary = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(temporary, Encode(clip));
            File.Move(temporary, path, overwrite: true);
            foreach (string old in Directory.EnumerateFiles(_folder, SafeName(clip.Name) + "-*" + Extension))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"ClipCache: the clip {clip.Name} could not be cached ({e.Message}).");
            try
            {
                if (File.Exists(temporary)) File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the next write of this clip to replace.
            }
        }
    }

    /// <summary>Magic, sample rate, sample count, reserved, SHA-256 of the samples, then the samples as little-endian floats.</summary>
    private static byte[] Encode(SynthesizedClip clip)
    {
        var samples = MemoryMarshal.AsBytes(clip.Samples.AsSpan());
        var data = new byte[HeaderLength + samples.Length];
        Magic.CopyTo(data, 0);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(12), clip.Samples.Length);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 0);
        var body = data.AsSpan(HeaderLength);
        if (BitConverter.IsLittleEndian) samples.CopyTo(body);
        else
            for (int i = 0; i < clip.Samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], clip.Samples[i]);
        SHA256.HashData(body, data.AsSpan(20, 32));
        return data;
    }

    private static bool TryDecode(byte[] data, out int sampleRate, out float[] samples)
    {
        sampleRate = 0;
        samples = [];
        if (data.Length < HeaderLength || !data.AsSpan(0, 8).SequenceEqual(Magic)) return false;
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8));
        int count = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
        if (sampleRate <= 0 || count < 0 || (long)count * 4 != data.Length - HeaderLength) return false;
        var body = data.AsSpan(HeaderLength);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(data.AsSpan(20, 32))) return false;
        samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
        return true;
    }

    /// <summary>Recipe names are the game's own, but a file name must never leave the folder; '-' is kept for the key.</summary>
    private static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '_') chars[i] = '_';
        return chars.Length == 0 ? "_" : new string(chars);
    }
}
