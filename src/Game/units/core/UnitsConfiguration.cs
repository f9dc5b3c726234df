using System.Text.Json.Serialization;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace Units;

/// <summary>
/// The unit templates the stage spawns, one per unit class: the asset "Configs/Units/UnitsConfiguration",
/// whose entries name a unit class and the resource path of its template.
/// </summary>
public sealed class UnitsConfiguration
{
    public List<UnitTemplate> units = new();

    /// <summary>The template of exactly the class <typeparamref name="T"/> (a template of a derived class does not count).</summary>
    public Template? GetUnit<T>() where T : Unit => GetUnit(typeof(T));

    public Template? GetUnit(Type unitClass)
    {
        foreach (var entry in units)
            if (entry.unit == unitClass.Name && entry.Template is { } template) return template;
        return null;
    }

    /// <summary>Looks up every entry's template through <paramref name="assets"/>; entries whose template is not there keep none.</summary>
    public void ResolveTemplates(IAssetProvider assets)
    {
        foreach (var entry in units) entry.Template ??= assets.Load<Template>(entry.template);
    }
}

/// <summary>One entry of <see cref="UnitsConfiguration"/>: the unit class's name and its template's path.</summary>
public sealed class UnitTemplate
{
    public string unit = "";
    public string template = "";

    [JsonIgnore] public Template? Template { get; set; }
}
