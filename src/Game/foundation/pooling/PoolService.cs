using System.Numerics;
using Engine.DI;
using Engine.Scenes;

namespace Pooling;

/// <summary>Scene objects made from templates, handed out and taken back; one pool per template object.</summary>
public interface IPoolService
{
    /// <summary>Creates the pool of every configured template, in order.</summary>
    void Initialize();

    /// <summary>An item of the template's pool (made on first use), or null when that pool has none to give.</summary>
    T? Spawn<T>(T prefab) where T : Component;

    /// <summary>As <see cref="Spawn{T}(T)"/>, then under <paramref name="parent"/> with its local placement kept.</summary>
    T? Spawn<T>(T prefab, Transform? parent) where T : Component;

    /// <summary>As <see cref="Spawn{T}(T)"/>, then under <paramref name="parent"/> at that world position and rotation.</summary>
    T? Spawn<T>(T prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component;

    /// <summary>Unlinks the item at once; it returns to its pool after <paramref name="delay"/> seconds of game time, or at once when the delay is not above 0.</summary>
    void Despawn<T>(T item, float delay = 0f) where T : Component;

    T? SpawnAndDespawnInTime<T>(T prefab, float timeToDespawn, Vector3 position, Quaternion rotation, Transform? parent) where T : Component;

    /// <summary>Whether the template's pool (made if missing) has a stored item.</summary>
    bool HasItemsToSpawn<T>(T prefab) where T : Component;
}

/// <summary>
/// The pools of a scene, each a child object of the service's object. A template without a
/// configuration of its own gets a copy of the default one. Items handed out are linked to their
/// pool until they are given back; an item the service did not hand out is ignored.
/// </summary>
public sealed class PoolService : Component, IPoolService
{
    private PoolConfiguration _defaultPoolConfig = new();
    private PoolConfiguration[] _poolConfigs = [];
    private readonly Dictionary<GameObject, Pool> _pools = new();
    private readonly Dictionary<GameObject, Pool> _links = new();
    private PoolFactories? _factories;

    /// <summary>The base of the pools of templates that have no configuration of their own.</summary>
    public PoolConfiguration DefaultPoolConfig
    {
        get => _defaultPoolConfig;
        set => _defaultPoolConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    public PoolConfiguration[] PoolConfigs
    {
        get => _poolConfigs;
        set => _poolConfigs = value ?? throw new ArgumentNullException(nameof(value));
    }

    [Inject]
    public void Construct(PoolFactories factories) => _factories = factories;

    public void Initialize()
    {
        foreach (var configuration in _poolConfigs)
            if (configuration.TemplateObject is { } key && !_pools.ContainsKey(key))
                CreatePool(configuration);
    }

    public T? Spawn<T>(T prefab) where T : Component
    {
        var pool = GetPool(prefab);
        var item = pool.Spawn<T>();
        if (item is not null) _links[item.GameObject] = pool;
        return item;
    }

    public T? Spawn<T>(T prefab, Transform? parent) where T : Component
    {
        var item = Spawn(prefab);
        item?.Transform.SetParent(parent, worldPositionStays: false);
        return item;
    }

    public T? Spawn<T>(T prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        var item = Spawn(prefab);
        if (item is null) return null;
        item.Transform.SetParent(parent, worldPositionStays: true);
        item.Transform.SetPositionAndRotation(position, rotation);
        return item;
    }

    public void Despawn<T>(T item, float delay = 0f) where T : Component
    {
        if (item is null || !_links.Remove(item.GameObject, out var pool)) return;
        if (delay > 0f) pool.DespawnDelayed(item, delay);
        else pool.Despawn(item);
    }

    public T? SpawnAndDespawnInTime<T>(T prefab, float timeToDespawn, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        var item = Spawn(prefab, position, rotation, parent);
        if (item is not null) Despawn(item, timeToDespawn);
        return item;
    }

    public bool HasItemsToSpawn<T>(T prefab) where T : Component => GetPool(prefab).HasStoredItems;

    /// <summary>The pool of a template object, or null when none was made yet.</summary>
    public Pool? FindPool(GameObject templateObject) => _pools.GetValueOrDefault(templateObject);

    private Pool GetPool<T>(T prefab) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return _pools.TryGetValue(prefab.GameObject, out var pool) ? pool : CreatePool(GetPoolConfig(prefab));
    }

    private PoolConfiguration GetPoolConfig<T>(T prefab) where T : Component
    {
        foreach (var configuration in _poolConfigs)
            if (configuration.Prefab is { } p && p.GameObject == prefab.GameObject) return configuration;
        return _defaultPoolConfig.Clone<T>(prefab.GameObject);
    }

    private Pool CreatePool(PoolConfiguration configuration)
    {
        var key = configuration.TemplateObject ?? throw new ArgumentException("A pool configuration needs a template object.", nameof(configuration));
        var poolObject = new GameObject(Runtime, key.Name + " Pool", Transform);
        var pool = poolObject.AddComponent<Pool>();
        var factories = _factories ?? throw new InvalidOperationException("PoolService is not injected: it has no PoolFactories.");
        var factory = factories.GetFactory(configuration);
        if (factory is null)
            Runtime.Log.Error($"PoolService: no item factory type '{configuration.FactoryTypeSerialized}'; the pool of '{key.Name}' makes no items.");
        pool.Setup(configuration, factory);
        pool.Initialize();
        _pools[key] = pool;
        return pool;
    }
}
