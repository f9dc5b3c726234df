namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>
/// The game's clips by name, rendered from the sound book on first request and kept. The sound and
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

    public bool TryGetClip(string name, out SynthesizedClip clip)
    {
        if (_clips.TryGetValue(name, out clip!)) return true;
        if (_book.FindSound(name) is { } sound) clip = _synthesizer.Render(sound);
        else if (_book.FindMusic(name) is { } music) clip = _synthesizer.RenderLoop(music);
        else return false;
        _clips.Add(name, clip);
        return true;
    }
}
