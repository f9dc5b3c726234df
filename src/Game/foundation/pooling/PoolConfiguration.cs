using Engine.Scenes;

namespace Pooling;

/// <summary>
/// How one template's pool behaves: the template, the most items it may make, how many it makes up
/// front, whether it takes back its oldest handed-out item when it runs dry, and the factory type
/// that makes its items. Scene data: the scene code that places a pool service fills these.
/// </summary>
public sealed class PoolConfiguration
{
    private GameObject? _prefab;

    public PoolConfiguration()
    {
    }

    /// <summary>A configuration for <paramref name="prefab"/>, the component of a template's prototype.</summary>
    public PoolConfiguration(Component prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        _prefab = prefab.GameObject;
        Prefab = prefab;
    }

    /// <summary>Most items the pool may ever make; 0 means no limit.</summary>
    public int Capacity { get; set; }

    /// <summary>Items made when the pool is created.</summary>
    public int Preload { get; set; }

    /// <summary>With no stored item left, take back the oldest handed-out item instead of making a new one.</summary>
    public bool Recycle { get; set; }

    /// <summary>The template's component; items are handed out as the same component type, and its object keys the pool.</summary>
    public Component? Prefab { get; set; }

    /// <summary>Assembly-qualified name of the item factory type.</summary>
    public string FactoryTypeSerialized { get; set; } = TypeSerializer.Serialize(typeof(PoolableItemFactory));

    /// <summary>The template object the pool makes copies of.</summary>
    public GameObject? TemplateObject => _prefab;

    public PoolConfiguration Clone() => new()
    {
        _prefab = _prefab,
        Capacity = Capacity,
        Preload = Preload,
        Recycle = Recycle,
        Prefab = Prefab,
        FactoryTypeSerialized = FactoryTypeSerialized,
    };

    /// <summary>This configuration's limits and factory for another template object, whose component of type <typeparamref name="T"/> becomes the prefab.</summary>
    public PoolConfiguration Clone<T>(GameObject prefab) where T : Component => new()
    {
        _prefab = prefab,
        Prefab = prefab.GetComponent<T>(),
        Capacity = Capacity,
        Preload = Preload,
        Recycle = Recycle,
        FactoryTypeSerialized = FactoryTypeSerialized,
    };
}
