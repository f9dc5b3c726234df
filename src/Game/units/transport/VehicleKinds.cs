using Engine.DI;
using Engine.Scenes;
using ParticlesSystem;

namespace Units.Transport;

/// <summary>
/// Turning of a body part read as a steering value: the change of its yaw since the last frame, unfolded,
/// mapped from [minAngle, maxAngle] degrees onto [directionMin, directionMax].
/// </summary>
internal static class Steering
{
    public static float Direction(float angle, float minAngle, float maxAngle, float directionMin, float directionMax)
    {
        float t = maxAngle == minAngle ? 0f : Math.Clamp((angle - minAngle) / (maxAngle - minAngle), 0f, 1f);
        return directionMin + (directionMax - directionMin) * t;
    }
}

/// <summary>A car: a body drawn in rotation from its skins, turning wheels, and a lean in curves.</summary>
public sealed class Car : Vehicle
{
    public float directionMoveMin = -1f;
    public float directionMoveMax = 1f;
    public float minDirectionAngle = -0.6f;
    public float maxDirectionAngle = 0.6f;
    public Transform? forwardBodyPart;
    public VehicleSpeed? vehicleSpeed;
    public SkinLoader? carSkinLoader;
    public Transform? eatParticlePoint;
    private System.Numerics.Vector3 _previousRotation;
    private float _angle;
    [Inject] private ParticlePool _particlePool = null!;
    private CarSkin? _carSkin;

    public CarSkin? Skin => _carSkin;

    public float Angle => _angle;

    /// <summary>The paint spray plays over the car for the painting's <paramref name="duration"/>.</summary>
    public void BeginPainting(float duration) => _particlePool.PlayParticle(PaintPoint, ParticleType.CarPaint, duration);

    /// <summary>The last puff of paint, and the car comes out in another colour.</summary>
    public void EndPainting()
    {
        _particlePool.PlayParticle(PaintPoint, ParticleType.EndCarPaint);
        _carSkin?.Skin?.ChangeSkinToNew();
    }

    private System.Numerics.Vector3 PaintPoint => (eatParticlePoint ?? Transform).Position;

    public override void SelectProcessing()
    {
        _serviceProcessing = _serviceProcessingManager.GetServise<Car>(TargetStation, _madeProcessing);
        _serviceProcessing.Initialize(this);
    }

    protected override void OnShow()
    {
        _carSkin = carSkinLoader?.LoadSkin<CarSkin>();
        if (_carSkin is not null && vehicleSpeed is not null) _carSkin.Initialize(vehicleSpeed);
    }

    protected override void OnHide()
    {
    }

    protected override void Update() => _carSkin?.Animations?.SetMoveDirection(CurveBody());

    private float CurveBody()
    {
        if (forwardBodyPart is null) return 0f;
        var euler = forwardBodyPart.EulerAngles;
        _angle = euler.Y - _previousRotation.Y;
        _previousRotation = euler;
        return Steering.Direction(_angle, minDirectionAngle, maxDirectionAngle, directionMoveMin, directionMoveMax);
    }
}

/// <summary>A horse wagon: a walking horse in front of a wagon, each drawn from its own skins.</summary>
public sealed class HorseWagon : Vehicle
{
    public float directionMoveMin = -1f;
    public float directionMoveMax = 1f;
    public float minDirectionAngle = -0.6f;
    public float maxDirectionAngle = 0.6f;
    public Transform? forwardBodyPart;
    public VehicleSpeed? vehicleSpeed;
    public SkinLoader? horseSkinLoader;
    public SkinLoader? wagonSkinLoader;
    public Transform? eatParticlePoint;
    private System.Numerics.Vector3 _previousRotation;
    private float _angle;
    [Inject] private ParticlePool _particlePool = null!;
    private Horse? _horse;
    private Wagon? _wagon;

    public Horse? HorseBody => _horse;

    public Wagon? WagonBody => _wagon;

    /// <summary>The horse lowers its head to eat, with the eating effect for the meal's <paramref name="duration"/>.</summary>
    public void BeginEating(float duration)
    {
        _horse?.Animations?.BeginEating();
        _particlePool.PlayParticle((eatParticlePoint ?? Transform).Position, ParticleType.HorseEat, duration);
    }

    public void EndEating() => _horse?.Animations?.EndEating();

    public override void SelectProcessing()
    {
        _serviceProcessing = _serviceProcessingManager.GetServise<HorseWagon>(TargetStation, _madeProcessing);
        _serviceProcessing.Initialize(this);
    }

    protected override void OnShow()
    {
        _horse = horseSkinLoader?.LoadSkin<Horse>();
        _wagon = wagonSkinLoader?.LoadSkin<Wagon>();
        if (vehicleSpeed is null) return;
        _horse?.Initialize(vehicleSpeed);
        _wagon?.Initialize(vehicleSpeed);
    }

    protected override void OnHide()
    {
    }

    protected override void Update()
    {
        if (forwardBodyPart is null) return;
        var euler = forwardBodyPart.EulerAngles;
        _angle = euler.Y - _previousRotation.Y;
        _previousRotation = euler;
        _horse?.Animations?.SetMoveDirection(Steering.Direction(_angle, minDirectionAngle, maxDirectionAngle, directionMoveMin, directionMoveMax));
    }
}

/// <summary>The train to the seaport: a locomotive with its carriages, a fixed part of its template.</summary>
public sealed class Train : Vehicle
{
    public VehicleSpeed? vehicleSpeed;
    public Wagon? _wagon;

    public override void SelectProcessing()
    {
        _serviceProcessing = _serviceProcessingManager.GetServise<Train>(TargetStation, _madeProcessing);
        _serviceProcessing.Initialize(this);
    }

    protected override void OnShow()
    {
        if (_wagon is not null && vehicleSpeed is not null) _wagon.Initialize(vehicleSpeed);
    }
}
