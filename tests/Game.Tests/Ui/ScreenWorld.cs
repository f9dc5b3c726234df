using AdsManagment;
using Engine.DI;
using Engine.Scenes;
using Game.Tests.Economy;
using GameResourcesSystem;
using GlobalMapSystem;
using LevelSystems;
using Ravnix.Boot;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI;
using Stations;

namespace Game.Tests.Ui;

/// <summary>An ads layer that has every placement and pays (or not) as the test says.</summary>
public sealed class FakeAds : IAdsManager
{
    public bool Available = true;
    public bool Pays = true;
    public readonly List<string> Requests = new();

    public event Action? OnLoadedAds;
    public event Action? OnShowedRewardVideo;

    public bool HasWatchedAdThisSession { get; set; }

    public bool InterstitialAvailable;
    public readonly List<string> Interstitials = new();

    public bool AvialableInterstitial(string placement) => InterstitialAvailable;

    public bool AvialableRewarded(string placement) => Available;

    public void ShowInterstitial(string placement, Action? callBack)
    {
        Interstitials.Add(placement);
        callBack?.Invoke();
    }

    public void ShowBanner() { }

    public void HideBanner() { }

    public void RaiseLoaded() => OnLoadedAds?.Invoke();

    public void ShowRewarded(string placement, Action onSucessfful, Action? onFailed = null)
    {
        Requests.Add(placement);
        if (!Pays)
        {
            onFailed?.Invoke();
            return;
        }
        onSucessfful();
        OnShowedRewardVideo?.Invoke();
    }
}

internal sealed class CountingHaptics : IHapticService
{
    public int Light;
    void IHapticService.Light() => Light++;
    public void Medium() { }
    public void Heavy() { }
    public void TapUI() { }
}

/// <summary>
/// The game's screen as the user-interface room builds it (registry, main screen, level-up window and
/// the fly-in over them), injected by a container over the economy's controllers on a headless host
/// with a portrait screen.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    /// <param name="realAds">The game's own ads service on the screen instead of <see cref="FakeAds"/>: its requests reach the ads controller.</param>
    public ScreenWorld(PlayerLevelsConfigData? levels = null, StagesConfig? stages = null, TasksSystem.TaskConfig? tasks = null, AdsRewardsConfig? adsRewards = null, bool realAds = false)
    {
        var assets = new FakeAssetProvider()
            .With(AssetPath.BoosterConfig, new BoostersSystem.BoosterConfig())
            .With(AssetPath.PlayerLevelsConfigData, levels ?? EconomyWorld.Levels(3, 5, 8));
        if (stages is not null) assets.With(AssetPath.StagesConfig, stages);
        if (tasks is not null) assets.With(AssetPath.TaskConfig, tasks);
        if (adsRewards is not null) assets.With(AssetPath.AdsRewardsConfig, adsRewards);
        Economy = new EconomyWorld(assets: assets).Start();
        Host.Runtime.Platform.SetScreenSize(720, 1280);
        Host.FrameTime = 1f / 60f;

        var root = new GameObject("UI");
        root.SetActive(false);
        Menu = root.AddComponent<MenuUI>();
        LevelUI = UiRoom.Window<LevelUI>(root, w => w.Build());
        LevelUp = UiRoom.Window<LevelUpUI>(root, w => w.Build());
        Shop = UiRoom.Window<UpgradesUI>(root, w => w.Build());
        Milestones = UiRoom.Window<AdsTrackerUI>(root);
        Menu.uiPanels.Add(LevelUI);
        Menu.uiPanels.Add(LevelUp);
        Menu.uiPanels.Add(Shop);
        Menu.uiPanels.Add(Milestones);
        Animator = UiRoom.BuildFlyIn(root, LevelUI);
        Menu.canvasRect = Animator.container;

        Container = Economy.Container.CreateChild();
        Container.Bind<MenuUI>().FromInstance(Menu);
        Container.Bind<global::Stations.ILevelUpWindow>().To<LevelUpWindowOpener>().AsSingle();
        Container.Bind<ResourceAnimatorBase>().FromInstance(Animator);
        AdsService = realAds ? new GameObject("[AdsManager]", root.Transform).AddComponent<AdsManager>() : Ads;
        Container.Bind<IAdsManager>().FromInstance(AdsService);
        Container.Bind<IHapticService>().FromInstance(Haptics);
        Container.Bind<AdsDataController>().AsSingle();
        Container.BindInterfacesAndSelfTo<AdsTracker>().AsSingle();
        Container.Bind<GlobalMapService>().AsSingle();
        Container.BindInterfacesAndSelfTo<TasksSystem.TaskSystem>().AsSingle();
        Container.Build();
        Container.Resolve<AdsDataController>().Initialize();
        Container.Resolve<AdsTracker>().Initialize();
        Container.InjectGameObject(root);
        root.SetActive(true);
        Host.Step();
        // As the station world does on entry.
        Menu.Show<LevelUI>();
        Host.Step();
    }

    public EconomyWorld Economy { get; }
    public Engine.Hosting.HeadlessHost Host => Economy.Host;
    public DiContainer Container { get; }
    public MenuUI Menu { get; }
    public LevelUI LevelUI { get; }
    public LevelUpUI LevelUp { get; }
    public UpgradesUI Shop { get; }
    public AdsTrackerUI Milestones { get; }
    public AdsTracker Tracker => Container.Resolve<AdsTracker>();
    public ResourceAnimator Animator { get; }
    public FakeAds Ads { get; } = new();

    /// <summary>The ads service the screen's windows were given: <see cref="Ads"/>, or the game's own.</summary>
    public IAdsManager AdsService { get; }
    public CountingHaptics Haptics { get; } = new();
    public ResourcesDataController Resources => Economy.Resources;
    public GameProgressController Progress => Economy.Progress;

    public double Money => Resources.GetCount(Resource.Money);

    /// <summary>Steps until every flight has landed; false when some are still in the air after <paramref name="seconds"/>.</summary>
    public bool Land(float seconds = 10f) => Host.StepUntil(() => Animator.PendingFlights == 0, (int)(seconds * 60));

    public void Dispose() => Economy.Dispose();
}
