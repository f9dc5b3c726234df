using System.Globalization;
using System.Text.Json.Serialization;
using CSVLoaderSystem;
using Engine.Core;
using Stages;

namespace Stations;

/// <summary>
/// The balance of every stage, in stage order: the asset "Configs/Balance/StagesConfig". Every
/// station value is read for the current stage through <see cref="GetStageBalance"/>. The asset file
/// holds each stage's stations, stars and shop texts; each stage's unlock levels and service times,
/// formula constants and shop rows are its three tables in <see cref="TablesFolder"/>/Stage<i>N</i>/.
/// </summary>
public sealed class StagesConfig : IJsonOnDeserialized, ITableAsset
{
    /// <summary>The folder of the stage tables, beside the asset.</summary>
    public const string TablesFolder = "Configs/Balance";

    public List<StageBalance> stages = new();

    /// <summary>The balance of the 1-based <paramref name="stage"/>; numbers past the end reuse the last stage, numbers below 1 the first.</summary>
    public StageBalance GetStageBalance(int stage) => stages[Mathf.Clamp(stage - 1, 0, stages.Count - 1)];

    /// <summary>The resource path of a stage's table: "Configs/Balance/Stage1/StationsConfig" and so on.</summary>
    public static string TablePath(int stage, string table) => TablesFolder + "/" + StageName(stage) + "/" + table;

    /// <summary>Per stage: the station table, then the formula table, then the shop table.</summary>
    public IEnumerable<(ParseSOBase Reciver, string ResourcePath)> GetTables()
    {
        for (int i = 0; i < stages.Count; i++)
        {
            var balance = stages[i];
            if (balance.StationsConfig is { } stations)
            {
                yield return (stations, TablePath(i + 1, nameof(StationsConfig)));
                if (stations.stationFormulaConfig is { } formula) yield return (formula, TablePath(i + 1, nameof(StationFormulaConfig)));
            }
            if (balance.Upgrades is { } upgrades) yield return (upgrades, TablePath(i + 1, nameof(UpgradesConfig)));
        }
    }

    private static string StageName(int stage) => "Stage" + stage.ToString(CultureInfo.InvariantCulture);

    // Each stage's tables get a name of their own, so their log lines and cached sheets tell the stages apart.
    void IJsonOnDeserialized.OnDeserialized()
    {
        for (int i = 0; i < stages.Count; i++)
        {
            string stage = StageName(i + 1);
            var balance = stages[i];
            if (balance.StationsConfig is { } stations)
            {
                stations.Name = stage + nameof(StationsConfig);
                if (stations.stationFormulaConfig is { } formula) formula.Name = stage + nameof(StationFormulaConfig);
            }
            if (balance.Upgrades is { } upgrades) upgrades.Name = stage + nameof(UpgradesConfig);
        }
    }
}
