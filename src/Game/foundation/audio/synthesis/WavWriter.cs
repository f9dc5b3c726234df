using System.Buffers.Binary;
using System.Text;

namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>Writes mono samples as a RIFF/WAVE file: 16-bit PCM or 32-bit float.</summary>
public static class WavWriter
{
    public static void Write(string path, SynthesizedClip clip, bool floatSamples = false)
    {
        using var file = File.Create(path);
        Write(file, clip.Samples, clip.SampleRate, floatSamples);
    }

    public static void Write(Stream output, ReadOnlySpan<float> samples, int sampleRate, bool floatSamples = false)
    {
        short bits = (short)(floatSamples ? 32 : 16);
        int bytesPerSample = bits / 8;
        int dataLength = samples.Length * bytesPerSample;
        var header = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataLength);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(header, 8);
        Encoding.ASCII.GetBytes("fmt ").CopyTo(header, 12);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), (short)(floatSamples ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), bits);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataLength);
        output.Write(header);

        var data = new byte[dataLength];
        for (int i = 0; i < samples.Length; i++)
        {
            float x = Math.Clamp(samples[i], -1f, 1f);
            if (floatSamples) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), x);
            else BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Round(x * 32767f));
        }
        output.Write(data);
    }
}
