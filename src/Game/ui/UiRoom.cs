using Engine.Content;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using GameResourcesSystem;
using Installers;
using Ravnix.QuorvelinExternals.CrossPromo;
using Ravnix.Systems.Sounds;
using Ravnix.UI;
using Ravnix.UI.Kit;
using Stations;

namespace Ravnix.Boot;

/// <summary>
/// The user interface: the windows registry with its windows, the reward fly-in over them and the reward
/// popups in the persistent tree. A new window is one more <see cref="Window{T}"/> line in
/// <see cref="BuildPersistentTree"/>; world UI of the stage goes into <see cref="BuildStage"/>.
/// Windows whose parts are injected build themselves here, before the container injects the tree.
/// </summary>
public sealed class UiRoom : GameRoom
{
    /// <summary>The fly-in draws over every window.</summary>
    public const int FlyInSortOrder = 40;

    public override void BuildPersistentTree(PersistentTreeBuilder tree)
    {
        var ui = new GameObject("UI", tree.Root.Transform);
        var menu = ui.AddComponent<MenuUI>();
        var levelUI = Window<LevelUI>(ui, w => w.Build());
        // The cross-promotion's embedded panel is part of the main screen: it shows and hides with it.
        UiKit.Fill(nameof(CrossPromoWindowed), RectTransform.Of(levelUI.content!)).GameObject.AddComponent<CrossPromoWindowed>();
        menu.uiPanels.Add(levelUI);
        var dialog = Window<DialogUI>(ui, w => w.Build());
        menu.uiPanels.Add(dialog);
        menu.uiPanels.Add(Window<OfflineAwardsUI>(ui, w => w.Build()));
        var investorUI = Window<InvestorUI>(ui, w => w.Build());
        menu.uiPanels.Add(investorUI);
        menu.uiPanels.Add(Window<GlobalMapUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<LevelUpUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<InterstitialOverTimeUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<UpgradesUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<ExpansionUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<AdsTrackerUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<DailyGiftUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<SettingsPanelUI>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<MoneyPopUp>(ui, w => w.Build()));
        menu.uiPanels.Add(Window<ProfitPopUp>(ui, w => w.Build()));
        tree.SetSceneInstance(menu);
        tree.Add<DiscordRewardHandler>("DiscordRewardHandler", ui);
        // No app-open ad over a window the player is using, the intro dialog included; the main screen alone is no window in use.
        Ravnix.QuorvelinExternals.AppOpenAds.AppOpenAds.ScreenBusy = () => menu.uiPanels.Any(p => p is not LevelUI && p.IsShowed);
        var rewardPopUps = tree.SetSceneInstance(tree.Add<RewardPopUpManager>("RewardPopUpManager", ui));
        RewardOffers.Schedule(rewardPopUps, menu);
        tree.Add<Ravnix.Features.RatePopup.RatePopupStartUp>("RatePopupStartUp", ui);

        var animator = BuildFlyIn(ui, levelUI);
        menu.canvasRect = animator.container;
        var installer = tree.AddInstaller<UiInstaller>();
        installer.resourceAnimator = animator;
        installer.rewardPopUps = rewardPopUps;
        installer.characterRenderer = dialog.CharacterRenderer;
        installer.investorView = investorUI;
    }

    public override void BuildStage(StageBuilder stage)
    {
        stage.Add<MainScreenStageLink>("MainScreenStageLink");
        ScreenHints.Build(stage);
        // The timed interstitial starts over with each load of the stage.
        stage.Add<AdsManagment.InterstitialOverTime>("InterstitialOverTime");
        stage.AddInstaller<StationRequestsInstaller>();
    }

    /// <summary>Paints the window kit's icons, which the windows of the tree show.</summary>
    public override void PreparePersistentTree(IContentLoader content) => UiIcons.PaintAll();

    /// <summary>The fly-in on a canvas of its own over the windows, flying to the main screen's counters.</summary>
    public static ResourceAnimator BuildFlyIn(GameObject parent, LevelUI levelUI)
    {
        var canvasObject = new GameObject("ResourceAnimator", parent.Transform);
        var canvas = UiKit.Canvas(canvasObject, FlyInSortOrder);
        var animator = canvasObject.AddComponent<ResourceAnimator>();
        animator.container = canvas.Rect;
        animator.resourceTargets.AddRange(levelUI.ResourceTargets);
        animator.starCompleteParticlesPrefab = StarBurst.Template;
        return animator;
    }

    /// <summary>A window of the registry, hidden until shown, whose buttons click; <paramref name="build"/> makes its parts first.</summary>
    public static T Window<T>(GameObject parent, Action<T>? build = null) where T : BaseUIBehaviour, new()
    {
        var window = new GameObject(typeof(T).Name, parent.Transform).AddComponent<T>();
        window.hideOnInit = true;
        build?.Invoke(window);
        // After the window itself, so the buttons it makes when it wakes get the click sound too.
        window.GameObject.AddComponent<PanelButtonsClickSoundFx>();
        return window;
    }
}

/// <summary>Binds the fly-in of the persistent tree as the one every reward goes through, the reward offers as the panels see them, the shop as the quests open it, the investor window as the investor sees it and the windows as the tutorial sees them.</summary>
public sealed class UiInstaller : Installer
{
    public ResourceAnimatorBase? resourceAnimator;
    public RewardPopUpManager? rewardPopUps;
    public DialogSystem.CharacterRenderer? characterRenderer;
    public InvestorUI? investorView;

    public override void InstallBindings()
    {
        // The dialog window's character view, where the stage's dialogs put their characters.
        Container.Bind<DialogSystem.ICharacterRenderer>().FromInstance(SceneInstances.Required(characterRenderer, this));
        Container.Bind<ResourceAnimatorBase>().FromInstance(SceneInstances.Required(resourceAnimator, this)).NonLazy();
        Container.Bind<IRewardPopUps>().FromInstance(SceneInstances.Required(rewardPopUps, this));
        Container.Bind<TasksSystem.IUpgradesShop>().To<UpgradesShop>().AsSingle();
        Container.Bind<RewardInvestorSystem.IInvestorView>().FromInstance(SceneInstances.Required(investorView, this));
        Container.Bind<TutorialSystem.ITutorialWindows>().To<TutorialWindows>().AsSingle();
    }
}
