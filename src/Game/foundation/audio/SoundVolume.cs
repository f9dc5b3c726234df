namespace Ravnix.Systems.Sounds;

/// <summary>Volume sliders (0 to 1) to mixer levels in decibels, and back.</summary>
public static class SoundVolume
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 5f;

    /// <summary>20·log10 of the volume clamped to 0.0001..1: 1 gives 0 dB, 0.5 about -6.02 dB, 0 gives -80 dB.</summary>
    public static float ToDecibels(float volume)
    {
        float c = volume < 0.0001f || float.IsNaN(volume) ? 0.0001f : MathF.Min(volume, 1f);
        return 20f * MathF.Log10(c);
    }

    /// <summary>A mixer level read back on the scale from <see cref="MinDecibels"/> to <see cref="MaxDecibels"/>, clamped to 0..1.</summary>
    public static float DecibelsToNormalized(float decibels) =>
        Math.Clamp((decibels - MinDecibels) / (MaxDecibels - MinDecibels), 0f, 1f);
}
