namespace Stages;

/// <summary>One row of a stage's upgrade shop.</summary>
public sealed class StageUpgrade
{
    public UpgradeType UpgradeType;

    /// <summary>The station it applies to; <see cref="StationType.None"/> for upgrades of the whole stage.</summary>
    public StationType StationType;

    /// <summary>The amount of the effect: visitors, workers, seconds off the service, a profit factor, or auto-collect when above 0.</summary>
    public float Value;

    public double Price;

    /// <summary>The currency of the price.</summary>
    public Resource ResourceType;

    public StageUpgrade()
    {
    }

    public StageUpgrade(UpgradeType upgradeType, StationType stationType, float value, Resource resourceType, double price)
    {
        UpgradeType = upgradeType;
        StationType = stationType;
        Value = value;
        ResourceType = resourceType;
        Price = price;
    }
}

/// <summary>How the shop presents one kind of upgrade, per station.</summary>
public struct UpgradeTitle
{
    public UpgradeType UpgradeType;

    public List<StationTitle> titles;

    /// <summary>The first presentation for that station; an empty one (kind None, no texts) when there is none.</summary>
    public readonly StationTitle GetTitle(StationType station)
    {
        if (titles is null) return default;
        foreach (var title in titles)
            if (title.StationType == station) return title;
        return default;
    }
}

/// <summary>The shop's icon, title and description of one upgrade kind at one station.</summary>
public struct StationTitle
{
    public StationType StationType;

    /// <summary>Resource path of the row's picture.</summary>
    public string Icon;

    public string Title;

    /// <summary>A format text filled with the row's value at {0}.</summary>
    public string DescriptionFormat;
}
