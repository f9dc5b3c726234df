using Engine.DI;
using Ravnix.SaveLoadSystem;

namespace AdsManagment;

/// <summary>
/// The rewarded placements that pay once without an ad, and those whose free use is spent, kept as the
/// "AdsData" record's own list (so a change to the list is a change to the record), saved at once.
/// </summary>
public sealed class AdsDataController
{
    public const string ProfitBonus = "rew_profit_bonus";
    public const string DailyRewardMultiplier = "rew_daily_reward_multiplier";

    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    private List<string> _usedPlacements = new();

    /// <summary>The placements free on their first use per install, in this order.</summary>
    public List<string> FreePlacements { get; } = [ProfitBonus, DailyRewardMultiplier];


    public void Initialize()
    {
        _usedPlacements = _saveLoadSystem.GetData<AdsData>(SaveDataIds.ADS_DATA)!.Placements;
    }

    /// <summary>
    /// True when a real ad is needed for the placement: false while its free first use is open, and otherwise
    /// false only for a player without ads.
    /// </summary>
    public bool UsedFreePlacement(string placement)
    {
        if (FreePlacements.Contains(placement) && !_usedPlacements.Contains(placement)) return false;
        return !QuorvelinSpace.QuorvelinManager.noAds;
    }

    /// <summary>Records a free use of the placement (once) and saves the record.</summary>
    public void SetAsUsedFreePlacement(string placement)
    {
        if (_usedPlacements.Contains(placement)) return;
        _usedPlacements.Add(placement);
        Save();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<AdsData>(SaveDataIds.ADS_DATA);
        if (data is null) return;
        data.Placements = _usedPlacements;
        _saveLoadSystem.Save<AdsData>(SaveDataIds.ADS_DATA);
    }
}
