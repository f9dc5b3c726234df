using Engine.Scenes;

namespace Engine.Rendering.Effects;

/// <summary>
/// A component drawn in the 3D pass with immediate primitives: it is in the runtime's
/// <see cref="DrawRegistry"/> while it is enabled on an active object, so whichever host runs draws it.
/// </summary>
public abstract class WorldEffect : Component, IWorldDrawable
{
    private DrawRegistry? _registry;

    public virtual bool Visible => IsActiveAndEnabled;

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
