namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>A rendered sound: mono float samples in -1..1 at a sample rate; a loop plays seamlessly round.</summary>
public sealed class SynthesizedClip
{
    public SynthesizedClip(string name, int sampleRate, float[] samples, bool loop)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loop { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
