namespace BoostersSystem;

/// <summary>
/// Stand-in for the running profit booster, with only what the gameplay states call: resume a booster
/// with time left on entry, stop it on exit. It scales nothing and only counts the calls, until the
/// economy's booster replaces this file.
/// </summary>
public sealed class ProfitBoosterManager
{
    /// <summary>The factor a visitor's payment is multiplied by; 1 while no booster runs.</summary>
    public float Multiplier => 1f;

    public int AutoPlayChecks { get; private set; }
    public int Stops { get; private set; }

    public void CheckAutoPlay() => AutoPlayChecks++;

    public void Stop() => Stops++;
}
