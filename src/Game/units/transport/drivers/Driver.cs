using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Navigation;
using Engine.Scenes;
using Engine.Timing;
using ParticlesSystem;
using Stations;
using Units.Transport;
using Units.Visitors;

namespace Units;

/// <summary>
/// The driver of a parked vehicle at a station that serves on foot: he pops out of his vehicle tiny in a puff,
/// grows to full size half a second later and walks to the slot's waiting point, is served there, pays as he
/// turns back, walks to the vehicle and gets in; 0.3 s later he is gone. He uses the vehicle's station and
/// slot and reserves nothing.
///
/// Order of an outing: Show (station, slot, vehicle, service action, puff, place at 1 % size) → 0.5 s → full
/// size and <see cref="Unit.Show"/> (random look, machine starts) → the states walk, wait, serve, pay →
/// <see cref="ReturnToVehicle"/> at the vehicle → 0.3 s → <see cref="Unit.Hide"/>.
/// </summary>
public sealed class Driver : HumanoidVisitor
{
    private const float NavMeshSearchRadius = 5f;
    private const float PopDelay = 0.5f;
    private const float VanishDelay = 0.3f;

    public UnitTools? unitTools;
    public RandomMaterialSkin? skin;
    [Inject] private ParticlePool _particlePool = null!;
    [Inject] private ProcessingHandlersFactory _processingHandlersFactory = null!;
    private Vehicle? _vehicle;
    private bool _showed;
    private NavHit? _navMeshHit;
    private ProcessingHandler? _processingHandler;
    // The service actions this driver was given, by station kind, taken again on his later outings.
    private readonly Dictionary<StationType, ProcessingHandler> _madeProcessing = new();
    private StationType _targetStation;
    private readonly List<(float Remaining, Action? Callback)> _delays = new();
    // Made once for the pooled driver, with what the pop-up needs kept in fields, so an outing makes no closure or delegate.
    private readonly Action _pop;
    private readonly Action _hide;
    private Vector3 _popRotation;
    private Action<Unit>? _popOnHide;

    public Driver()
    {
        _pop = Pop;
        _hide = Hide;
    }

    public override StationType TargetStation
    {
        get => _targetStation;
        set => _targetStation = value;
    }

    public override bool IsBusy => GameObject.ActiveSelf || _showed;

    public override bool OnInteractionZone => DestinationReached;

    public Vector3 GetSlotPosition => _stationSlot?.VisitorWaitingPoint.Position ?? Transform.Position;

    public Quaternion GetSlotRotation => _stationSlot?.VisitorWaitingPoint.Rotation ?? Transform.Rotation;

    public Transform? GetVehicleTransform => _vehicle?.Transform;

    public Vehicle? Vehicle => _vehicle;

    public bool AvialableInteraaction => _stationSlot is not null;

    public bool Showed => _showed;

    public ProcessingHandler? ProcessingHandler => _processingHandler;

    public void Show(Station station, StationSlot stationSlot, Vehicle vehicle, Vector3 position, Vector3 rotation, Action<Unit>? onHide)
    {
        _station = station;
        TargetStation = station.Type;
        _stationSlot = stationSlot;
        _vehicle = vehicle;
        _showed = true;
        _processingHandler = _processingHandlersFactory.GetServise<Driver>(TargetStation, _madeProcessing);
        _processingHandler.Initialize(this);
        unitTools?.ShowTool(ToolType.None);
        _particlePool.PlayParticle(position, ParticleType.PuffDriver);
        Transform.Position = NearPositionOnNavMesh(position);
        Transform.Rotation = Rotation.Euler(rotation);
        Transform.LocalScale = new Vector3(0.01f);
        GameObject.SetActive(true);
        _popRotation = rotation;
        _popOnHide = onHide;
        Delay(PopDelay, _pop);
    }

    private void Pop()
    {
        Transform.LocalScale = Vector3.One;
        Show(0, Transform.Position, _popRotation, _popOnHide);
    }

    /// <summary>The nearest point of the walking ground within 5 units of <paramref name="source"/>, else the point itself.</summary>
    public Vector3 NearPositionOnNavMesh(Vector3 source)
    {
        var surface = meshAgent?.Surface ?? NavSurface.Of(Runtime);
        _navMeshHit = surface.SamplePosition(source, NavMeshSearchRadius);
        return _navMeshHit?.Position ?? source;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="duration"/> seconds of game time, unless the driver is hidden first.</summary>
    public void Delay(float duration, Action? callback) => _delays.Add((duration, callback));

    public void DestinateToVehicle()
    {
        if (_vehicle is not null) SetDestination(_vehicle.GetDriverEnterPosition, 0f);
    }

    /// <summary>Back at the vehicle: it has its driver again, a puff, and the driver goes 0.3 s later.</summary>
    public void ReturnToVehicle()
    {
        _vehicle?.EnterDriver();
        _particlePool.PlayParticle(Transform.Position, ParticleType.PuffDriver);
        _showed = false;
        Delay(VanishDelay, _hide);
    }

    public override void OnEnterToService() => CreateOrder();

    public override void OnBeginProcessing() => _processingHandler?.Process();

    public override void OnEndProcessing() => _processingHandler?.CompleteProcess();

    public void BeginPushUp() => (animations as DriverAnimations)?.BeginPushUp();

    public void EndPushUp() => (animations as DriverAnimations)?.EndPushUp();

    public void BeginFishing() => (animations as DriverAnimations)?.BeginFishing();

    public void EndFishing() => (animations as DriverAnimations)?.EndFishing();

    protected override void OnShow() => skin?.ChangeSkin();

    protected override void OnHide() => _order = null;

    protected override void OnDisable() => _delays.Clear();

    protected override void Update()
    {
        base.Update();
        if (_delays.Count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _delays.Count; i++)
        {
            var (remaining, callback) = _delays[i];
            remaining -= dt;
            if (remaining > 0f)
            {
                _delays[i] = (remaining, callback);
                continue;
            }
            _delays.RemoveAt(i--);
            callback?.Invoke();
            // A callback that hid the driver has stopped the rest.
            if (!GameObject.ActiveSelf) return;
        }
    }
}
