using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (multiplied with the mesh's vertex colours), an emission colour
/// added on top of the lighting, an optional main texture, and named properties that effects and
/// tweens change by name. "_Color" and "_BaseColor" name the base colour, "_EmissionColor" the
/// emission, "_MainTex" the main texture. A material is shared by every renderer that holds it;
/// take a <see cref="Clone"/> for changes that should stay with one object.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture?> _textures = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color)
        : this(name)
    {
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>The base colour; an alpha below 1 draws the surface see-through, after the solid ones.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself, added after lighting (black: none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    public ITexture? MainTexture { get; set; }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>Unlit surfaces show their colour as it is (sky domes, markers, effects).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The named float, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>The named vector, or zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty or BaseColorProperty: Color = value; break;
            case EmissionColorProperty: EmissionColor = value; break;
            default: _colors[name] = value; break;
        }
    }

    /// <summary>The named colour, or clear black when it was never set.</summary>
    public Color GetColor(string name) => name switch
    {
        ColorProperty or BaseColorProperty => Color,
        EmissionColorProperty => EmissionColor,
        _ => _colors.TryGetValue(name, out var c) ? c : Color.Clear,
    };

    public void SetTexture(string name, ITexture? texture)
    {
        if (name == MainTextureProperty) MainTexture = texture;
        else _textures[name] = texture;
    }

    public ITexture? GetTexture(string name) => name == MainTextureProperty ? MainTexture : _textures.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;
    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 scale) => _scales[name] = scale;
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var v) ? v : Vector2.One;

    /// <summary>Whether a property of that name is set (the built-in colours and the main texture always are).</summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or BaseColorProperty or EmissionColorProperty or MainTextureProperty
        || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _offsets.ContainsKey(name);

    /// <summary>A copy with every property; changing one leaves the other alone (textures are shared, not copied).</summary>
    public Material Clone()
    {
        var copy = new Material(Name)
        {
            Color = Color,
            EmissionColor = EmissionColor,
            MainTexture = MainTexture,
            Unlit = Unlit,
        };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _vectors) copy._vectors[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _offsets) copy._offsets[k] = v;
        foreach (var (k, v) in _scales) copy._scales[k] = v;
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        return copy;
    }

    public override string ToString() => Name;
}
