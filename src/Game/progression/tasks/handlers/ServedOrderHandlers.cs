/*
 * Drives quests whose progress comes only from events. Each handler subscribes in OnInitialized,
 * passes the event's amount to the inherited Add and reads progress back from Stored. OnDestroy
 * must remove the same method from the same event, or a destroyed handler would go on counting.
 * The two order quests share one counter and differ in type and title, while the money quest
 * listens to the resource controller.
 */
using Engine.DI;
using Orders;

namespace TasksSystem;

/// <summary>Counts every served order of every station.</summary>
public abstract class ServedOrderTaskHandler : TaskHandler
{
    [Inject] private OrdersManager _ordersManager = null!;

    public override double GetCurrentValue => Stored;

    public override bool CanComplete => false;

    public override void OnInitialized() => _ordersManager.OnServedOrder += OnServedOrder;

    public override void OnDestroy() => _ordersManager.OnServedOrder -= OnServedOrder;

    private void OnServedOrder() => Add(1);
}

/// <summary>The first paying visitor.</summary>
public sealed class IncomeFromFirstClient : ServedOrderTaskHandler
{
    public override TaskType Type => TaskType.IncomeFromFirstClient;

    public override string GetTitle => Fill();
}

/// <summary>A number of served visitors.</summary>
public sealed class ServeVisitors : ServedOrderTaskHandler
{
    public override TaskType Type => TaskType.ServeVisitors;

    public override string GetTitle => Fill(Number(GetTask.TargetCount));
}

/// <summary>Money earned from any source; spending does not count.</summary>
public sealed class MakeMoney : TaskHandler
{
    [Inject] private ResourcesDataController _resourcesController = null!;

    public override TaskType Type => TaskType.MakeMoney;

    public override string GetTitle => Fill(NumberConverterSystem.NumberConverter.Format(GetTask.TargetCount));

    public override double GetCurrentValue => Stored;

    public override bool CanComplete => false;

    public override void OnInitialized() => _resourcesController.OnAddedResource += OnAddedResource;

    public override void OnDestroy() => _resourcesController.OnAddedResource -= OnAddedResource;

    private void OnAddedResource(Resource resource, double count)
    {
        // Other resources and amounts of zero or less are dropped. Money changes of 50, -20 and 30
        // therefore pass 50 and 30 to Add, 80 in total and not 60.
        if (resource == Resource.Money && count > 0) Add(count);
    }
}
