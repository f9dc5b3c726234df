/*
 * Runs ParticleEmitter in a headless host and checks particle counts, motion, looks and
 * registration for drawing. Emitter creates each one on an inactive object, applies the test's
 * settings and then activates it, so playback starts with those settings. Tests then advance time
 * with StepSeconds and read the emitter's state, or draw it through RecordingWorldPainter. The
 * expected numbers follow from rate, duration, burst times and lifetimes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;

namespace Engine.Tests.Effects;

public class ParticleEmitterTests
{
    private readonly HeadlessHost _host = new();

    private ParticleEmitter Emitter(Action<ParticleEmitter> setUp)
    {
        var go = new GameObject("Puff");
        // Activating a configured object matters because a burst at time zero fires on enabling,
        // before any frame is stepped. The fixed seed makes random lifetimes and directions repeat
        // from run to run.
        go.SetActive(false);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.SetRandomSeed(1);
        setUp(emitter);
        go.SetActive(true);
        return emitter;
    }

    [Fact]
    public void A_burst_gives_its_particles_at_once_and_they_are_gone_after_their_lifetime()
    {
        var puff = Emitter(e =>
        {
            e.Duration = 0.5f;
            e.RateOverTime = 0f;
            // At 0.7 s all particles of the first burst are still alive, since the shortest life
            // is 0.8 s. At 1.3 s even the second burst is gone, as 0.25 + 1 = 1.25.
            e.StartLifetime = new FloatRange(0.8f, 1f);
            e.Bursts.Add(new ParticleBurst(0f, 20));
            e.Bursts.Add(new ParticleBurst(0.25f, 5));
        });

        Assert.True(puff.IsPlaying);
        Assert.Equal(20, puff.ParticleCount);
        _host.StepSeconds(0.3f);
        Assert.Equal(25, puff.ParticleCount);
        Assert.True(puff.IsPlaying);

        _host.StepSeconds(0.4f);
        // Emission ends with the 0.5 s duration, but the emitter counts as playing until its last
        // particle dies.
        Assert.False(puff.IsEmitting);
        Assert.True(puff.IsPlaying);

        _host.StepSeconds(0.6f);
        Assert.Equal(0, puff.ParticleCount);
        Assert.False(puff.IsPlaying);
    }

    [Fact]
    public void Continuous_emission_runs_for_the_duration_and_a_looping_emitter_keeps_going()
    {
        var once = Emitter(e =>
        {
            e.Duration = 1f;
            e.RateOverTime = 30f;
            // Longer than the simulated 2.5 s, so no particle dies and the counts equal what was
            // emitted.
            e.StartLifetime = 10f;
        });
        var looping = Emitter(e =>
        {
            e.Duration = 1f;
            e.Looping = true;
            e.RateOverTime = 0f;
            e.StartLifetime = 10f;
            e.Bursts.Add(new ParticleBurst(0f, 4));
        });

        _host.StepSeconds(2.5f);

        // 30 a second for one second gives 30; the range allows for rounding when frame times are
        // added up.
        Assert.InRange(once.ParticleCount, 29, 30);
        Assert.False(once.IsEmitting);
        // The burst repeats at 0, 1 and 2 s, so 3 × 4 = 12.
        Assert.Equal(12, looping.ParticleCount);
        Assert.True(looping.IsEmitting);

        looping.Stop();
        Assert.False(looping.IsPlaying);
        Assert.Equal(12, looping.ParticleCount);
        looping.Stop(clear: true);
        Assert.Equal(0, looping.ParticleCount);
    }

    [Fact]
    public void Emit_adds_particles_up_to_the_limit_even_when_stopped()
    {
        var sparks = Emitter(e =>
        {
            e.PlayOnEnable = false;
            e.MaxParticles = 50;
        });

        // Two calls ask for 60 particles; the second is cut short at the limit of 50.
        sparks.Emit(30);
        sparks.Emit(30);

        Assert.False(sparks.IsPlaying);
        Assert.Equal(50, sparks.ParticleCount);
    }

    [Fact]
    public void Particles_fly_from_the_cone_along_the_object_fall_with_gravity_and_change_over_life()
    {
        var fountain = Emitter(e =>
        {
            e.PlayOnEnable = false;
            e.Shape = EmitterShape.Cone;
            // Zero angle and radius leave a single starting point and direction, so the position
            // can be calculated exactly.
            e.ShapeAngle = 0f;
            e.ShapeRadius = 0f;
            e.StartSpeed = 10f;
            e.StartLifetime = 2f;
            e.StartSize = 1f;
            e.GravityModifier = 1f;
            e.SizeOverLifetime = new OverLifetime<float>(1f, 0f);
            e.ColorOverLifetime = new OverLifetime<Color>(Color.White, Color.Clear);
        });
        fountain.Transform.Position = new Vector3(0, 5, 0);
        // A quarter turn about Y points the object's forward axis along X, hence 10 units of X
        // after one second and none of Z.
        fountain.Transform.EulerAngles = new Vector3(0, 90, 0);

        fountain.Emit(1);
        // Short steps keep the stepped fall close to the formula ½gt² used below.
        _host.StepSeconds(1f, 0.01f);

        var p = fountain.Particles[0];
        Assert.Equal(10f, p.Position.X, 0.01f);
        Assert.Equal(0f, p.Position.Z, 0.01f);
        Assert.Equal(5f - 0.5f * ParticleEmitter.Gravity, p.Position.Y, 0.1f);

        var painter = new RecordingWorldPainter();
        painter.DrawAll(_host.Runtime.Services.Get<DrawRegistry>());
        var drawn = Assert.Single(painter.Billboards);
        // One second is half of the two-second life, so size 1 has shrunk to 0.5 and alpha is
        // halfway between White and Clear.
        Assert.Equal(0.5f, drawn.Size, 0.01f);
        Assert.Equal(0.5f, drawn.Color.A, 0.01f);
    }

    [Fact]
    public void An_emitter_is_drawn_while_enabled_and_restarts_when_its_object_is_shown_again()
    {
        var puff = Emitter(e =>
        {
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 3));
        });
        var registry = _host.Runtime.Services.Get<DrawRegistry>();
        Assert.Contains(puff, registry.WorldDrawables);

        puff.GameObject.SetActive(false);
        Assert.DoesNotContain(puff, registry.WorldDrawables);

        _host.StepSeconds(2f);
        puff.GameObject.SetActive(true);
        Assert.Contains(puff, registry.WorldDrawables);
        Assert.True(puff.IsPlaying);
        // Three and not six: the burst fires anew and particles from the first showing are not
        // added to it.
        Assert.Equal(3, puff.ParticleCount);
    }
}
