using Engine.DI;
using Engine.Scenes;

namespace Pooling;

/// <summary>Optional hooks of a pooled item, called as it is handed out and as it comes back.</summary>
public interface IPoolable
{
    void OnSpawn();
    void OnDespawn();
}

/// <summary>Makes one new item of a pool under <paramref name="parent"/>.</summary>
public interface IPoolableItemFactory
{
    Component Create(Transform parent);
}

/// <summary>Makes items from the configuration's template with injection, so pooled objects get their services like any other.</summary>
public sealed class PoolableItemFactory : IPoolableItemFactory
{
    private readonly PoolConfiguration _configuration;
    private readonly DiContainer _instantiator;

    public PoolableItemFactory(PoolConfiguration configuration, DiContainer instantiator)
    {
        _configuration = configuration;
        _instantiator = instantiator;
    }

    public Component Create(Transform parent)
    {
        var prototype = _configuration.TemplateObject?.GetComponent<TemplatePrototype>()
            ?? throw new InvalidOperationException($"The pool's template object '{_configuration.TemplateObject}' is not a template prototype.");
        var prefabType = _configuration.Prefab?.GetType()
            ?? throw new InvalidOperationException($"The pool of '{prototype.Name}' names no prefab component.");
        var made = _instantiator.InstantiateTemplate(prototype.Template);
        var item = made.GetComponent(prefabType)
            ?? throw new InvalidOperationException($"Template '{prototype.Template.Name}' has no {prefabType.Name} on its root.");
        item.Transform.SetParent(parent, worldPositionStays: true);
        return item;
    }
}

/// <summary>
/// Makes the item factory of each pool: the factory type named by the configuration, created in a
/// child container of its own in which the configuration is bound, so a factory asks for it like any
/// other dependency.
/// </summary>
public sealed class PoolFactories
{
    private readonly DiContainer _container;

    public PoolFactories(DiContainer container)
    {
        _container = container;
    }

    /// <summary>The configuration's factory, or null when its type name names no factory class.</summary>
    public IPoolableItemFactory? GetFactory(PoolConfiguration configuration)
    {
        var type = TypeSerializer.Deserialize(configuration.FactoryTypeSerialized);
        if (type is null || type.IsAbstract || !typeof(IPoolableItemFactory).IsAssignableFrom(type)) return null;
        var child = _container.CreateChild();
        child.Bind<PoolConfiguration>().FromInstance(configuration);
        child.Build();
        return (IPoolableItemFactory)child.Instantiate(type);
    }
}

/// <summary>Types to and from the names stored in configurations.</summary>
public static class TypeSerializer
{
    public static string Serialize(Type type) => type.AssemblyQualifiedName ?? type.FullName ?? type.Name;

    /// <summary>The type of that assembly-qualified name, or null when there is none.</summary>
    public static Type? Deserialize(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        try
        {
            return Type.GetType(name, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }
}
