/// <summary>The kinds of tutorial step; stored by number.</summary>
public enum TutorialStepType
{
    ClaimProfit = 0,
    ClaimPurchase = 1,
    ClaimQuestReward = 2,
    OpenUpgrades = 3,
    UpgradeStage = 4,
    SelectStation = 5,
    BuildStation = 6,
    UpgradeStation = 7,
    OpenStationUpgrade = 8,
    OpenDailyGift = 9,
    ClaimDailyReward = 10,
}
