/*
 * Works out the sizes first, because the RIFF and data lengths stand ahead of the samples, then
 * writes a header built in memory followed by one block of sample data. The stream is therefore
 * only written forwards and never needs seeking. The path overload creates or overwrites the file
 * and hands over to the stream overload, which leaves its stream open.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>Writes mono samples as a RIFF/WAVE file: 16-bit PCM, or 32-bit float for exact measuring.</summary>
public static class WavWriter
{
    public static void Write(string path, SynthesizedClip clip, bool floatSamples = false)
    {
        using var file = File.Create(path);
        Write(file, clip.Samples, clip.SampleRate, floatSamples);
    }

    public static void Write(Stream output, ReadOnlySpan<float> samples, int sampleRate, bool floatSamples = false)
    {
        int bytesPerSample = floatSamples ? 4 : 2;
        int dataLength = samples.Length * bytesPerSample;
        // Float files carry the longer format chunk and a sample count, as readers of that format expect.
        int formatLength = floatSamples ? 18 : 16;
        int factLength = floatSamples ? 12 : 0;

        using var header = new MemoryStream();
        void Text(string s) => header.Write(Encoding.ASCII.GetBytes(s));
        void Int32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); header.Write(b); }
        void Int16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, (short)v); header.Write(b); }

        Text("RIFF");
        // Counts everything after this field: 100 samples of 16 bits give 4 + 8 + 16 + 0 + 8 + 200
        // = 236.
        Int32(4 + 8 + formatLength + factLength + 8 + dataLength);
        Text("WAVE");
        Text("fmt ");
        Int32(formatLength);
        // Format tag 3 is IEEE float, 1 is integer PCM.
        Int16(floatSamples ? 3 : 1);
        Int16(1);
        Int32(sampleRate);
        Int32(sampleRate * bytesPerSample);
        Int16(bytesPerSample);
        Int16(bytesPerSample * 8);
        if (floatSamples)
        {
            // An empty extension, whose size field fills the 18-byte format chunk.
            Int16(0);
            Text("fact");
            Int32(4);
            Int32(samples.Length);
        }
        Text("data");
        Int32(dataLength);
        output.Write(header.GetBuffer(), 0, (int)header.Length);

        var data = new byte[dataLength];
        for (int i = 0; i < samples.Length; i++)
        {
            // Without the clamp, 16-bit values past full scale could wrap to the opposite sign.
            float x = Math.Clamp(samples[i], -1f, 1f);
            if (floatSamples) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), x);
            else BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Round(x * 32767f));
        }
        output.Write(data);
    }
}
