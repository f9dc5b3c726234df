using CSVLoaderSystem;

namespace Stages;

/// <summary>
/// One stage's upgrade shop. A row's position is its identity: a bought row is remembered by its
/// index, so rows are only ever appended to a shipped catalogue, never reordered.
/// </summary>
public sealed class UpgradesConfig : ParseSOBase
{
    public const string LogTag = "Upgrades";

    /// <summary>The rows, in shop order.</summary>
    public List<StageUpgrade> upgrades = new();

    /// <summary>How the shop presents each kind of upgrade for each station.</summary>
    public List<UpgradeTitle> titles = new();

    public int GetUpgradeCount => upgrades.Count;

    /// <summary>The row at <paramref name="index"/>; callers stay within <see cref="GetUpgradeCount"/>.</summary>
    public StageUpgrade GetStageUpgrade(int index) => upgrades[index];

    /// <summary>Every row of that station and kind, in catalogue order.</summary>
    public List<StageUpgrade> GetStageUpgradesByType(StationType stationType, UpgradeType upgradeType)
    {
        var found = new List<StageUpgrade>();
        foreach (var upgrade in upgrades)
            if (upgrade.StationType == stationType && upgrade.UpgradeType == upgradeType) found.Add(upgrade);
        return found;
    }

    /// <summary>The index of that very row object; -1 when it is not in this catalogue, even if an equal row is.</summary>
    public int GetIndexByElement(StageUpgrade upgrade)
    {
        for (int i = 0; i < upgrades.Count; i++)
            if (ReferenceEquals(upgrades[i], upgrade)) return i;
        return -1;
    }

    /// <summary>The sum of <see cref="StageUpgrade.Value"/> over every row of that station and kind.</summary>
    public float GetMaxValue(StationType stationType, UpgradeType upgradeType)
    {
        float sum = 0f;
        foreach (var upgrade in upgrades)
            if (upgrade.StationType == stationType && upgrade.UpgradeType == upgradeType) sum += upgrade.Value;
        return sum;
    }

    /// <summary>The first presentation of that kind; an empty one (no station titles) when there is none.</summary>
    public UpgradeTitle GetUpgradeTitle(UpgradeType upgradeType)
    {
        foreach (var title in titles)
            if (title.UpgradeType == upgradeType) return title;
        return default;
    }

    /// <summary>Replaces the rows by the table's; on a failing row the rows before it stay.</summary>
    public override bool Parse(Dictionary<string, List<string>> data)
    {
        upgrades.Clear();
        return ParseRows(data, LogTag, i =>
        {
            var upgradeType = TableCells.ParseEnum<UpgradeType>(GetValue(i, data, "UpgradeType"));
            var stationType = TableCells.ParseEnum<StationType>(GetValue(i, data, "StationType"));
            float value = TableCells.ParseFloat(GetValue(i, data, "Value"), min: 0f);
            var resourceType = TableCells.ParseEnum<Resource>(GetValue(i, data, "ResourceType"));
            double cost = TableCells.ParseDouble(GetValue(i, data, "Cost"), min: 0d);
            upgrades.Add(new StageUpgrade(upgradeType, stationType, value, resourceType, cost));
        });
    }

    /// <summary>The cell <c>table[key][line]</c>.</summary>
    public string GetValue(int line, Dictionary<string, List<string>> table, string key) => TableCells.GetValue(line, table, key);
}
