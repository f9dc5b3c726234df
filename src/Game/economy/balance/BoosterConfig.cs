namespace BoostersSystem;

/// <summary>The profit booster's durations, in seconds: the asset "Configs/BoosterConfig".</summary>
public sealed class BoosterConfig
{
    /// <summary>Booster time bought with a rewarded ad.</summary>
    public int Duration = 300;

    /// <summary>Booster time of the first, free use.</summary>
    public int FreeDuration = 180;

    /// <summary>The most booster time an extension may leave.</summary>
    public int MaxDuration = 3600;
}
