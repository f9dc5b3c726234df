namespace Ravnix.Systems.Sounds.Synthesis;

/// <summary>
/// The game's clips by name, rendered from the sound book (up front by <see cref="Preload"/>, else on first request) and kept. The sound and
/// music tables name their clips by recipe name. With a <see cref="ClipCache"/>, a clip rendered by an earlier run from the same
/// recipe is loaded instead of rendered, and every clip rendered is kept there for the next run.
/// </summary>
public sealed class SoundLibrary
{
    private readonly SoundRecipeBook _book;
    private readonly Synthesizer _synthesizer;
    private readonly ClipCache? _cache;
    private readonly Dictionary<string, SynthesizedClip> _clips = new(StringComparer.Ordinal);

    public SoundLibrary(SoundRecipeBook book, ClipCache? cache = null)
    {
        _book = book;
        _cache = cache;
        _synthesizer = new Synthesizer(book.SampleRate);
    }

    /// <summary>Reads the sound book from the content folder.</summary>
    public static SoundLibrary FromContent(string contentRoot) =>
        new(SoundRecipeBook.Load(Path.Combine(contentRoot, SoundRecipeBook.ResourcePath)));

    public SoundRecipeBook Book => _book;

    /// <summary>How many clips came from the cache and how many were rendered, over the library's life.</summary>
    public (int Cached, int Rendered) Counts => (_cached, _rendered);

    private int _cached, _rendered;

    /// <summary>Whether every named clip the book holds is made already, so <see cref="Preload"/> has nothing to do.</summary>
    public bool HasAll(IEnumerable<string> names) => !Missing(names).Any();

    /// <summary>
    /// Renders (or loads from the cache) every named clip not made yet, several at a time (the synthesiser
    /// keeps no state), so that no clip is made on its first play. Names the book does not hold are left
    /// out. Safe to run off the main thread while nothing else uses the library.
    /// </summary>
    public void Preload(IEnumerable<string> names)
    {
        var missing = Missing(names).ToArray();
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

    private IEnumerable<string> Missing(IEnumerable<string> names) =>
        names.Distinct(StringComparer.Ordinal).Where(n => !_clips.ContainsKey(n) && (_book.FindSound(n) is not null || _book.FindMusic(n) is not null));

    private SynthesizedClip? Render(string name)
    {
        object? recipe = (object?)_book.FindSound(name) ?? _book.FindMusic(name);
        if (recipe is null) return null;
        string? key = _cache is null ? null : ClipCache.KeyOf(recipe, _book.SampleRate);
        bool loop = recipe is MusicRecipe;
        if (key is not null && _cache!.TryLoad(name, key, loop, out var cached))
        {
            Interlocked.Increment(ref _cached);
            return cached;
        }
        var made = recipe is SoundRecipe sound ? _synthesizer.Render(sound) : _synthesizer.RenderLoop((MusicRecipe)recipe);
        Interlocked.Increment(ref _rendered);
        if (key is not null) _cache!.Store(made, key);
        return made;
    }
}
