/*
 * Runs the sound library against a clip cache on disk and checks when a clip is loaded and when it
 * is rendered. Each test builds several libraries in turn over one temporary folder, so a later
 * library can learn of an earlier one only through the files left there. Preload does the loading
 * or rendering, and Counts then tells how many clips came from the cache and how many were
 * rendered. The tests cover an unchanged book, a changed recipe and a damaged file.
 */
using Ravnix.Systems.Sounds.Synthesis;

namespace Game.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    /// <summary>
    /// Two sounds and one loop make three clips, so the two numbers of Counts add up to 3 after a
    /// full Preload.
    /// </summary>
    private const string Book = """
        {
          "sampleRate": 22050,
          "sounds": [
            { "name": "Tick", "level": -6, "voices": [ { "wave": "sine", "freq": 1500, "length": 0.05, "decay": 0.04 } ] },
            { "name": "Coin", "level": -3, "voices": [ { "wave": "square", "note": "E6", "length": 0.1 }, { "wave": "noise", "length": 0.02, "gain": 0.2 } ] }
          ],
          "music": [
            { "name": "Loop", "bpm": 120, "bars": 1, "instruments": { "bass": { "wave": "triangle", "decay": 0.2 } },
              "tracks": [ { "instrument": "bass", "notes": "0:C3:1 2:G2:1" } ] }
          ]
        }
        """;

    private static readonly string[] Names = ["Tick", "Coin", "Loop"];

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps one case from
    /// finding another's cached clips.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ws-clips-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private SoundLibrary Library(string json = Book) => new(SoundRecipeBook.Parse(json), new ClipCache(_folder));

    private static float[] Samples(SoundLibrary library, string name)
    {
        Assert.True(library.TryGetClip(name, out var clip));
        return clip.Samples;
    }

    [Fact]
    public void A_later_start_loads_every_clip_from_the_cache_exactly_as_it_was_rendered()
    {
        var first = Library();
        first.Preload(Names);
        // The first number counts clips loaded from the cache, the second clips rendered: an empty
        // folder gives (0, 3), a filled one (3, 0).
        Assert.Equal((0, 3), first.Counts);

        var second = Library();
        second.Preload(Names);

        Assert.Equal((3, 0), second.Counts);
        foreach (string name in Names) Assert.Equal(Samples(first, name), Samples(second, name));
        // The loop flag and sample rate must survive the cache too, not just the samples.
        Assert.True(second.TryGetClip("Loop", out var loop) && loop.Loop);
        Assert.Equal(22050, loop.SampleRate);
    }

    [Fact]
    public void A_changed_recipe_renders_again_and_its_old_file_goes()
    {
        Library().Preload(Names);
        var before = Directory.GetFiles(_folder, "Coin-*").Single();

        // Only Coin's note differs, so Tick and Loop still load while Coin renders: (2, 1).
        var changed = Library(Book.Replace("\"note\": \"E6\"", "\"note\": \"G6\"", StringComparison.Ordinal));
        changed.Preload(Names);

        Assert.Equal((2, 1), changed.Counts);
        // Single throws if the old Coin file is still beside the new one.
        var after = Directory.GetFiles(_folder, "Coin-*").Single();
        Assert.NotEqual(before, after);
        Assert.NotEqual(Samples(Library(), "Coin"), Samples(changed, "Coin"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("flipped sample")]
    [InlineData("foreign header")]
    [InlineData("grown")]
    public void A_broken_cached_clip_is_rendered_again_and_cached_whole(string damage)
    {
        var fresh = Library();
        fresh.Preload(Names);
        string path = Directory.GetFiles(_folder, "Tick-*").Single();
        var bytes = File.ReadAllBytes(path);
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            "flipped sample" => Flip(bytes, bytes.Length - 7),
            "foreign header" => Flip(bytes, 2),
            "grown" => [.. bytes, 0, 0, 0, 0],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(path, bytes);

        var next = Library();
        next.Preload(Names);

        Assert.Equal((2, 1), next.Counts);
        Assert.Equal(Samples(fresh, "Tick"), Samples(next, "Tick"));
        // A third library shows that the re-rendered Tick was written back; otherwise it would
        // count (2, 1) again.
        var again = Library();
        again.Preload(Names);
        Assert.Equal((3, 0), again.Counts);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // XOR with a non-zero value changes the byte whatever it held. The array is edited in
        // place and handed back for use in the switch.
        bytes[at] ^= 0x5A;
        return bytes;
    }
}
