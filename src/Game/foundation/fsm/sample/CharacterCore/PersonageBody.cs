using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace CharacterCore;

/// <summary>
/// The visible body of a character. When created it swaps every shared material of its renderer for a
/// copy of its own, so a colour change stays with this character.
/// </summary>
public sealed class PersonageBody : Component
{
    public MeshRenderer? meshRenderer;

    /// <summary>The body's colour as it is drawn now.</summary>
    public Color CurrentColor => meshRenderer?.Material?.GetColor(Material.ColorProperty) ?? Color.White;

    public void ChangeColor(Color colour)
    {
        if (meshRenderer is null) return;
        foreach (var material in meshRenderer.Materials) material?.SetColor(Material.ColorProperty, colour);
    }

    protected override void Awake()
    {
        if (meshRenderer is not null) meshRenderer.Materials = meshRenderer.Materials.Select(m => m?.Clone()).ToArray();
    }
}
