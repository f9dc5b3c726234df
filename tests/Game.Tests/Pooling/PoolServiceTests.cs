/*
 * Checks the pool service: how pools are found, filled, limited and recycled, and how items go
 * back at once or after a delay. The constructor installs the service into a container that also
 * binds a shared call list, and crates made through that container write their awake, spawn and
 * despawn calls into it. A test creates a prototype, sets PoolConfigs if it needs limits, and only
 * then spawns, since the first use creates the pool. Delayed returns need the host to be stepped.
 */
using System.Numerics;
using Engine.DI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Pooling;

namespace Game.Tests.Pooling;

public class PoolServiceTests
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _calls = new();
    private readonly PoolService _service;
    private readonly DiContainer _container;

    public PoolServiceTests()
    {
        _host.Runtime.Log.AddSink(_log);
        var context = new GameObject("Context");
        _service = context.AddComponent<PoolService>();
        var installer = context.AddComponent<PoolInstaller>();
        // The installer has to know the service before it is installed into the container below.
        installer.PoolService = _service;
        _container = new DiContainer();
        // Bound as an instance, so crates and the counting factory receive this very list and the
        // tests can read the order of calls.
        _container.Bind<List<string>>().FromInstance(_calls);
        _container.Install(installer);
        _container.Build();
    }

    private static Template CrateTemplate(string name = "Crate") => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Crate>();
        return go;
    });

    private Crate Prototype(string name = "Crate")
    {
        // The test runner puts its own synchronisation context on the test body; delayed returns must
        // resume on the runtime's main-thread context, as they do inside a frame of the game.
        _host.Runtime.MakeCurrent();
        // Each call builds a new template and so a new prototype object, even for a name used
        // before.
        return TemplatePrototype.Create<Crate>(CrateTemplate(name));
    }

    private Crate Configured(int capacity = 0, int preload = 0, bool recycle = false)
    {
        var prefab = Prototype();
        // Replaces the whole configuration list, so it must run before the pool of this prefab is
        // first used.
        _service.PoolConfigs = [new PoolConfiguration(prefab) { Capacity = capacity, Preload = preload, Recycle = recycle }];
        return prefab;
    }

    /// <summary>
    /// Valid only once the pool exists; FindPool gives null before that.
    /// </summary>
    private Pool PoolOf(Crate prefab) => _service.FindPool(prefab.GameObject)!;

    [Fact]
    public void A_preloaded_pool_holds_its_items_asleep_under_its_object_made_through_the_container()
    {
        var prefab = Configured(preload: 3);
        // Preloading happens here. Tests that skip this call get their pool on the first Spawn
        // instead.
        _service.Initialize();

        var pool = PoolOf(prefab);
        Assert.Equal("Crate Pool", pool.Name);
        Assert.Same(_service.Transform, pool.Transform.Parent);
        Assert.Equal(3, pool.StoredItems.Count);
        Assert.Equal(3, pool.TotalItems.Count);
        Assert.All(pool.StoredItems, item =>
        {
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Same(pool.Transform, item.Transform.Parent);
            Assert.Same(_calls, ((Crate)item).Calls);
        });
        Assert.True(_service.HasItemsToSpawn(prefab));
        // The prototype was not made through the container, so its optional list stays null and it
        // records nothing.
        Assert.Null(prefab.Calls);
    }

    [Fact]
    public void A_full_pool_without_recycling_gives_nothing_and_keeps_its_lists_clean()
    {
        var prefab = Configured(capacity: 2);
        var first = _service.Spawn(prefab);
        var second = _service.Spawn(prefab);
        var third = _service.Spawn(prefab);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Both places of the capacity of 2 are taken, so the third request yields null and must
        // leave no empty entry in the lists.
        Assert.Null(third);
        var pool = PoolOf(prefab);
        Assert.Equal(new Component[] { first, second }, pool.SpawnedItems);
        Assert.Empty(pool.StoredItems);
        Assert.Equal(2, pool.TotalItems.Count);
        Assert.False(_service.HasItemsToSpawn(prefab));

        _service.Despawn(second!);
        // Giving one back frees a place, and the stored item is reused rather than a new one made.
        Assert.Same(second, _service.Spawn(prefab));
    }

    [Fact]
    public void A_recycling_pool_takes_back_its_oldest_item_despawned_before_it_is_spawned_again()
    {
        var prefab = Configured(preload: 2, recycle: true);
        var a = _service.Spawn(prefab)!;
        var b = _service.Spawn(prefab)!;
        // Nothing is stored at this point, so the pool takes back a, the item spawned longest ago,
        // instead of growing.
        var c = _service.Spawn(prefab);

        Assert.Same(a, c);
        // The awake entries come from preloading and are filtered out. What remains must show a
        // despawned before its second spawn.
        Assert.Equal(new[] { $"spawn {a.Id}", $"spawn {b.Id}", $"despawn {a.Id}", $"spawn {a.Id}" }, _calls.Where(x => !x.StartsWith("awake", StringComparison.Ordinal)));
        var pool = PoolOf(prefab);
        // The recycled item moves to the end, which makes b the next one to be taken.
        Assert.Equal(new Component[] { b, a }, pool.SpawnedItems);
        Assert.Equal(2, pool.TotalItems.Count);

        // The recycled item is still the service's: it can be given back.
        _service.Despawn(a);
        Assert.Equal(new Component[] { a }, pool.StoredItems);
    }

    [Fact]
    public void A_recycling_pool_that_preloaded_nothing_makes_one_item()
    {
        var prefab = Configured(recycle: true);
        var a = _service.Spawn(prefab);
        // With nothing preloaded the first spawn has to make an item; later ones recycle it, so
        // the total stays at one.
        Assert.Same(a, _service.Spawn(prefab));
        Assert.Same(a, _service.Spawn(prefab));
        Assert.Single(PoolOf(prefab).TotalItems);
    }

    [Fact]
    public void A_delayed_despawn_unlinks_at_once_and_stores_the_item_after_its_game_time()
    {
        var prefab = Prototype();
        var item = _service.Spawn(prefab)!;
        var pool = PoolOf(prefab);

        _service.Despawn(item, 1.5f);
        _service.Despawn(item); // no longer linked: ignored
        // The service has let go of the item, but the pool counts it as spawned until the delay is
        // over.
        Assert.Contains(item, pool.SpawnedItems);

        _host.Runtime.Clock.TimeScale = 0f;
        // Three seconds of frames exceed the delay of 1.5, yet a stopped clock adds no game time.
        // Afterwards 1.4 is too short and 1.6 is enough.
        _host.StepSeconds(3f);
        Assert.True(item.GameObject.ActiveSelf);
        _host.Runtime.Clock.TimeScale = 1f;
        _host.StepSeconds(1.4f);
        Assert.True(item.GameObject.ActiveSelf);
        _host.StepSeconds(0.2f);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Equal(new Component[] { item }, pool.StoredItems);

        var again = _service.Spawn(prefab)!;
        // A delay of zero stores the item within the call, with no frame stepped.
        _service.Despawn(again, 0f);
        Assert.False(again.GameObject.ActiveSelf);
        Assert.Contains(again, pool.StoredItems);
    }

    [Fact]
    public void A_delayed_despawn_leaves_alone_an_item_recycled_to_a_new_holder_meanwhile()
    {
        var prefab = Configured(preload: 1, recycle: true);
        var item = _service.Spawn(prefab)!;
        _service.Despawn(item, 1f);
        _host.StepSeconds(0.5f);
        // Recycled half way through the delay, the item has a new holder. The old return falls due
        // at 1 second and must not take it away by 1.5.
        Assert.Same(item, _service.Spawn(prefab));

        _host.StepSeconds(1f);
        Assert.True(item.GameObject.ActiveSelf);
        Assert.Contains(item, PoolOf(prefab).SpawnedItems);
    }

    [Fact]
    public void Pools_are_keyed_by_template_object_not_by_name()
    {
        var one = Prototype("Barrel");
        var other = Prototype("Barrel");
        var a = _service.Spawn(one)!;
        var b = _service.Spawn(other)!;

        Assert.NotSame(PoolOf(one), PoolOf(other));
        // Equal pool names show that the name cannot be what tells the two pools apart.
        Assert.Equal(PoolOf(one).Name, PoolOf(other).Name);
        _service.Despawn(a);
        _service.Despawn(b);
        Assert.Same(a, PoolOf(one).StoredItems.Single());
        Assert.Same(b, PoolOf(other).StoredItems.Single());
    }

    [Fact]
    public void Spawning_under_a_parent_keeps_the_local_placement_or_sets_the_world_one()
    {
        var prefab = Prototype();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var local = _service.Spawn(prefab, parent.Transform)!;
        Assert.Same(parent.Transform, local.Transform.Parent);
        // The local position stays zero, so the world position is that of the parent. The overload
        // below takes a world position instead, whatever the parent's own.
        Assert.Equal(new Vector3(10, 0, 0), local.Transform.Position);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var placed = _service.SpawnAndDespawnInTime(prefab, 2f, new Vector3(1, 2, 3), rotation, parent.Transform)!;
        Assert.Same(parent.Transform, placed.Transform.Parent);
        // The tolerance allows for float rounding in the conversion between world and local space.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), placed.Transform.Position) < 1e-5f);
        Assert.True(placed.GameObject.ActiveInHierarchy);

        _host.StepSeconds(2.1f);
        Assert.False(placed.GameObject.ActiveSelf);
        // On return the item leaves the given parent and goes back under the pool's object.
        Assert.Same(PoolOf(prefab).Transform, placed.Transform.Parent);
    }

    [Fact]
    public void A_pool_whose_factory_type_names_no_factory_makes_nothing_and_says_so()
    {
        var prefab = Prototype();
        _service.PoolConfigs = [new PoolConfiguration(prefab) { Preload = 2, FactoryTypeSerialized = "No.Such.Factory, NoSuchAssembly" }];

        Assert.Null(_service.Spawn(prefab));
        // The pool itself is still created, but neither the preload of 2 nor the spawn puts an
        // item into it.
        Assert.Empty(PoolOf(prefab).TotalItems);
        Assert.True(_log.Contains("no item factory type 'No.Such.Factory, NoSuchAssembly'", LogLevel.Error));
    }

    [Fact]
    public void A_configured_factory_type_is_made_in_its_own_container_with_the_configuration()
    {
        var prefab = Prototype();
        var configuration = new PoolConfiguration(prefab) { FactoryTypeSerialized = TypeSerializer.Serialize(typeof(CountingFactory)) };
        _service.PoolConfigs = [configuration];

        var item = _service.Spawn(prefab)!;
        // Being first in the list, the factory was made before any crate woke; the hash code ties
        // it to this configuration.
        Assert.Equal($"factory {configuration.GetHashCode()}", _calls[0]);
        Assert.IsType<Crate>(item);
        Assert.Equal(typeof(CountingFactory), TypeSerializer.Deserialize(TypeSerializer.Serialize(typeof(CountingFactory))));
        Assert.Contains(typeof(CountingFactory), global::Pooling.Extensions.GetTypesImplementingInterface<IPoolableItemFactory>());
    }

    [Fact]
    public void An_item_the_service_did_not_hand_out_is_ignored()
    {
        var prefab = Prototype();
        var stranger = new GameObject("Stranger").AddComponent<Crate>();
        _service.Despawn(stranger);
        _service.Despawn(prefab);
        Assert.True(stranger.GameObject.ActiveSelf);
        // Despawning looks for a pool but creates none, so the prototype still has no pool
        // afterwards.
        Assert.Null(_service.FindPool(prefab.GameObject));
    }

    public sealed class Crate : Component, IPoolable
    {
        /// <summary>
        /// Static, so ids go on rising from test to test; expectations use the Id of an item, never
        /// a fixed number.
        /// </summary>
        private static int _next;

        /// <summary>
        /// Optional, so a crate made by hand works with a null list and simply records nothing.
        /// </summary>
        [Inject(Optional = true)] public List<string>? Calls;

        public int Id { get; } = ++_next;

        protected override void Awake() => Calls?.Add($"awake {Id}");
        public void OnSpawn() => Calls?.Add($"spawn {Id}");
        public void OnDespawn() => Calls?.Add($"despawn {Id}");
    }

    public sealed class CountingFactory : IPoolableItemFactory
    {
        private readonly PoolableItemFactory _inner;
        private readonly List<string> _calls;

        /// <summary>
        /// The list comes from the test's container and the configuration from the pool, so making
        /// this factory proves that both can be resolved together.
        /// </summary>
        public CountingFactory(PoolConfiguration configuration, DiContainer container, List<string> calls)
        {
            _inner = new PoolableItemFactory(configuration, container);
            _calls = calls;
            calls.Add($"factory {configuration.GetHashCode()}");
        }

        /// <summary>
        /// Items still come from the standard factory; only the construction of this one is
        /// recorded.
        /// </summary>
        public Component Create(Transform parent) => _inner.Create(parent);
    }
}
