using Engine.Core;
using Engine.Scenes;

namespace CharacterCore;

/// <summary>
/// The visible body of a character. When created it swaps the template's shared materials for copies of
/// its own, so a colour change stays with this character.
/// </summary>
public sealed class PersonageBody : Component
{
    private static readonly string ColorProperty = "_Color";

    /// <summary>The materials the template gave, shared with every character of that template.</summary>
    public List<CharacterMaterial> sharedMaterials = new();

    /// <summary>This body's own materials, made in Awake.</summary>
    public List<CharacterMaterial> materials { get; private set; } = new();

    public Color CurrentColor => materials.Count > 0 ? materials[0].GetColor(ColorProperty) : Color.White;

    public void ChangeColor(Color colour)
    {
        foreach (var material in materials) material.SetColor(ColorProperty, colour);
    }

    protected override void Awake()
    {
        materials = sharedMaterials.Select(m => m.Clone()).ToList();
    }
}
