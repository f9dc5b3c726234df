using Engine.Core;

namespace CharacterCore;

/// <summary>
/// The named colour properties a character's body is drawn with ("_Color" is the base colour). Characters
/// made from one template share a material until their body makes its own copy.
/// </summary>
public sealed class CharacterMaterial
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public CharacterMaterial(Color color)
    {
        _colors["_Color"] = color;
    }

    private CharacterMaterial(Dictionary<string, Color> colors)
    {
        _colors = new Dictionary<string, Color>(colors, StringComparer.Ordinal);
    }

    public Color color => GetColor("_Color");

    public Color GetColor(string property) => _colors.GetValueOrDefault(property, Color.White);

    public void SetColor(string property, Color value) => _colors[property] = value;

    public CharacterMaterial Clone() => new(_colors);
}
