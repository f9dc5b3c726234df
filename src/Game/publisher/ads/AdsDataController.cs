using Engine.DI;
using Ravnix.SaveLoadSystem;

namespace AdsManagment;

/// <summary>
/// The rewarded placements whose free first use is spent, kept as the "AdsData" record's own list.
/// Until the ads layer brings the placements that are free on first use, none is, and the no-ads flag is off.
/// </summary>
public sealed class AdsDataController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    private List<string> _placements = new();

    /// <summary>The placements that pay once without an ad.</summary>
    public HashSet<string> FreePlacements { get; } = new(StringComparer.Ordinal);

    public void Initialize()
    {
        _placements = _saveLoadSystem.GetData<AdsData>(SaveDataIds.ADS_DATA)!.Placements;
    }

    /// <summary>True when a real ad is needed for the placement: it has no free use, or its free use is spent.</summary>
    public bool UsedFreePlacement(string placement) => !FreePlacements.Contains(placement) || _placements.Contains(placement);
}
