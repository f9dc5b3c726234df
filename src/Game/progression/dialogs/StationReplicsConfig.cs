namespace DialogSystem;

/// <summary>The lines one station kind plays once, when it is built.</summary>
public sealed class StationReplics
{
    public StationType StationType;
    public List<Replic> Replics = new();
}

/// <summary>The station dialog lines, the asset "Configs/Dialogs/StationReplicsConfig".</summary>
public sealed class StationReplicsConfig
{
    public List<StationReplics> stationReplics = new();

    /// <summary>The first entry of that kind, or null when the kind has no lines.</summary>
    public StationReplics? GetReplics(StationType stationType) => stationReplics.FirstOrDefault(r => r.StationType == stationType);
}
