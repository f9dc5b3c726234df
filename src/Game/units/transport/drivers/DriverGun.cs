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

    protected override void OnEnable()
    {
        _subscribed = driverAnimations;
        if (_subscribed is not null) _subscribed.OnShot += Shoot;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.OnShot -= Shoot;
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
