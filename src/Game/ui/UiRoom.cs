using Engine.Scenes;
using Ravnix.Systems.Sounds;
using Ravnix.UI;

namespace Ravnix.Boot;

/// <summary>
/// The user interface: the windows registry with its windows and the reward popups in the persistent
/// tree. A new window is one more <see cref="Window{T}"/> line in <see cref="BuildPersistentTree"/>;
/// world UI of the stage goes into <see cref="BuildStage"/>.
/// </summary>
public sealed class UiRoom : GameRoom
{
    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        var ui = new GameObject("UI", tree.Root.Transform);
        var menu = ui.AddComponent<MenuUI>();
        menu.uiPanels.Add(Window<LevelUI>(ui));
        menu.uiPanels.Add(Window<DialogUI>(ui));
        menu.uiPanels.Add(Window<OfflineAwardsUI>(ui));
        menu.uiPanels.Add(Window<GlobalMapUI>(ui));
        tree.Application.menuUI = menu;
        tree.Application.rewardPopUpManager = tree.Add<RewardPopUpManager>("RewardPopUpManager", ui);
    }

    /// <summary>A window of the registry, hidden until shown, whose buttons click.</summary>
    public static T Window<T>(GameObject parent) where T : BaseUIBehaviour, new()
    {
        var window = new GameObject(typeof(T).Name, parent.Transform).AddComponent<T>();
        window.hideOnInit = true;
        // After the window itself, so the buttons it makes when it wakes get the click sound too.
        window.GameObject.AddComponent<PanelButtonsClickSoundFx>();
        return window;
    }
}
