namespace Engine.Rendering;

/// <summary>
/// One quality level: how sharp the 3D picture is drawn and which extras it gets. <paramref name="Multisampling"/>
/// is the number of samples a pixel of the 3D picture takes to smooth its edges (0: one, no multisampling).
/// </summary>
public sealed record QualityLevel(string Name, float RenderScale, bool Shadows, bool Effects, int Multisampling = 0);

/// <summary>
/// The quality levels of a runtime, chosen by index (0 is the cheapest). The level sets the render
/// scale (the 3D scene is drawn at that fraction of the window's size and stretched; the 2D overlay
/// stays sharp), the multisampling of the 3D picture, whether blob shadows are drawn, and whether effects are.
/// </summary>
public sealed class QualityLevels
{
    private readonly List<QualityLevel> _levels =
    [
        new("Low", 0.7f, Shadows: false, Effects: false),
        new("Medium", 1f, Shadows: true, Effects: false),
        new("High", 1f, Shadows: true, Effects: true, Multisampling: 4),
    ];

    private float _renderScale = 1f;

    public QualityLevels()
    {
        CurrentIndex = _levels.Count - 1;
    }

    public IReadOnlyList<QualityLevel> Levels => _levels;
    public IReadOnlyList<string> Names => _levels.Select(l => l.Name).ToArray();
    public int CurrentIndex { get; private set; }
    public QualityLevel Current => _levels[CurrentIndex];

    /// <summary>Raised with the new index after a level is set.</summary>
    public event Action<int>? Changed;

    /// <summary>The fraction of the window's size the 3D scene is drawn at, 0.25 to 1; setting a level resets it.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 1f);
    }

    public bool ShadowsEnabled => Current.Shadows;
    public bool EffectsEnabled => Current.Effects;

    /// <summary>A factor on the render scale that testers set by hand (1 leaves it); kept across level changes.</summary>
    public float ResolutionScalingFixedDPIFactor
    {
        get => _dpiFactor;
        set => _dpiFactor = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.1f, 1f);
    }

    private float _dpiFactor = 1f;

    /// <summary>
    /// Applies a level; an index outside the list is clamped to it. <paramref name="applyExpensiveChanges"/>
    /// is accepted for callers that distinguish it; nothing a desktop level changes is expensive.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        CurrentIndex = Math.Clamp(index, 0, _levels.Count - 1);
        RenderScale = Current.RenderScale;
        Changed?.Invoke(CurrentIndex);
    }

    /// <summary>Replaces the levels (for example from a configuration asset); the current index is clamped.</summary>
    public void SetLevels(IEnumerable<QualityLevel> levels)
    {
        var list = levels.ToList();
        if (list.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        _levels.Clear();
        _levels.AddRange(list);
        SetQualityLevel(Math.Min(CurrentIndex, _levels.Count - 1));
    }
}

/// <summary>Static access to the current runtime's <see cref="QualityLevels"/>.</summary>
public static class QualitySettings
{
    private static QualityLevels Levels => RenderWorld.Current.Quality;

    public static IReadOnlyList<string> Names => Levels.Names;
    public static int GetQualityLevel() => Levels.CurrentIndex;
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => Levels.SetQualityLevel(index, applyExpensiveChanges);
    public static float RenderScale { get => Levels.RenderScale; set => Levels.RenderScale = value; }
    public static bool ShadowsEnabled => Levels.ShadowsEnabled;
    public static bool EffectsEnabled => Levels.EffectsEnabled;
}
