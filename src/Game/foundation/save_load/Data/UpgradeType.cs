/// <summary>The kinds of stage upgrade; stored by number, and read by member name from the upgrade table.</summary>
public enum UpgradeType
{
    AdditionalVisitor = 0,
    AdditionalWorker = 1,
    Duration = 2,
    Profit = 3,
    AutoClaim = 4,
}
