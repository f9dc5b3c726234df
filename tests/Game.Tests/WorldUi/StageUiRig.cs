/*
 * Builds a headless stage for the world-UI tests and gives them shared helpers. The StageUiRig
 * constructor fills a fake asset provider, starts the economy world on it, assembles camera,
 * canvases, pools and stations under an inactive root, then injects that root through a child
 * container and wakes it. Tests then act through the rig's properties, move game time with
 * Seconds, and dispose the rig at the end. CountingHaptics stands in for the haptic service, so
 * that a test can count light pulses and see where they fall among other events.
 */
using System.Numerics;
using AdsManagment;
using BoostersSystem;
using Engine.DI;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Economy;
using ParticlesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Stations;
using UINotifierSystem;
using WorldUISystem;

namespace Game.Tests.WorldUi;

/// <summary>Counts the pulses asked of the haptic service.</summary>
public sealed class CountingHaptics : IHapticService
{
    public int Light { get; private set; }

    /// <summary>Runs at each light pulse, so a test can put the pulse in its journal.</summary>
    public Action? OnLight { get; set; }

    /// <summary>
    /// Implemented explicitly because the class already has a Light property; the pulse is reached
    /// through the interface and the count through the class.
    /// </summary>
    void IHapticService.Light()
    {
        // The count rises before the callback runs, so a handler that reads Light sees the current
        // pulse included.
        Light++;
        OnLight?.Invoke();
    }

    /// <summary>
    /// Only light pulses are recorded; the other three are accepted and leave no trace, so a test
    /// cannot tell whether they were asked for.
    /// </summary>
    void IHapticService.Medium() { }
    void IHapticService.Heavy() { }
    void IHapticService.TapUI() { }
}

/// <summary>
/// The stage's floating UI as the scene builds it, on a headless host over the economy's controllers: a camera
/// and its rig, the world-UI canvas with its pool, the particle pool, the toast notifier and the stations asked
/// for, all under one inactive root that a child container injects before it wakes. The templates are the
/// game's own, plus any a test adds.
/// </summary>
public sealed class StageUiRig : IDisposable
{
    /// <summary>
    /// Order matters throughout: assets before the world, the world before Host is used, all
    /// objects before injection, and injection before waking. Null stages means an empty
    /// StagesConfig, and no station objects are made unless types are passed.
    /// </summary>
    public StageUiRig(StagesConfig? stages = null, Action<FakeAssetProvider>? content = null, Engine.Storage.StorageStatus? status = null, params StationType[] stations)
    {
        Assets = new FakeAssetProvider()
            .With(AssetPath.BoosterConfig, new BoosterConfig())
            .With(AssetPath.PlayerLevelsConfigData, EconomyWorld.Levels(3, 5, 8))
            .With(AssetPath.StagesConfig, stages ?? new StagesConfig());
        foreach (var (name, template) in WorldItemTemplates.All()) Assets.With(AssetPath.WorldUIItems + "/" + name, template);
        foreach (var kind in Enum.GetValues<ParticleType>())
            if (kind != ParticleType.None) Assets.With(ParticleTemplates.PathOf(kind), ParticleTemplates.Create(kind));
        // Runs after the default templates are registered and before the world starts, so a test's
        // own templates are present from the first load on.
        content?.Invoke(Assets);

        World = new EconomyWorld(assets: Assets).Start();
        // Steps of 10 ms let short waits in the tests, such as 0.05 s, span several frames instead
        // of falling inside one.
        Host.FrameTime = 0.01f;
        Host.Runtime.Platform.SetScreenSize(720, 1280);

        Root = new GameObject("Stage");
        // Kept inactive while components are added, so that none wakes before its dependencies
        // have been injected; the root is activated only after the container is built.
        Root.SetActive(false);
        var cameraObject = new GameObject("Main Camera", Root.Transform) { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        CameraRig = new GameObject("CameraRig", Root.Transform).AddComponent<CameraController>();
        CameraRig.cameraTransform = cameraObject.Transform;
        CameraRig.SetCameraPosition(Vector3.Zero, 0.2f);

        var worldUi = new GameObject("WorldUI", Root.Transform);
        worldUi.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        Canvas = worldUi.AddComponent<Canvas>();
        Spawner = worldUi.AddComponent<WorldItemSpawner>();
        Spawner.canvasRect = Canvas.Rect;

        Particles = new GameObject("Particles", Root.Transform).AddComponent<ParticlePool>();

        var toasts = new GameObject("Toasts", Root.Transform);
        toasts.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        toasts.AddComponent<Canvas>().SortOrder = 20;
        Notifier = toasts.AddComponent<UINotifier>();
        Notifier.notifyItemPrefab = NotifyItem.CreateTemplate();

        // The station's own transform serves as UI point, staff point and camera pivot, so
        // positions expected in tests can be computed from station.Transform alone.
        foreach (var type in stations)
        {
            var station = new GameObject(type.ToString(), Root.Transform).AddComponent<Station>();
            station.Type = type;
            station.UiPoint = station.Transform;
            station.StaffBuyPoint = station.Transform;
            station.CameraPivot = station.Transform;
            Stations[type] = station;
        }

        var stationsKit = global::Game.Tests.Stations.StationsKit.AddTo(Root, CameraRig);
        Kit = stationsKit;
        var panelCanvas = new GameObject("Panels", Root.Transform);
        UpgradePanelLook.Build(stationsKit.UpgradePanel, Ravnix.UI.Kit.UiKit.Canvas(panelCanvas, 8), Root.Transform);
        // A child of the world's container, so stage components can resolve the economy's
        // controllers while the stage's own bindings stay out of the world.
        Scene = World.Container.CreateChild();
        // The kit's haptics and notifier are switched off because the rig binds its own counting
        // haptics and its own toast notifier below.
        stationsKit.BindInto(Scene, bindHaptics: false, bindNotifier: false);
        Scene.Bind<AdsDataController>().AsSingle();
        Scene.BindInterfacesAndSelfTo<TasksSystem.TaskSystem>().AsSingle();
        Scene.Bind<CameraController>().FromInstance(CameraRig);
        Scene.Bind<WorldItemSpawnerBase>().FromInstance(Spawner);
        Scene.Bind<ParticlePool>().FromInstance(Particles);
        Scene.Bind<UINotifier>().FromInstance(Notifier);
        Scene.Bind<IHapticService>().FromInstance(Haptics);
        // Bound only when a test supplies one, so the other rigs run without a storage status in
        // this container.
        if (status is not null) Scene.Bind<Engine.Storage.StorageStatus>().FromInstance(status);
        // Queued as a scene's components are, so a component also bound by instance is injected once.
        foreach (var component in Root.GetComponentsInChildren<Component>(includeInactive: true)) Scene.QueueForInject(component);
        Scene.Build();
        // Waking comes after Build, when the queued components have their dependencies; the single
        // step that follows gives them a first frame before the test body starts.
        Root.SetActive(true);
        Host.Step();
    }

    public EconomyWorld World { get; }
    /// <summary>
    /// Reads through World, so it can be used only once World has been assigned in the constructor.
    /// </summary>
    public HeadlessHost Host => World.Host;
    public FakeAssetProvider Assets { get; }
    public DiContainer Scene { get; }
    public GameObject Root { get; }
    public Camera Camera { get; }
    public CameraController CameraRig { get; }
    public Canvas Canvas { get; }
    public WorldItemSpawner Spawner { get; }
    public ParticlePool Particles { get; }
    public UINotifier Notifier { get; }
    public CountingHaptics Haptics { get; } = new();
    public global::Game.Tests.Stations.StationsKit Kit { get; }
    public UpgradeStationPanel UpgradePanel => Kit.UpgradePanel;
    public Dictionary<StationType, Station> Stations { get; } = new();

    /// <summary>One stage whose stations have the given balances (the formula's defaults: the first upgrade costs 4).</summary>
    public static StagesConfig Balance(params StationBalance[] stations)
    {
        // The result holds exactly one stage, which carries all the balances passed in.
        var stage = new Stages.StageBalance();
        stage.StationsConfig.stationBalances.AddRange(stations);
        var config = new StagesConfig();
        config.stages.Add(stage);
        return config;
    }

    /// <summary>
    /// Turns each tuple into one star step, in the order given, with the reward always in gems. For
    /// example (5, true, 7) becomes a step of five levels that adds a slot and rewards 7 gems.
    /// </summary>
    public static StationBalance Station(StationType type, int maxLevel, params (int LevelCount, bool AddNewSlot, int RewardCount)[] steps)
    {
        var balance = new StationBalance(type) { MaxLevel = maxLevel, Name = type.ToString() };
        foreach (var (levelCount, addNewSlot, rewardCount) in steps)
            balance.stationStars.Add(new StationStar { LevelCount = levelCount, AddNewSlot = addNewSlot, RewardResource = Resource.Gems, RewardCount = rewardCount });
        return balance;
    }

    /// <summary>A scene object to hang items on.</summary>
    public Transform Target(string name, Vector3 position)
    {
        // Parented to the stage root and created after injection has run, so it suits plain
        // positions to follow, not components that need dependencies.
        var target = new GameObject(name, Root.Transform);
        target.Transform.Position = position;
        return target.Transform;
    }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        // The child container goes first, while the world that owns its parent container is still
        // alive.
        Scene.Dispose();
        World.Dispose();
    }
}
