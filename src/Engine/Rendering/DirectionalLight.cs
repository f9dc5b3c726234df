using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Sunlight: parallel rays along the object's forward (+Z), in one colour and strength.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>A warm afternoon light.</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.84f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The shadows the light casts where the quality level allows them: soft ones need a depth texture, hard ones do not.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>The unit direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}

/// <summary>The kind of shadows a light casts.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
