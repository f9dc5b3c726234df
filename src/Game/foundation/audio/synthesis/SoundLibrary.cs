namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>
/// The game's clips by name, rendered from the sound book (up front by <see cref="Preload"/>, else on first request) and kept. The sound and
/// music tables name their clips by recipe name.
/// </summary>
public sealed class SoundLibrary
{
    private readonly SoundRecipeBook _book;
    private readonly Synthesizer _synthesizer;
    private readonly Dictionary<string, SynthesizedClip> _clips = new(StringComparer.Ordinal);

    public SoundLibrary(SoundRecipeBook book)
    {
        _book = book;
        _synthesizer = new Synthesizer(book.SampleRate);
    }

    /// <summary>Reads the sound book from the content folder.</summary>
    public static SoundLibrary FromContent(string contentRoot) =>
        new(SoundRecipeBook.Load(Path.Combine(contentRoot, SoundRecipeBook.ResourcePath)));

    public SoundRecipeBook Book => _book;

    /// <summary>
    /// Renders every named clip not rendered yet, several at a time (the synthesiser keeps no state),
    /// so that no clip is made on its first play. Names the book does not hold are left out.
    /// </summary>
    public void Preload(IEnumerable<string> names)
    {
        var missing = names.Distinct(StringComparer.Ordinal)
            .Where(n => !_clips.ContainsKey(n) && (_book.FindSound(n) is not null || _book.FindMusic(n) is not null))
            .ToArray();
        var rendered = new SynthesizedClip[missing.Length];
        Parallel.For(0, missing.Length, i => rendered[i] = Render(missing[i])!);
        for (int i = 0; i < missing.Length; i++) _clips[missing[i]] = rendered[i];
    }

    public bool TryGetClip(string name, out SynthesizedClip clip)
    {
        if (_clips.TryGetValue(name, out clip!)) return true;
        if (Render(name) is not { } made) return false;
        clip = made;
        _clips.Add(name, clip);
        return true;
    }

    private SynthesizedClip? Render(string name)
    {
        if (_book.FindSound(name) is { } sound) return _synthesizer.Render(sound);
        if (_book.FindMusic(name) is { } music) return _synthesizer.RenderLoop(music);
        return null;
    }
}
