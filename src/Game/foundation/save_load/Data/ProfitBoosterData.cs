using Ravnix.SaveLoadSystem;

namespace BoostersSystem;

/// <summary>The record "Boosters": the booster multiplier and when the running booster ends.</summary>
public sealed class ProfitBoosterData : RootSaveData
{
    /// <summary>The factor a running booster applies.</summary>
    public float Multiplier = 2f;

    /// <summary>
    /// The booster's end as a local date-time in 64-bit binary form (UTC ticks with bit 63 set as the
    /// local flag). A new record ends at the moment it was made, so it has run out when it is read.
    /// </summary>
    public long ExpiresAt = DateTime.Now.ToBinary();
}
