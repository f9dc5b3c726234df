/*
 * Checks that a driver's muzzle particles follow the shots of its animation. The test calls Shot
 * directly and reads the particle system, before the driver is activated, while it is out, and
 * after it is hidden.
 */
using Units;
using Units.Visitors;

namespace Game.Tests.Units;

public sealed class DriverGunTests : IDisposable
{
    private readonly UnitsWorld _world = new();

    public DriverGunTests() => _world.Build();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_gun_flashes_at_every_shot_of_the_drivers_animation_and_only_while_the_driver_is_out()
    {
        var driver = _world.UnitsManager.Spawn<Driver>();
        var animations = (DriverAnimations)driver.animations!;
        var flash = driver.GetComponent<DriverGun>()!.particleShot!;

        animations.Shot();
        Assert.False(flash.IsPlaying);

        driver.GameObject.SetActive(true);
        _world.Economy.Host.Step();
        // Activating the driver must not start the effect by itself.
        Assert.False(flash.IsPlaying);
        Assert.Equal(0, flash.ParticleCount);

        int burst = flash.Bursts[0].Count;
        animations.Shot();
        Assert.True(flash.IsPlaying);
        Assert.Equal(burst, flash.ParticleCount);

        _world.Economy.Host.Step();
        // Counted after the step, just before the next shot, so the check shows that a shot adds a
        // burst to the live particles instead of restarting the effect.
        int before = flash.ParticleCount;
        animations.Shot();
        Assert.Equal(before + burst, flash.ParticleCount);

        _world.Economy.Host.StepSeconds(1f);
        Assert.Equal((false, 0), (flash.IsPlaying, flash.ParticleCount));
        driver.Hide();
        animations.Shot();
        Assert.Equal((false, 0), (flash.IsPlaying, flash.ParticleCount));

        driver.GameObject.SetActive(true);
        animations.Shot();
        // Exactly one burst: the shot fired while hidden left nothing behind.
        Assert.Equal(burst, flash.ParticleCount);
    }
}
