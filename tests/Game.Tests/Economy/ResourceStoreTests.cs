/*
 * Checks the resource store together with the record it saves, using the journal to fix the order
 * of events and writes. The store holds its own balances and copies changes to the record, so
 * several tests read both sides. The shared world is already started; tests about loading build a
 * second, unstarted world so that they can subscribe before Load runs. Restart supplies such a
 * world with the text last written, not with the balances in memory.
 */
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.Economy;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly EconomyWorld _world = new EconomyWorld().Start();

    public void Dispose() => _world.Dispose();

    private ResourcesDataController Store => _world.Resources;

    /// <summary>
    /// The handler asks the store for the balance during the event, which proves that the new
    /// balance is in place before subscribers hear of the addition.
    /// </summary>
    private void Listen(ResourcesDataController store)
    {
        store.OnAddedResource += (resource, count) => _world.Journal.Add($"OnAddedResource {resource} {count} (balance {store.GetCount(resource)})");
        store.OnResourceChange += () => _world.Journal.Add("OnResourceChange");
    }

    [Fact]
    public void A_fresh_install_reads_0_and_its_first_addition_writes_a_record_of_that_one_resource()
    {
        var fresh = new EconomyWorld();
        Listen(fresh.Resources);
        fresh.Resources.Load();
        // Loading with nothing saved raises no change, and the record's map stays null until the
        // first addition creates it.
        Assert.Empty(fresh.Journal.Entries);
        Assert.Null(fresh.SaveLoadSystem.GetData<ResourcesData>(SaveDataIds.RESOURCES)!.resources);
        Assert.Equal(0, fresh.Resources.GetCount(Resource.Money));

        fresh.Resources.AddResource(Resource.Gems, 7);

        var record = fresh.SaveLoadSystem.GetData<ResourcesData>(SaveDataIds.RESOURCES)!.resources!;
        Assert.Equal([Resource.Gems], record.Keys);
        Assert.Equal([7d], record.Values);
        fresh.Dispose();
    }

    /// <summary>
    /// A null start means that the resource has no entry yet. Taking 500 from 200 stops at 0, yet
    /// the event reports -500, the amount asked for, not the 200 really removed.
    /// </summary>
    [Theory]
    [InlineData(200d, -500, 0)]
    [InlineData(200d, 50.25, 250.25)]
    [InlineData(200d, 0, 200)]
    [InlineData(null, -5, 0)]
    [InlineData(null, 12, 12)]
    public void Adding_floors_the_balance_at_0_and_reports_the_requested_amount_before_the_write(double? start, double count, double balance)
    {
        if (start is { } s) Store.AddResource(Resource.Money, s);
        Listen(Store);
        _world.Journal.Clear();

        Store.AddResource(Resource.Money, count);

        Assert.Equal(
            [$"OnAddedResource Money {count} (balance {balance})", "write Resources", "OnResourceChange"],
            _world.Journal.Entries);
        Assert.Equal(balance, Store.GetCount(Resource.Money));
    }

    /// <summary>
    /// MaxValue + MaxValue overflows to infinity and is held at MaxValue, negative infinity ends at
    /// the floor of 0, and NaN leaves the balance of 100 as it was.
    /// </summary>
    [Theory]
    [InlineData(double.MaxValue, double.MaxValue, double.MaxValue)]
    [InlineData(double.MaxValue, double.PositiveInfinity, double.MaxValue)]
    [InlineData(1e308, 1e308, double.MaxValue)]
    [InlineData(100d, double.NaN, 100d)]
    [InlineData(double.MaxValue, double.NegativeInfinity, 0d)]
    public void Every_addition_leaves_a_finite_balance_in_the_store_and_in_its_record(double start, double count, double balance)
    {
        Store.AddResource(Resource.Money, start);

        Store.AddResource(Resource.Money, count);

        Assert.Equal(balance, Store.GetCount(Resource.Money));
        var record = _world.SaveLoadSystem.GetData<ResourcesData>(SaveDataIds.RESOURCES)!.resources!.GetDictionary();
        Assert.Equal(balance, record[Resource.Money]);
    }

    [Fact]
    public void Clearing_a_resource_without_an_entry_writes_and_raises_the_change_but_creates_nothing()
    {
        Store.AddResource(Resource.Money, 30);
        Listen(Store);
        _world.Journal.Clear();

        // Bullet has no entry, so its clearing writes an unchanged record. Money keeps its key
        // with a balance of 0 instead of being removed.
        Store.ClearResource(Resource.Bullet);
        Store.ClearResource(Resource.Money);

        Assert.Equal(["write Resources", "OnResourceChange", "write Resources", "OnResourceChange"], _world.Journal.Entries);
        var record = _world.SaveLoadSystem.GetData<ResourcesData>(SaveDataIds.RESOURCES)!.resources!;
        Assert.Equal([Resource.Money], record.Keys);
        Assert.Equal([0d], record.Values);
    }

    [Fact]
    public void Balances_come_back_after_a_restart_exactly_and_clearing_them_all_writes_nothing()
    {
        Store.AddResource(Resource.Money, 1234.5678);
        Store.AddResource(Resource.Gems, 0.1);
        Store.AddResource(Resource.Money, -0.5678);
        Listen(Store);
        _world.Journal.Clear();

        // Clearing the whole store raises a change but leaves the saved text alone, which is why
        // the next world still finds 1234 and 0.1.
        Store.ClearResources();
        Assert.Equal(["OnResourceChange"], _world.Journal.Entries);
        Assert.Equal(0, Store.GetCount(Resource.Money));

        using var next = new EconomyWorld(((RecordingSaveLoadSystem)_world.SaveLoadSystem).Restart());
        next.Resources.OnResourceChange += () => next.Journal.Add("OnResourceChange");
        next.Start();
        Assert.Equal(1234d, next.Resources.GetCount(Resource.Money));
        Assert.Equal(0.1, next.Resources.GetCount(Resource.Gems));
    }

    [Fact]
    public void Loading_a_saved_record_raises_the_change_once_and_keeps_a_map_of_its_own()
    {
        Store.AddResource(Resource.Money, 10);
        var restarted = ((RecordingSaveLoadSystem)_world.SaveLoadSystem).Restart();
        using var next = new EconomyWorld(restarted);
        int changes = 0;
        next.Resources.OnResourceChange += () => changes++;

        next.Resources.Load();
        Assert.Equal(1, changes);

        // If the store shared the record's map, this clearing would empty the record too and the
        // 10 below would be lost.
        next.Resources.ClearResources();
        var record = restarted.GetData<ResourcesData>(SaveDataIds.RESOURCES)!.resources!;
        Assert.Equal([10d], record.Values);
    }
}
