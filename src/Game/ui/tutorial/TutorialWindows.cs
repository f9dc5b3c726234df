using Engine.DI;
using TutorialSystem;

namespace Ravnix.UI;

/// <summary>
/// The windows as the tutorial sees them. Hints are held back while the level-up, the investor, the offline earnings,
/// a reward offer, the settings or the ads milestones window is open, and while the main screen is not shown (the
/// intro dialog, the map).
/// </summary>
public sealed class TutorialWindows : ITutorialWindows
{
    [Inject] private MenuUI _menuUI = null!;

    public bool BlocksHints =>
        _menuUI.IsShowed<LevelUpUI>() || _menuUI.IsShowed<InvestorUI>() || _menuUI.IsShowed<OfflineAwardsUI>() ||
        _menuUI.IsShowed<MoneyPopUp>() || _menuUI.IsShowed<ProfitPopUp>() || _menuUI.IsShowed<SettingsPanelUI>() ||
        _menuUI.IsShowed<AdsTrackerUI>() || !_menuUI.IsShowed<LevelUI>();

    public bool IsShown(TutorialWindow window) => window switch
    {
        TutorialWindow.Upgrades => _menuUI.IsShowed<UpgradesUI>(),
        TutorialWindow.LevelUp => _menuUI.IsShowed<LevelUpUI>(),
        TutorialWindow.Expansion => _menuUI.IsShowed<ExpansionUI>(),
        TutorialWindow.DailyGift => _menuUI.IsShowed<DailyGiftUI>(),
        _ => false,
    };

    public void Hide(TutorialWindow window)
    {
        switch (window)
        {
            case TutorialWindow.Upgrades: _menuUI.Hide<UpgradesUI>(); break;
            case TutorialWindow.LevelUp: _menuUI.Hide<LevelUpUI>(); break;
            case TutorialWindow.Expansion: _menuUI.Hide<ExpansionUI>(); break;
            case TutorialWindow.DailyGift: _menuUI.Hide<DailyGiftUI>(); break;
        }
    }
}
