using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using FSM;
using FSM.Data;
using Ravnix.Boot;
using Stations;
using Units;
using Units.Staffs;
using Units.Visitors;

namespace Game.Desktop.Demos;

/// <summary>
/// The game's stage with the snack bar built and two workers, and walk-in customers standing at its slots
/// in place of traffic: the workers wake, walk to the customer's slot, serve under the progress bubble with
/// the plate in hand, and the customer pays into the bank with the "+" hint. Saves go to a throwaway folder.
/// </summary>
public sealed class StaffDemo : IDemo
{
    public string Name => "staff";

    public string Description => "Staff at the snack bar serving walk-in customers";

    public void Build(EngineRuntime runtime)
    {
        var folder = Path.Combine(Path.GetTempPath(), "waystation-staff-demo-" + Environment.ProcessId);
        runtime.Services.Set(new AppPaths(folder).EnsureCreated());
        runtime.Services.Set(new PreferencesStore(Path.Combine(folder, "preferences.json"), runtime.Log));
        GameApplication.Start(runtime);

        IDisposable? hook = null;
        hook = runtime.AddFrameHook(FramePhase.Update, () =>
        {
            var container = SceneContext.Find(runtime.Scenes.ActiveScene);
            if (container?.TryResolve<StaffsManager>() is not { } staffs) return;
            hook!.Dispose();
            Open(runtime, container, staffs);
        });
    }

    private static void Open(EngineRuntime runtime, DiContainer container, StaffsManager staffs)
    {
        var buildings = container.Resolve<GameBuildingsController>();
        if (container.Resolve<StationsController>().stations.FirstOrDefault(s => s.Type == StationType.SnackBar) is not { slots.Count: > 0 } station)
        {
            runtime.Log.Warning("The stage has no snack bar with slots, so nobody is served.");
            return;
        }
        if (!buildings.IsBuilded(StationType.SnackBar)) buildings.SetAsBuilded(StationType.SnackBar, 0);
        while (buildings.GetSlotCount(StationType.SnackBar) < Math.Min(3, station.slots.Count)) buildings.AddSlot(StationType.SnackBar);
        staffs.Spawn(StationType.SnackBar, true);
        staffs.Spawn(StationType.SnackBar, false);
        container.Resolve<CameraController>().SetCameraPosition(station.CameraPivot.Position, 0.25f);

        var customers = new GameObject(runtime, "Customers").AddComponent<Customers>();
        customers.Begin(container, station, buildings);
    }

    /// <summary>Sends a customer to every free built slot now and then, and empties the bank as a player would.</summary>
    private sealed class Customers : Component
    {
        private readonly Random _random = new(7);
        private DiContainer _container = null!;
        private Station _station = null!;
        private GameBuildingsController _buildings = null!;
        private readonly Dictionary<StationSlot, Customer> _atSlot = new();
        private float _next = 0.5f;

        public void Begin(DiContainer container, Station station, GameBuildingsController buildings)
        {
            _container = container;
            _station = station;
            _buildings = buildings;
        }

        protected override void Update()
        {
            if (_station is null) return;
            if (_station.IsFullBank) _buildings.ClearCollectedProfit(_station.Type);
            _next -= Engine.Timing.Time.DeltaTime;
            if (_next > 0f) return;
            _next = 1.5f + (float)_random.NextDouble() * 2f;
            foreach (var (slot, customer) in _atSlot.Where(p => p.Value.Left).ToArray())
            {
                GameObject.Destroy(customer.GameObject);
                _atSlot.Remove(slot);
            }
            var free = _station.slots.Where(s => s.IsBuilded && !_atSlot.ContainsKey(s)).ToArray();
            if (free.Length == 0) return;
            var chosen = free[_random.Next(free.Length)];
            _atSlot[chosen] = Customer.Create(_container, Transform, _station, chosen, _random);
        }
    }

    /// <summary>A walk-in customer: waits at its slot for service, is served, pays, and leaves.</summary>
    private sealed class Customer : Visitor
    {
        private static readonly TransitionsData Graph = TransitionsDataReader.Read("""
            { "machines": { "CustomerMachine": {
              "states": [ "WaititngServicePreset", "ProcessingPreset", "PayPreset" ],
              "behaviours": [ { "name": "Walk in, be served, pay", "initialState": "WaititngServicePreset", "transitions": [
                { "from": "WaititngServicePreset", "decisions": [ { "decision": "InProgressOrder", "goTo": "ProcessingPreset" } ] },
                { "from": "ProcessingPreset", "decisions": [ { "decision": "CanPay", "goTo": "PayPreset" } ] }
              ] } ] } } }
            """, UnitsAssets.CreateRegistry());

        private static readonly Engine.Rendering.Material[] Shirts =
            [.. new[] { "#5DADE2", "#F5B7B1", "#82E0AA", "#F7DC6F", "#BB8FCE", "#F0B27A" }.Select(hex => new Engine.Rendering.Material("Shirt", Color.FromHex(hex)))];

        public bool Left { get; private set; }

        public override StationType TargetStation { get; set; }

        public override bool OnInteractionZone => true;

        public static Customer Create(DiContainer container, Transform parent, Station station, StationSlot slot, Random random)
        {
            var go = new GameObject(parent.GameObject.Runtime, "Customer", parent);
            go.SetActive(false);
            var shirt = Shirts[random.Next(Shirts.Length)];
            Figure.Build(go.Transform, shirt);
            var customer = container.InstantiateComponent<Customer>(go);
            customer._station = station;
            customer._stationSlot = slot;
            customer.TargetStation = station.Type;
            var machine = go.AddComponent<CustomerMachine>();
            machine.Transitions = Graph;
            machine.Bind(customer);
            container.Inject(machine);
            customer.stateMachine = machine;
            // On foot where a car would park, facing the worker's counter.
            var place = slot.Transform.Position;
            var facing = slot.ProcessingPoint.Position - place;
            float yaw = MathF.Atan2(facing.X, facing.Z) * Mathf.Rad2Deg;
            customer.Show(0, place, new Vector3(0f, yaw, 0f), null);
            return customer;
        }

        public override void OnEnterToService() => CreateOrder();

        public override void OnBeginProcessing()
        {
        }

        public override void OnEndProcessing()
        {
        }

        public override void PayForServices()
        {
            base.PayForServices();
            Left = true;
        }

        protected override void OnShow()
        {
        }

        protected override void OnHide()
        {
        }
    }

    private sealed class CustomerMachine : Machine
    {
        private readonly WaititngServicePreset _waititngServicePreset = new();
        private readonly ProcessingPreset _processingPreset = new();
        private readonly PayPreset _payPreset = new();

        public void Bind(Customer customer)
        {
            _waititngServicePreset.visitor = customer;
            _processingPreset.unit = customer;
            _payPreset.customer = customer;
        }

        public override void Init(ICharacter character, int behaviour)
        {
            AddState(_waititngServicePreset);
            AddState(_processingPreset);
            AddState(_payPreset);
            base.Init(character, behaviour);
        }
    }

    private sealed class PayPreset : StatePreset
    {
        public Customer? customer;
        private State? _state;

        public override State State => _state!;

        public override void Init(DiContainer? container) => _state = new Pay(customer!);

        private sealed class Pay(Customer customer) : State
        {
            public override void OnEnter() => customer.PayForServices();
        }
    }
}
