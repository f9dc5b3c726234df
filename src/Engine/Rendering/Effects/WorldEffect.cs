using Engine.Scenes;

namespace Engine.Rendering.Effects;

/// <summary>
/// A component drawn in the 3D pass with immediate primitives: it is in the runtime's
/// <see cref="DrawRegistry"/> while it is enabled on an active object, so whichever host runs draws it.
/// It is <see cref="Visible"/> while it is enabled, has something to draw and, for the decorative
/// effects (<see cref="IsQualityEffect"/>), while the quality level in force allows effects.
/// </summary>
public abstract class WorldEffect : Component, IWorldDrawable
{
    private DrawRegistry? _registry;

    public bool Visible => IsActiveAndEnabled && HasContent && (!IsQualityEffect || RenderWorld.Of(Runtime).Quality.EffectsEnabled);

    /// <summary>Whether there is anything to draw now.</summary>
    protected virtual bool HasContent => true;

    /// <summary>
    /// Whether the quality level's effects switch hides it: true for decoration the game plays the same
    /// without (particles, trails); false for what the player must see (lines that show a path or progress).
    /// </summary>
    protected virtual bool IsQualityEffect => false;

    public abstract void Draw(IWorldPainter painter);

    protected override void OnEnable()
    {
        _registry = Runtime.Services.GetOrAdd(() => new DrawRegistry());
        _registry.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
