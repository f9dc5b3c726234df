namespace Ravnix.UI;

/// <summary>
/// The timed offers the scheduler runs and what holds them back: the money offer every
/// <see cref="MoneyCooldown"/> seconds and the profit offer every <see cref="ProfitCooldown"/>, both from player
/// level <see cref="NeedLevel"/>, and while any full window of the registry but the main screen is shown no offer opens.
/// </summary>
public static class RewardOffers
{
    public const int MoneyCooldown = 90;
    public const int ProfitCooldown = 150;
    public const int NeedLevel = 3;

    /// <summary>Lists the registry's offers on <paramref name="scheduler"/> and every other window but the main screen as blocking.</summary>
    public static void Schedule(RewardPopUpManager scheduler, MenuUI menu)
    {
        if (menu.GetPanel<MoneyPopUp>() is { } money) scheduler.rewardPanels.Add(new RewardPanel { Cooldown = MoneyCooldown, NeedLevel = NeedLevel, panel = money });
        if (menu.GetPanel<ProfitPopUp>() is { } profit) scheduler.rewardPanels.Add(new RewardPanel { Cooldown = ProfitCooldown, NeedLevel = NeedLevel, panel = profit });
        foreach (var window in menu.uiPanels)
            if (window is not LevelUI and not RewardPopUp) scheduler.blockerPanels.Add(window);
    }
}
