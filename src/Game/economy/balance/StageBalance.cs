using Stations;

namespace Stages;

/// <summary>One stage of <see cref="StagesConfig"/>: its upgrade shop and its station balances.</summary>
public sealed class StageBalance
{
    public UpgradesConfig Upgrades = new();

    public StationsConfig StationsConfig = new();
}
