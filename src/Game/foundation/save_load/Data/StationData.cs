namespace Stations;

/// <summary>One station's progress inside the record "Buildings". Only the station records' controller changes it.</summary>
public sealed class StationData
{
    public StationType StationType;

    /// <summary>The station has been bought.</summary>
    public bool IsBuilded;

    public int Level = 1;

    /// <summary>Levels counted toward the next star; 0 after each star but the last.</summary>
    public int StarLevel = 1;

    public int Stars;

    /// <summary>Money waiting in the station's bank.</summary>
    public double CollectedProfit;

    /// <summary>Payments waiting in the bank.</summary>
    public int CollectedCount;

    /// <summary>Built service slots.</summary>
    public int SlotCount;

    public StationData(StationType stationType)
    {
        StationType = stationType;
    }

    // For reading a save file: the stored members replace these values.
    private StationData()
    {
    }

    public void AddStar() => Stars++;

    public void ResetStarLevel() => StarLevel = 0;

    public void Upgrade()
    {
        Level++;
        StarLevel++;
    }

    public void AddSlot() => SlotCount++;

    /// <summary>One payment into the bank; the bank stays a finite amount not below 0.</summary>
    public void AddProfit(double count)
    {
        CollectedProfit = Math.Max(0d, Amounts.Add(CollectedProfit, count));
        CollectedCount++;
    }

    public void SetAsBuilded()
    {
        IsBuilded = true;
        SlotCount++;
    }

    public void CleatProfit()
    {
        CollectedProfit = 0;
        CollectedCount = 0;
    }
}
