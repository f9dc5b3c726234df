namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The record "Upgrades": the stage upgrades bought in the current stage, in purchase order.</summary>
public sealed class StageUpgradesData : RootSaveData
{
    public List<UpgradeData> UpgradeDatas = new();
}

/// <summary>One bought stage upgrade.</summary>
public sealed class UpgradeData
{
    /// <summary>The position of the bought row in the stage's upgrade catalogue: its identity.</summary>
    public int Index;

    public UpgradeType UpgradeType;

    public StationType StationType;

    /// <summary>The effect value bought.</summary>
    public float Value;

    public UpgradeData(int index, UpgradeType upgradeType, StationType stationType, float value)
    {
        Index = index;
        UpgradeType = upgradeType;
        StationType = stationType;
        Value = value;
    }

    // For reading a save file: the stored members replace these values.
    private UpgradeData()
    {
    }
}
