/// <summary>
/// The publisher's build constants: this game's id on the publisher's server and the names of the ad placements
/// the game shows.
/// </summary>
public static class QuorvelinConfig
{
    /// <summary>The publisher's id of this game (a ULID text), used in the configuration's path and file names.</summary>
    public const string gameId = "01KQ7M3RTW8ZB5NPVC2GHYD6XE";

    public const string INT_TIMER = "int_timer";
    public const string REW_INVESTOR = "rew_investor";
    public const string REW_LEVEL_UP_BONUS = "rew_level_up_bonus";
    public const string REW_OFFLINE_AWARDS_BONUS = "rew_offline_awards_bonus";
    public const string REW_PROFIT_BONUS = "rew_profit_bonus";
    public const string REW_MONEY_POPUP_BONUS = "rew_money_popup_bonus";
    public const string REW_MULTIPLIER_PROFIT_BONUS = "rew_multiplier_profit_bonus";
    public const string REW_NEXT_UPGRADE = "rew_next_upgrade";
    public const string REW_QUICK_PROGRESSION = "rew_quick_progression";
    public const string REW_DAILY_REWARD_MULTIPLIER = "rew_daily_reward_multiplier";

    /// <summary>The start hook: the publisher room's "[Quorvelin]" component calls it when it wakes.</summary>
    public static void init() => Quorvelin.Init();
}
