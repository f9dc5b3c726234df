using Engine.Rendering.Effects;
using Engine.Scenes;
using Units.Visitors;

namespace Units;

/// <summary>The driver's gun: its flash plays each time the driver's animation fires a shot.</summary>
public sealed class DriverGun : Component
{
    /// <summary>The animations whose shot event fires the gun, set on the template.</summary>
    public DriverAnimations? driverAnimations;

    /// <summary>The muzzle flash, set on the template.</summary>
    public ParticleEmitter? particleShot;

    // The animations subscribed to, so the removal reaches them even when the template's field changed since.
    private DriverAnimations? _subscribed;
    // Made once: the pooled driver subscribes again on every outing, and a method group would make a new delegate each time.
    private readonly Action _shoot;

    public DriverGun() => _shoot = Shoot;

    protected override void OnEnable()
    {
        _subscribed = driverAnimations;
        if (_subscribed is not null) _subscribed.OnShot += _shoot;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.OnShot -= _shoot;
        _subscribed = null;
    }

    // Play alone goes on with a flash that is still running; starting a new cycle gives every shot its own burst.
    private void Shoot()
    {
        if (particleShot is null) return;
        particleShot.Stop();
        particleShot.Play();
    }
}
