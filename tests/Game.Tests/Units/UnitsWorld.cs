/*
 * Builds the stage scene that the unit tests run in, with fake assets and a headless host. The
 * constructor prepares configuration, assets, economy and an inactive scene root with its
 * managers; tests then add stations and buy upgrades. Build adds the installers, attaches the
 * container and wakes the scene, after which Run advances time. AddVisitor needs the container and
 * so comes after Build. TestVisitor and TestVisitorMachine supply a visitor that skips the walking
 * and goes from waiting through processing to paying, logging each step.
 */
using System.Numerics;
using BoostersSystem;
using Engine.Content;
using Engine.DI;
using Engine.Navigation;
using Engine.Scenes;
using FSM;
using FSM.Data;
using Game.Tests.Economy;
using Installers;
using Orders;
using ParticlesSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.SceneLoading;
using Stages;
using Stations;
using Units;
using Units.Staffs;
using Units.Transport;
using Units.Visitors;
using WorldUISystem;

namespace Game.Tests.Units;

/// <summary>
/// A stage scene with the units' managers on a headless host, over the economy's real controllers: the
/// stations of the test's choice (each with its slots on a walkable square), the world-item pool, the unit
/// pool with the shipped worker template and graph, the open orders and the staff manager. Buy upgrades and
/// build stations on <see cref="Economy"/> first, then call <see cref="Build"/>.
/// </summary>
public sealed class UnitsWorld : IDisposable
{
    /// <summary>
    /// Seconds of service before upgrades. Tests compute expected times from it, such as 4 - 1.5 =
    /// 2.5.
    /// </summary>
    public const float BaseDuration = 4f;

    /// <summary>
    /// Loaded once, on first use, and shared by all worlds of the test run, so a test that changed
    /// this data would affect the others.
    /// </summary>
    private static readonly Lazy<TransitionsData> ShippedTransitions = new(() => UnitsAssets.LoadTransitions(new ContentLoader(ContentLoader.DefaultRoot)));

    public UnitsWorld(float baseDuration = BaseDuration, float alpha = 1200f)
    {
        Stages = new StagesConfig();
        var stations = new StationsConfig();
        stations.stationFormulaConfig.Alpha = alpha;
        stations.stationFormulaConfig.ProfitPowMod = 1f;
        stations.stationFormulaConfig.NextBuildingProfitMod = 1f;
        // Gives each station type the same duration and one star, so a test may use whichever kind
        // it likes.
        foreach (var kind in Enum.GetValues<StationType>())
        {
            var balance = stations.GetStationBalance(kind);
            balance.baseDuration = baseDuration;
            balance.stationStars.Add(new StationStar());
        }
        Stages.stages.Add(new StageBalance { StationsConfig = stations });

        Transitions = ShippedTransitions.Value;
        // A unit's template is found in two steps: the configuration maps the class name to a
        // path, and the provider maps that path to the template. A new unit class therefore needs
        // an entry in both places.
        Assets = new FakeAssetProvider()
            .With(AssetPath.BoosterConfig, new BoosterConfig())
            .With(AssetPath.PlayerLevelsConfigData, EconomyWorld.Levels(3, 5, 8))
            .With(AssetPath.StagesConfig, Stages)
            .With(AssetPath.UnitsConfiguration, new UnitsConfiguration
            {
                units =
                {
                    new UnitTemplate { unit = nameof(Staff), template = StaffTemplate.Path },
                    new UnitTemplate { unit = nameof(Car), template = VehicleTemplates.CarPath },
                    new UnitTemplate { unit = nameof(HorseWagon), template = VehicleTemplates.HorseWagonPath },
                    new UnitTemplate { unit = nameof(Train), template = VehicleTemplates.TrainPath },
                    new UnitTemplate { unit = nameof(Driver), template = DriverTemplate.Path },
                },
            })
            .With(StaffTemplate.Path, StaffTemplate.Create(Transitions))
            .With(VehicleTemplates.CarPath, VehicleTemplates.Car(Transitions))
            .With(VehicleTemplates.HorseWagonPath, VehicleTemplates.HorseWagon(Transitions))
            .With(VehicleTemplates.TrainPath, VehicleTemplates.Train(Transitions))
            .With(DriverTemplate.Path, DriverTemplate.Create(Transitions));
        foreach (var (name, template) in WorldItemTemplates.All()) Assets.With(AssetPath.WorldUIItems + "/" + name, template);
        // None is skipped, as it stands for no particle and has no template to create.
        foreach (var kind in Enum.GetValues<ParticleType>())
            if (kind != ParticleType.None) Assets.With(ParticleTemplates.PathOf(kind), ParticleTemplates.Create(kind));
        // The economy comes first after the assets because its host owns the runtime in which the
        // scene objects below are created.
        Economy = new EconomyWorld(assets: Assets).Start();
        // With frames of 0.05 seconds, Run(1f) covers about twenty frames.
        Economy.Host.FrameTime = 0.05f;
        // Walkable ground around the origin. Agents need it to move, so stations have to be placed
        // on it.
        NavSurface.Of(Economy.Host.Runtime).AddRectangle(Vector3.Zero, new Vector2(60f, 60f));
        Root = new GameObject(Economy.Host.Runtime, "Stage");
        // The root is switched off before components are added, so that none of them wakes before
        // Build has injected its dependencies.
        Root.SetActive(false);
        StationsController = Add<StationsController>("Stations");
        CameraRig = Add<CameraController>("CameraRig");
        // A main camera over the town and a canvas under the world items, so a test's finger can tap a bubble.
        Economy.Host.Runtime.Platform.SetScreenSize(720, 1280);
        var eye = Add<Engine.Rendering.Camera>("Main Camera");
        eye.GameObject.Tag = Engine.Rendering.Camera.MainCameraTag;
        // The rig moves this transform, so it has to be assigned before SetCameraPosition is
        // called.
        CameraRig.cameraTransform = eye.Transform;
        CameraRig.SetCameraPosition(Vector3.Zero, 0.2f);
        Spawner = Add<WorldItemSpawner>("WorldUI");
        Spawner.GameObject.AddComponent<Engine.UI.CanvasScaler>().MatchWidthOrHeight = 0.5f;
        Spawner.canvasRect = Spawner.GameObject.AddComponent<Engine.UI.Canvas>().Rect;
        Particles = Add<ParticlePool>("Particles");
        OrdersManager = Add<OrdersManager>("Orders");
        UnitsManager = Add<UnitsManager>("Units");
        StaffsManager = Add<StaffsManager>("Staffs");
    }

    public EconomyWorld Economy { get; }
    public FakeAssetProvider Assets { get; }
    public StagesConfig Stages { get; }
    public TransitionsData Transitions { get; }
    public GameObject Root { get; }
    public StationsController StationsController { get; }
    public CameraController CameraRig { get; }
    public WorldItemSpawner Spawner { get; }
    public ParticlePool Particles { get; }
    public OrdersManager OrdersManager { get; }
    public UnitsManager UnitsManager { get; }
    public StaffsManager StaffsManager { get; }
    /// <summary>
    /// Null until Build has run; AddVisitor and the handler tests depend on it.
    /// </summary>
    public DiContainer? Container { get; private set; }

    /// <summary>
    /// A lazy query over the pool: each enumeration sees the workers busy at that moment, in pool
    /// order.
    /// </summary>
    public IEnumerable<Staff> ShownStaff => UnitsManager.Units.OfType<Staff>().Where(s => s.IsBusy);

    /// <summary>A station of <paramref name="kind"/> at <paramref name="position"/> with slots one unit apart along X.</summary>
    public Station AddStation(StationType kind, Vector3 position, int slots = 3)
    {
        // Call this before Build if workers should be placed at scene start. The station is only
        // present in the scene; marking it as built is a separate call on Economy.Buildings.
        var station = Add<Station>(kind.ToString(), StationsController.GameObject);
        station.Type = kind;
        station.Transform.Position = position;
        station.StaffBuyPoint = new GameObject(Root.Runtime, "StaffBuyPoint", station.Transform).Transform;
        // Six units along negative Z, well away from the slots, so tests can tell a worker at the
        // staff point from one at a slot.
        station.StaffBuyPoint.LocalPosition = new Vector3(0f, 0f, -6f);
        for (int i = 0; i < slots; i++)
        {
            var slot = Add<StationSlot>("Slot" + i, station.GameObject);
            // Slots stand 3 units apart: slot 0 at X 0, slot 1 at X 3, slot 2 at X 6, relative to
            // the station.
            slot.Transform.LocalPosition = new Vector3(i * 3f, 0f, 0f);
            // Worker and visitor stand on opposite sides of the slot, at Z 1 and Z -1, turned half
            // a circle from each other. The worker's waiting point lies further back at Z 3, so
            // waiting and processing can be told apart by position.
            slot.ProcessingPoint = Point(slot, "ProcessingPoint", new Vector3(0f, 0f, 1f), 180f);
            slot.WaitingPoint = Point(slot, "WaitingPoint", new Vector3(0f, 0f, 3f), 90f);
            slot.VisitorWaitingPoint = Point(slot, "VisitorWaitingPoint", new Vector3(0f, 0f, -1f), 0f);
            // The slots count as built at once, whether or not the station itself is.
            slot.SetAsBuilded();
            station.slots.Add(slot);
        }
        StationsController.stations.Add(station);
        return station;
    }

    /// <summary>
    /// Injects the scene and wakes it: the pool pre-warms, and at the first frame the staff manager places the workers.
    /// Without a traffic installer among <paramref name="extra"/>, the scene gets one with no roads and its generators off.
    /// </summary>
    public UnitsWorld Build(params Installer[] extra)
    {
        // A test that passes its own traffic installer keeps it; otherwise the default below
        // stands in, so that the scene always has one.
        if (!extra.OfType<TrafficInstaller>().Any())
        {
            var traffic = Root.AddComponent<TrafficInstaller>();
            TrafficInstaller.Build(traffic, new GameObject(Root.Runtime, "Traffic", Root.Transform), new StageLayout.RoadsLayout(), new TrafficSceneData());
            // With the generators inactive no vehicles arrive on their own, and a test sees only
            // the units it spawns and those from pre-warming.
            foreach (var generator in new Component[] { traffic.carsManager!, traffic.horseWagonsManager!, traffic.trainManager! }) generator.GameObject.SetActive(false);
            // The default must join the list too, or its bindings would not be installed.
            extra = [.. extra, traffic];
        }
        // The installers get their fields assigned by hand from the objects made in the
        // constructor, and must have them before Attach runs the bindings.
        var units = Root.AddComponent<UnitsInstaller>();
        units.unitsManager = UnitsManager;
        units.ordersManager = OrdersManager;
        units.staffsManager = StaffsManager;
        var worldUi = Root.AddComponent<WorldUIInstaller>();
        worldUi.worldItemSpawner = Spawner;
        var camera = Root.AddComponent<CameraInstaller>();
        camera.cameraController = CameraRig;
        var scene = Root.AddComponent<SceneObjects>();
        scene.stationsController = StationsController;
        scene.particlePool = Particles;
        var stations = Stations.StationsKit.AddTo(Root, CameraRig);
        // The economy's container is passed as the parent, so scene objects can resolve its
        // controllers. The installers in the list add the scene's own bindings.
        Container = SceneContext.Attach(Root.Scene!, Economy.Container, Root, [scene, camera, stations, worldUi, units, .. extra]);
        return this;
    }

    /// <summary>A visitor at a slot of <paramref name="station"/>, made through the scene's container and shown there.</summary>
    public TestVisitor AddVisitor(Station station, int slotIndex)
    {
        var go = new GameObject(Root.Runtime, "Visitor", Root.Transform);
        // The object stays inactive while the visitor, its slot and its machine are put together;
        // Show comes last, when all of them are in place.
        go.SetActive(false);
        var visitor = Container!.InstantiateComponent<TestVisitor>(go);
        var slot = station.slots[slotIndex];
        visitor.Place(station, slot);
        var machine = go.AddComponent<TestVisitorMachine>();
        machine.Transitions = TestVisitorMachine.Graph;
        // Bind has to come before Show starts the machine, because the presets create their states
        // from the visitor given here.
        machine.Bind(visitor);
        // The machine was added with AddComponent rather than through the container, so it has to
        // be injected separately.
        Container.Inject(machine);
        visitor.stateMachine = machine;
        visitor.Show(0, slot.VisitorWaitingPoint.Position, Vector3.Zero, null);
        return visitor;
    }

    /// <summary>
    /// Advances in steps of the host's frame time, so movement and states update as they would
    /// frame by frame.
    /// </summary>
    public void Run(float seconds) => Economy.Run(seconds, Economy.Host.FrameTime);

    public void Dispose() => Economy.Dispose();

    /// <summary>
    /// Hangs the new object under the given parent, or under Root if there is none, which keeps it
    /// inactive until Build.
    /// </summary>
    private T Add<T>(string name, GameObject? parent = null) where T : Component, new() =>
        new GameObject(Root.Runtime, name, (parent ?? Root).Transform).AddComponent<T>();

    /// <summary>
    /// Position and yaw are relative to the slot, so the points follow when a station is moved.
    /// </summary>
    private static Transform Point(StationSlot slot, string name, Vector3 local, float yaw)
    {
        var point = new GameObject(slot.GameObject.Runtime, name, slot.Transform).Transform;
        point.LocalPosition = local;
        point.LocalRotation = Engine.Core.Rotation.Euler(0f, yaw, 0f);
        return point;
    }

    /// <summary>Binds the stations as the gameplay installer does.</summary>
    private sealed class SceneObjects : Installer
    {
        public StationsController? stationsController;
        public ParticlePool? particlePool;

        public override void InstallBindings()
        {
            Container.Bind<StationsController>().FromInstance(stationsController!);
            Container.Bind<ParticlePool>().FromInstance(particlePool!);
            Container.Bind<Ravnix.Modules.Haptic.IHapticService>().FromInstance(new WorldUi.CountingHaptics());
        }
    }
}

/// <summary>A visitor standing at its slot from the start: it waits for service, is processed, and pays once it can.</summary>
public sealed class TestVisitor : Visitor
{
    /// <summary>
    /// Records the service steps in the order in which they happen, for tests to compare.
    /// </summary>
    public List<string> Log { get; } = new();

    public override StationType TargetStation { get; set; }

    public override bool OnInteractionZone => AtServicePoint;

    /// <summary>
    /// Starts as true, so the visitor counts as being in the interaction zone from the beginning; a
    /// test can set it to false to hold that back.
    /// </summary>
    public bool AtServicePoint { get; set; } = true;

    /// <summary>
    /// Must run before Show, since the order and the payment rely on the station and slot set here.
    /// </summary>
    public void Place(Station station, StationSlot slot)
    {
        _station = station;
        _stationSlot = slot;
        TargetStation = station.Type;
    }

    public override void OnEnterToService()
    {
        Log.Add("enter service");
        // The order is what a worker picks up; without it the machine would stay in its waiting
        // state.
        CreateOrder();
    }

    public override void OnBeginProcessing() => Log.Add("begin processing");

    public override void OnEndProcessing() => Log.Add("end processing");

    public override void PayForServices()
    {
        // Logged after the base call, so "paid" appears only if the payment went through without
        // an exception.
        base.PayForServices();
        Log.Add("paid");
    }

    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}

/// <summary>The test visitor's machine: the shared waiting and processing states, and a state that pays.</summary>
public sealed class TestVisitorMachine : Machine
{
    private readonly WaititngServicePreset _waititngServicePreset = new();
    private readonly ProcessingPreset _processingPreset = new();
    private readonly PayPreset _payPreset = new();

    /// <summary>
    /// Two transitions in a row: an order in progress leads from waiting to processing, and being
    /// able to pay leads on to PayPreset, which has no way out. The state names must match the
    /// presets added in Init, and the registry turns the decision names into decisions.
    /// </summary>
    public static readonly TransitionsData Graph = TransitionsDataReader.Read("""
        { "machines": { "TestVisitorMachine": {
          "states": [ "WaititngServicePreset", "ProcessingPreset", "PayPreset" ],
          "behaviours": [ { "initialState": "WaititngServicePreset", "transitions": [
            { "from": "WaititngServicePreset", "decisions": [ { "decision": "InProgressOrder", "goTo": "ProcessingPreset" } ] },
            { "from": "ProcessingPreset", "decisions": [ { "decision": "CanPay", "goTo": "PayPreset" } ] }
          ] } ] } } }
        """, UnitsAssets.CreateRegistry());

    /// <summary>
    /// Hands the same visitor to the three presets; call it before Init, which builds states from
    /// these fields.
    /// </summary>
    public void Bind(TestVisitor visitor)
    {
        _waititngServicePreset.visitor = visitor;
        _processingPreset.unit = visitor;
        _payPreset.visitor = visitor;
    }

    public override void Init(ICharacter character, int behaviour)
    {
        // The presets are added before the base Init, so that the graph's state names can be
        // matched when it runs.
        AddState(_waititngServicePreset);
        AddState(_processingPreset);
        AddState(_payPreset);
        base.Init(character, behaviour);
    }

    private sealed class PayPreset : StatePreset
    {
        public TestVisitor? visitor;
        private State? _state;

        /// <summary>
        /// Null until Init has created the state, so it must not be read earlier.
        /// </summary>
        public override State State => _state!;

        public override void Init(DiContainer? container) => _state = new PayState(visitor!);
    }

    private sealed class PayState(TestVisitor visitor) : State
    {
        /// <summary>
        /// Pays once on entering the state; since the graph has no transition out of it, one visit
        /// makes one payment.
        /// </summary>
        public override void OnEnter() => visitor.PayForServices();
    }
}
