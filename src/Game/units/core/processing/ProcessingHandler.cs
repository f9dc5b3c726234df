namespace Units;

/// <summary>What a unit shows while an order is processed: set up once with its unit, then Process and CompleteProcess once per order.</summary>
public interface IProcessingHandler
{
    void Initialize(Unit unit);

    void Process();

    void CompleteProcess();
}

/// <summary>
/// A station's service action for one unit class, purely visual: animation triggers, tools and effects. It holds
/// nothing but its unit, so a pooled unit keeps the one it got for a station kind and takes it again on its later
/// trips there (<see cref="ProcessingHandlersFactory"/>).
/// </summary>
public abstract class ProcessingHandler : IProcessingHandler
{
    public abstract void Initialize(Unit unit);

    public abstract void CompleteProcess();

    public abstract void Process();
}

/// <summary>The action of every station and unit class without one of its own: nothing.</summary>
public sealed class EmptyProcessingHandler : ProcessingHandler
{
    public override void Initialize(Unit unit)
    {
    }

    public override void CompleteProcess()
    {
    }

    public override void Process()
    {
    }
}

/// <summary>An action for workers; a unit of another class is ignored.</summary>
public abstract class StaffHandler : ProcessingHandler
{
    public override void Initialize(Unit unit)
    {
        if (unit is Staff staff) Initialize(staff);
    }

    public abstract void Initialize(Staff staff);
}

/// <summary>The snack-bar worker hands over a plate of food.</summary>
public sealed class SnackBarStaffHandler : StaffHandler
{
    private Staff? _staff;

    public override void Initialize(Staff staff) => _staff = staff;

    public override void Process() => _staff?.BeginGivingFood();

    public override void CompleteProcess() => _staff?.CompleteGivingFood();
}

/// <summary>The painter sprays the car.</summary>
public sealed class CarPaintStaffHandler : StaffHandler
{
    private Staff? _staff;

    public override void Initialize(Staff staff) => _staff = staff;

    public override void Process() => _staff?.BeginCarPainting();

    public override void CompleteProcess() => _staff?.CompleteCarPainting();
}

/// <summary>The seaport worker refuels the boat.</summary>
public sealed class SeaportStaffHandler : StaffHandler
{
    private Staff? _staff;

    public override void Initialize(Staff staff) => _staff = staff;

    public override void Process() => _staff?.BeginBoatRefueling();

    public override void CompleteProcess() => _staff?.CompleteBoatRefueling();
}

/// <summary>The barman shakes a drink.</summary>
public sealed class BarStaffHandler : StaffHandler
{
    private Staff? _staff;

    public override void Initialize(Staff staff) => _staff = staff;

    public override void Process() => _staff?.BeginShaking();

    public override void CompleteProcess() => _staff?.CompleteShaking();
}
