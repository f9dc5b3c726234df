/*
 * Handles the quests met by buying stage upgrades: workers for one station, or visitors for the
 * whole stage. OnInitialized picks the matching upgrade rows from the current stage and keeps
 * them, so GetUpgradePrice searches that list while the bought state is checked live. The upgrade
 * event then feeds the stored progress until OnDestroy unsubscribes. Redirect opens the shop, if
 * there is one, before sending it to the wanted upgrade.
 */
using Engine.DI;
using Stages;

namespace TasksSystem;

/// <summary>Hire workers at a station through its worker upgrades.</summary>
public sealed class HireEmployee : BalanceTaskHandler
{
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject(Optional = true)] private IUpgradesShop? _shop = null;

    private List<StageUpgrade> _upgrades = new();

    public override TaskType Type => TaskType.HireEmployee;

    public override string GetTitle => Fill(StationName, Number(GetTask.TargetCount));

    /// <summary>
    /// Counts whole workers only: an upgrade value of 2.7 reads as 2.
    /// </summary>
    public override double GetCurrentValue => Math.Truncate(_upgradesController.GetUpgradeValue(GetTask.StationType, UpgradeType.AdditionalWorker));

    public override bool CanComplete => Money >= GetUpgradePrice();

    /// <summary>
    /// Rows of a station that is not built are left out. With no row left the price is the largest
    /// double, which keeps CanComplete false for any ordinary amount of money.
    /// </summary>
    public double GetUpgradePrice() => CheapestUpgrade(_upgrades, _upgradesController, row => _buildingsController.IsBuilded(row.StationType));

    public override void OnInitialized()
    {
        _upgrades = UpgradesBalance?.GetStageUpgradesByType(GetTask.StationType, UpgradeType.AdditionalWorker) ?? new();
        SetStored(GetCurrentValue);
        _upgradesController.OnUpgrade += OnUpgrade;
    }

    public override void OnDestroy() => _upgradesController.OnUpgrade -= OnUpgrade;

    private void OnUpgrade(UpgradeType upgrade, StationType station, float value)
    {
        // Fractions are dropped per event, before adding: two events of 1.5 add 1 and 1, not 3.
        if (upgrade == UpgradeType.AdditionalWorker && station == GetTask.StationType) Add(Math.Truncate(value));
    }

    public override void Redirect()
    {
        _shop?.Show();
        _upgradesController.Redirect(GetTask.StationType, UpgradeType.AdditionalWorker);
    }
}

/// <summary>Bring more visitors to the stage through its visitor upgrades.</summary>
public sealed class InviteVisitors : BalanceTaskHandler
{
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject(Optional = true)] private IUpgradesShop? _shop = null;

    private List<StageUpgrade> _upgrades = new();

    public override TaskType Type => TaskType.InviteVisitors;

    public override string GetTitle => Fill(Number(GetTask.TargetCount));

    /// <summary>
    /// Progress is the stored count, not the total upgrade value, so visitors bought before the
    /// quest do not count by themselves.
    /// </summary>
    public override double GetCurrentValue => Stored;

    public override bool CanComplete => Money >= GetUpgradePrice();

    public double GetUpgradePrice() => CheapestUpgrade(_upgrades, _upgradesController, _ => true);

    public override void OnInitialized()
    {
        // Visitor upgrades are filed under StationType.None, as they belong to no single station.
        _upgrades = UpgradesBalance?.GetStageUpgradesByType(StationType.None, UpgradeType.AdditionalVisitor) ?? new();
        // With every visitor upgrade bought there is nothing left to buy: the quest is reached at once.
        float bought = _upgradesController.GetUpgradeValue(StationType.None, UpgradeType.AdditionalVisitor);
        float total = UpgradesBalance?.GetMaxValue(StationType.None, UpgradeType.AdditionalVisitor) ?? 0f;
        // Both sides are cut to whole numbers, so 5.2 bought of 5.9 already counts as everything
        // bought.
        if (Math.Truncate(bought) >= Math.Truncate(total)) SetStored(Math.Truncate(GetTask.TargetCount));
        _upgradesController.OnUpgrade += OnUpgrade;
    }

    public override void OnDestroy() => _upgradesController.OnUpgrade -= OnUpgrade;

    private void OnUpgrade(UpgradeType upgrade, StationType station, float value)
    {
        if (upgrade == UpgradeType.AdditionalVisitor) Add(value);
    }

    public override void Redirect()
    {
        _shop?.Show();
        _upgradesController.Redirect(StationType.None, UpgradeType.AdditionalVisitor);
    }
}
