/*
 * Checks the shipped sound tables against the enums and the sound book, then measures the rendered
 * clips. The names come from SoundName and MusicName, so a new enum member is tested without a
 * change here. The theories share one lazily built library and compare each clip with its own
 * recipe for level or length.
 */
using System.Text.Json;
using Ravnix.Systems.Sounds;
using Ravnix.Systems.Sounds.Synthesis;

namespace Game.Tests.Audio;

/// <summary>The sound content as it ships: every name has a clip, no clip clips, every loop is seamless.</summary>
public class ShippedSoundsTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>
    /// Built at first use and then shared, so xUnit's new instance per case does not load the book
    /// again.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Library = new(() => SoundLibrary.FromContent(Content));

    private static T ReadAsset<T>(string resourcePath) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(Content, resourcePath + ".json")))!;

    [Fact]
    public void Every_sound_and_music_name_is_in_its_table_once_with_a_clip_of_the_sound_book()
    {
        var sounds = ReadAsset<SoundInfoScriptable>("SoundInfoScriptable").Sounds;
        var music = ReadAsset<MusicInfoScriptable>("MusicInfoScriptable").Music;

        // Comparing sorted lists catches a missing name and a duplicate alike, whatever the order
        // of the table.
        Assert.Equal(Enum.GetValues<SoundName>().Order(), sounds.Select(s => s.Name).Order());
        Assert.Equal(Enum.GetValues<MusicName>().Order(), music.Select(m => m.Name).Order());
        foreach (var info in sounds.Select(s => s.ClipInfo).Concat(music.Select(m => m.ClipInfo)))
        {
            // Either kind of recipe will do here; the check after the loop holds music to music
            // recipes.
            Assert.True(Library.Value.Book.FindSound(info.Clip) is not null || Library.Value.Book.FindMusic(info.Clip) is not null, info.Clip);
            Assert.InRange(info.volume, 0.01f, 1f);
        }
        Assert.All(music, m => Assert.NotNull(Library.Value.Book.FindMusic(m.ClipInfo.Clip)));
    }

    public static TheoryData<string> SoundNames => new(Enum.GetNames<SoundName>());
    public static TheoryData<string> MusicNames => new(Enum.GetNames<MusicName>());

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void A_sound_peaks_at_its_level_below_full_scale_and_starts_and_ends_in_silence(string name)
    {
        Assert.True(Library.Value.TryGetClip(name, out var clip));
        var recipe = Library.Value.Book.FindSound(name)!;
        var samples = clip.Samples;

        float peak = samples.Max(MathF.Abs);
        Assert.True(peak < 1f);
        // Level is in decibels, so -6 gives 10^(-6/20), a peak of about 0.501.
        Assert.Equal(MathF.Pow(10f, recipe.Level / 20f), peak, 3);
        Assert.All(samples, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(clip.Length, 0.03f, 2.5f);
        // The first sample may be slightly off zero, but the last must be exactly zero.
        Assert.True(MathF.Abs(samples[0]) < 0.01f && samples[^1] == 0f, "a clip must not start or stop on a step");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void A_music_loop_lasts_its_bars_stays_below_full_scale_and_runs_round_without_a_step(string name)
    {
        Assert.True(Library.Value.TryGetClip(name, out var clip));
        var recipe = Library.Value.Book.FindMusic(name)!;
        var samples = clip.Samples;

        Assert.True(clip.Loop);
        // Beats times seconds per beat: 16 bars of 4 beats at 120 bpm would last 16 * 4 * 60 / 120
        // = 32 s.
        Assert.Equal(recipe.Bars * recipe.BeatsPerBar * 60.0 / recipe.Bpm, clip.Length, 3);
        Assert.True(samples.Max(MathF.Abs) < 1f);
        Assert.InRange(clip.Length, 10f, 40f);

        // The join (last sample to first) is no bigger a step than the loop takes anywhere else.
        float join = MathF.Abs(samples[0] - samples[^1]);
        float largestStep = 0;
        for (int i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        // The limit is a quarter of the largest step inside the loop: with a largest step of 0.2
        // the join may be at most 0.05.
        Assert.True(join <= largestStep * 0.25f, $"join step {join}, largest step {largestStep}");
    }
}
