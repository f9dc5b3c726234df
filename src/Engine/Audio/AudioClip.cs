namespace Engine.Audio;

/// <summary>A sound in memory: float samples from -1 to 1, interleaved by channel (mono or stereo).</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException("Stereo samples come in pairs.", nameof(samples));
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }
    public int Channels { get; }

    /// <summary>Samples per second and channel.</summary>
    public int Frequency { get; }

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Sample frames (one sample of every channel).</summary>
    public int SampleFrames => _samples.Length / Channels;

    /// <summary>The length in seconds.</summary>
    public float Length => SampleFrames / (float)Frequency;

    public static AudioClip Create(string name, float[] samples, int channels, int frequency) => new(name, samples, channels, frequency);

    public override string ToString() => Name;
}
