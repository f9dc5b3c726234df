/*
 * Builds the default state of the save system: a map from record id to a new record holding its
 * class's initial values, each made by the base class's generic factory.
 */
using AdsManagment;
using BoostersSystem;
using DailyGiftSystem;

namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The persistent records with their ids, in registration order, which is also the load order.</summary>
public sealed class DataRegister : BaseDataRegister
{
    /// <summary>
    /// Every call makes new records, so two results share no state. Index assignment means a
    /// repeated id would silently replace the earlier record instead of throwing. A class added
    /// here must also be in SaveRecordTypes.All, or its file cannot be read.
    /// </summary>
    public override OrderedDictionary<string, RootSaveData> RegisterData() => new()
    {
        [SaveDataIds.SETTINGS] = RegisterData<SettingsData>(),
        [SaveDataIds.RESOURCES] = RegisterData<ResourcesData>(),
        [SaveDataIds.PROGRESS] = RegisterData<ProgressData>(),
        [SaveDataIds.BUILDINGS] = RegisterData<BuildingsData>(),
        [SaveDataIds.UPGRADES] = RegisterData<StageUpgradesData>(),
        [SaveDataIds.TASKS] = RegisterData<TasksData>(),
        [SaveDataIds.TUTORIAL] = RegisterData<TutorialData>(),
        [SaveDataIds.BOOSTERS] = RegisterData<ProfitBoosterData>(),
        [SaveDataIds.ADS_DATA] = RegisterData<AdsData>(),
        [SaveDataIds.DAILY_GIFT_DATA] = RegisterData<DailyGiftData>(),
        [SaveDataIds.ADS_TRACKER_DATA] = RegisterData<AdsTrackerData>(),
    };
}
