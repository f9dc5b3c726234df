using Engine.Core;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>One effect of a <see cref="RenderVolume"/>'s profile, switched by its active flag.</summary>
public abstract class VolumeComponent
{
    /// <summary>The effect's name, as tools show it.</summary>
    public string name = "";

    public bool active = true;
}

/// <summary>Distance fog: the scene fades into <see cref="color"/> between the two distances.</summary>
public sealed class FogEffect : VolumeComponent
{
    public Color color = new(0.84f, 0.92f, 0.98f);
    public float startDistance = 60f;
    public float endDistance = 200f;

    public FogEffect() => name = "Fog";
}

/// <summary>The effects of a volume, in order.</summary>
public sealed class VolumeProfile
{
    public List<VolumeComponent> components = new();

    public T? Get<T>() where T : VolumeComponent => components.OfType<T>().FirstOrDefault();
}

/// <summary>
/// A global set of screen effects. While the volume is enabled its active effects are drawn: its fog
/// replaces the environment's (and an inactive fog effect turns the fog off). The quality level still
/// decides whether effects are drawn at all.
/// </summary>
public sealed class RenderVolume : Component
{
    public VolumeProfile profile = new();

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
