using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Core;
using Stages;

namespace Stations;

/// <summary>
/// The balance of every stage, in stage order: the asset "Configs/Balance/StagesConfig". Every
/// station value is read for the current stage through <see cref="GetStageBalance"/>.
/// </summary>
public sealed class StagesConfig : IJsonOnDeserialized
{
    public List<StageBalance> stages = new();

    /// <summary>The balance of the 1-based <paramref name="stage"/>; numbers past the end reuse the last stage, numbers below 1 the first.</summary>
    public StageBalance GetStageBalance(int stage) => stages[Mathf.Clamp(stage - 1, 0, stages.Count - 1)];

    // Each stage's tables get a name of their own, so their log lines and cached sheets tell the stages apart.
    void IJsonOnDeserialized.OnDeserialized()
    {
        for (int i = 0; i < stages.Count; i++)
        {
            string stage = "Stage" + (i + 1).ToString(CultureInfo.InvariantCulture);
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
