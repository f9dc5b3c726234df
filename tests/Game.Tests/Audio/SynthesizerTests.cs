/*
 * Renders small recipes and checks the samples by measurement: peak for level, zero crossings for
 * pitch, and quiet or loud stretches for timing. Recipes are built in code or parsed from JSON,
 * then passed to Synthesizer, which returns a clip. Note names and the WAV writer are tested on
 * their own with known numbers.
 */
using Ravnix.Systems.Sounds.Synthesis;

namespace Game.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// Counts changes of sign, with 0 taken as positive. A plain wave crosses twice per cycle, so
    /// half the count is the number of cycles.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings;
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("Bb2", 116.541)]
    [InlineData("F#5", 739.989)]
    public void Note_names_are_equal_tempered_from_A4(string note, double hertz)
    {
        // Each semitone is a factor of 2^(1/12): C4 lies 9 below A4, so 440 * 2^(-9/12) = 261.626.
        Assert.Equal(hertz, NoteNames.ToFrequency(note), 2);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("triangle")]
    [InlineData("square")]
    [InlineData("saw")]
    public void A_held_note_sounds_at_its_pitch_and_is_scaled_to_its_level(string wave)
    {
        // Sustain 1 keeps the note at full strength between the short attack and release, so the
        // middle has a steady pitch to measure.
        var recipe = new SoundRecipe
        {
            Name = "tone",
            Level = -6f,
            Voices = { new VoiceRecipe { Wave = wave, Note = "A4", Length = 1f, Attack = 0.01f, Decay = 0.01f, Sustain = 1f, Release = 0.01f } },
        };
        var clip = new Synthesizer(44100).Render(recipe);

        // -6 dB is 10^(-6/20) = 0.5012, whatever the wave's own peak was before scaling.
        Assert.Equal(0.5012f, clip.Samples.Max(MathF.Abs), 3);
        // Half a second from the steady part: 220 cycles, two crossings each.
        Assert.InRange(ZeroCrossings(clip.Samples.AsSpan(11025, 22050)), 438, 442);
    }

    [Fact]
    public void A_loop_note_that_rings_past_the_end_continues_at_the_start()
    {
        // The note begins on beat 3 and lasts 2 beats, one more than the loop has left.
        var music = new MusicRecipe
        {
            Name = "wrap",
            Bpm = 120,
            Bars = 1,
            Instruments = { ["tone"] = new VoiceRecipe { Wave = "sine", Attack = 0.01f, Decay = 0.1f, Sustain = 1f, Release = 0.01f } },
            Tracks = { new TrackRecipe { Instrument = "tone", Notes = "3:A4:2" } },
        };
        var clip = new Synthesizer(44100).RenderLoop(music);

        // 4 beats at 120 bpm are 2 s, or 88200 samples; the tail must not make the clip longer.
        Assert.Equal(88200, clip.Samples.Length);
        // Beat 3 to beat 5 of a 4-beat loop: the second half of the note is the loop's first beat.
        Assert.True(clip.Samples.AsSpan(0, 22050).ToArray().Max(MathF.Abs) > 0.4f);
        // Samples 24000 to 64000 lie after the wrapped tail, which ends soon after 22050, and
        // before the note starts at 66150.
        Assert.True(clip.Samples.AsSpan(24000, 40000).ToArray().Max(MathF.Abs) < 1e-3f);
    }

    [Fact]
    public void Renders_are_the_same_every_time_and_misspelt_recipes_are_refused()
    {
        const string json = """
            { "sounds": [ { "name": "hiss", "voices": [ { "wave": "noise", "length": 0.05, "seed": 9,
              "filter": { "type": "highpass", "cutoff": 3000 } } ] } ] }
            """;
        var book = SoundRecipeBook.Parse(json);
        var synthesizer = new Synthesizer(book.SampleRate);
        // The noise has a seed, so rendering twice with the same synthesizer must not carry its
        // state over.
        Assert.Equal(synthesizer.Render(book.Sounds[0]).Samples, synthesizer.Render(book.Sounds[0]).Samples);

        // An unknown property name is refused while parsing, but an unknown wave name is found
        // only when the recipe is rendered.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => SoundRecipeBook.Parse("""{ "sounds": [ { "name": "x", "voices": [ { "lenght": 1 } ] } ] }"""));
        Assert.Throws<FormatException>(() => synthesizer.Render(new SoundRecipe { Voices = { new VoiceRecipe { Wave = "sinus" } } }));
    }

    [Fact]
    public void Wav_files_carry_the_samples_as_16_bit_or_float()
    {
        var samples = new[] { 0f, 0.5f, -1f, 2f };
        using var pcm = new MemoryStream();
        WavWriter.Write(pcm, samples, 22050);
        var bytes = pcm.ToArray();
        // A 44-byte header and four samples of 2 bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5, stored as 16384. The value 2
        // is out of range and is clamped to 32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + i * 2)));

        using var floats = new MemoryStream();
        WavWriter.Write(floats, samples, 22050, floatSamples: true);
        // Format tag 3 in the WAV header means IEEE float samples.
        Assert.Equal(3, BitConverter.ToInt16(floats.ToArray(), 20));
        var floatBytes = floats.ToArray();
        // The float header is 58 bytes long, followed by four samples of 4 bytes; the second
        // sample therefore starts at 62.
        Assert.Equal(58 + 16, floatBytes.Length);
        Assert.Equal(0.5f, BitConverter.ToSingle(floatBytes, 58 + 4));
    }
}
