using AdsManagment;
using BoostersSystem;
using DailyGiftSystem;
using Ravnix.Features.SettingsUI;
using Ravnix.SaveLoadSystem.Nrbf;
using Stations;

namespace Ravnix.SaveLoadSystem.Data;

/// <summary>
/// Every class and enumeration that a save file may name. A stored class name becomes an object
/// only through this list.
/// </summary>
public static class SaveRecordTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(SettingsData), typeof(GraphicsLevelType),
        typeof(ResourcesData), typeof(SerializableDictionary<,>), typeof(Resource),
        typeof(ProgressData),
        typeof(BuildingsData), typeof(StationData), typeof(StationType),
        typeof(StageUpgradesData), typeof(UpgradeData), typeof(UpgradeType),
        typeof(TasksData), typeof(ChapterData), typeof(LineData), typeof(TaskData),
        typeof(TutorialData), typeof(TutorialStepData), typeof(TutorialStepType),
        typeof(ProfitBoosterData),
        typeof(AdsData), typeof(AdsTrackerData),
        typeof(DailyGiftData),
    ];

    /// <summary>The catalog of <see cref="All"/>, built once.</summary>
    public static SaveTypeCatalog Catalog { get; } = new(All);
}
