using Engine.Scenes;

namespace Pooling;

/// <summary>
/// The items of one template. Every item the pool made stays in its lists for good: it is either
/// stored (inactive, a child of the pool's object) or handed out (active, in the order handed out).
///
/// Spawn: the first stored item; with none left, the oldest handed-out one when the pool recycles
/// (it comes back through <see cref="Despawn{T}"/> first), else a new one while the capacity allows.
/// The item leaves the pool object, is activated, then hears <see cref="IPoolable.OnSpawn"/>.
/// Despawn: a handed-out item hears <see cref="IPoolable.OnDespawn"/>, goes back under the pool object
/// and is deactivated; anything else is ignored.
/// </summary>
public sealed class Pool : Component
{
    private readonly List<Component> _storedItems = new();
    private readonly List<Component> _spawnedItems = new();
    private readonly List<Component> _totalItems = new();
    private PoolConfiguration _poolConfiguration = new();
    private IPoolableItemFactory? _factory;

    // How often each item has been handed out: a delayed return only takes back the hand-out it was asked for.
    private readonly Dictionary<Component, int> _handOuts = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<Component> StoredItems => _storedItems;
    public IReadOnlyList<Component> SpawnedItems => _spawnedItems;
    public IReadOnlyList<Component> TotalItems => _totalItems;
    public PoolConfiguration Configuration => _poolConfiguration;

    public bool HasStoredItems => _storedItems.Count > 0;

    internal void Setup(PoolConfiguration configuration, IPoolableItemFactory? factory)
    {
        _poolConfiguration = configuration;
        _factory = factory;
    }

    /// <summary>Makes the configured number of items up front (within the capacity).</summary>
    public void Initialize()
    {
        for (int i = 0; i < _poolConfiguration.Preload; i++)
            if (CreateNewItem() is null) break;
    }

    /// <summary>An item, or null when the pool is at its capacity and does not recycle.</summary>
    public T? Spawn<T>() where T : Component
    {
        Component? item;
        if (_storedItems.Count > 0)
        {
            item = _storedItems[0];
        }
        else if (_poolConfiguration.Recycle && _totalItems.Count > 0 && _spawnedItems.Count > 0)
        {
            item = _spawnedItems[0];
            Despawn(item);
        }
        else
        {
            item = CreateNewItem();
        }
        if (item is null) return null;

        _storedItems.Remove(item);
        _spawnedItems.Add(item);
        _handOuts[item] = _handOuts.GetValueOrDefault(item) + 1;
        item.Transform.SetParent(null, worldPositionStays: true);
        item.GameObject.SetActive(true);
        if (item is IPoolable poolable) poolable.OnSpawn();
        return (T)item;
    }

    public void Despawn<T>(T item) where T : Component
    {
        if (!_spawnedItems.Contains(item)) return;
        if (item is IPoolable poolable) poolable.OnDespawn();
        _storedItems.Add(item);
        _spawnedItems.Remove(item);
        item.Transform.SetParent(Transform, worldPositionStays: true);
        item.GameObject.SetActive(false);
    }

    /// <summary>
    /// Takes the item back after <paramref name="delay"/> seconds of game time, unless it came back
    /// meanwhile; an item recycled and handed out again in between stays with its new holder.
    /// </summary>
    public void DespawnDelayed<T>(T item, float delay) where T : Component
    {
        int handOut = _handOuts.GetValueOrDefault(item);
        this.DelayedInvoke(delay, () =>
        {
            if (_handOuts.GetValueOrDefault(item) == handOut) Despawn(item);
        });
    }

    private Component? CreateNewItem()
    {
        if (_poolConfiguration.Capacity != 0 && _totalItems.Count >= _poolConfiguration.Capacity) return null;
        if (_factory is null) return null;
        var item = _factory.Create(Transform);
        item.Transform.SetParent(Transform, worldPositionStays: true);
        item.GameObject.SetActive(false);
        _storedItems.Add(item);
        _totalItems.Add(item);
        return item;
    }
}
