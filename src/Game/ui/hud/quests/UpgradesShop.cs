using Engine.DI;
using TasksSystem;

namespace Ravnix.UI;

/// <summary>The quests' way into the stage-upgrades shop, which sits above them.</summary>
public sealed class UpgradesShop : IUpgradesShop
{
    [Inject] private MenuUI _menuUI = null!;

    public void Show() => _menuUI.Show<UpgradesUI>();
}
