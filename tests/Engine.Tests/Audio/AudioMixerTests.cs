/*
 * Pins down how the mixer turns decibels into gain and back, and how volumes set by name reach the
 * groups below.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10 to the power of db / 20, so -20 gives 0.1. At -80 the formula would give 0.0001,
    /// but the bottom of the range counts as silence and gives exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void Decibels_map_to_gain(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToLinear(db), 4);
    }

    /// <summary>
    /// Zero and negative gains have no logarithm and land on -80. A gain of 100 would be 40 dB and
    /// is held at 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(100f, 20f)]
    public void Gain_maps_to_decibels_within_the_mixer_range(float gain, float db)
    {
        Assert.Equal(db, AudioMixer.LinearToDecibels(gain), 3);
    }

    [Fact]
    public void Exposed_volumes_are_set_by_name_clamped_and_multiply_down_the_groups()
    {
        var mixer = new AudioMixer("MainMixer");
        var sounds = mixer.AddGroup("Sounds");
        var ui = mixer.AddGroup("UI", sounds);
        mixer.ExposeVolume("SoundVolume", sounds);
        mixer.ExposeVolume("MasterVolume", mixer.Master);

        Assert.True(mixer.SetFloat("SoundVolume", -6.0206f));
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        // Master and Sounds each halve the signal, and UI inherits both: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, ui.EffectiveVolume, 3);

        Assert.True(mixer.SetFloat("SoundVolume", -500f));
        Assert.True(mixer.GetFloat("SoundVolume", out float db));
        Assert.Equal(AudioMixer.MinDecibels, db);
        Assert.Equal(0f, ui.EffectiveVolume);

        // Clearing undoes the set value, so only the halving by Master remains.
        Assert.True(mixer.ClearFloat("SoundVolume"));
        Assert.Equal(0.5f, ui.EffectiveVolume, 3);

        Assert.False(mixer.SetFloat("MusicVolume", 0f));
        Assert.False(mixer.GetFloat("MusicVolume", out _));
        // The search goes by path, so UI is found through its parent's name.
        Assert.Equal(["Master/Sounds", "Master/Sounds/UI"], mixer.FindMatchingGroups("Sounds").Select(g => g.Path));
        Assert.Empty(mixer.FindMatchingGroups("Music"));
    }
}
