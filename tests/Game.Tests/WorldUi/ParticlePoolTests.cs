/*
 * Checks the particle pool: the instances it starts with, how it grows and reuses them, and how
 * long each one stays busy. Tests pick an instance by its place in the pool, play an effect
 * through the pool, move time on with the rig and then look at that instance. This relies on the
 * pool handing out the first idle instance of a kind.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Effects;
using ParticlesSystem;

namespace Game.Tests.WorldUi;

public sealed class ParticlePoolTests : IDisposable
{
    private readonly StageUiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A snapshot in pool order, so index 0 is the next one played while all are idle. Instances
    /// added later show up only in a new call.
    /// </summary>
    private ParticleObject[] OfKind(ParticleType kind) => _rig.Particles.Instances.Where(p => p.Type == kind).ToArray();

    /// <summary>
    /// Built from the enum, so a new kind is tested without being listed here; None has no effect
    /// to play.
    /// </summary>
    public static TheoryData<ParticleType> PlayedKinds => new(Enum.GetValues<ParticleType>().Where(k => k != ParticleType.None));

    [Theory]
    [MemberData(nameof(PlayedKinds))]
    public void Every_kind_starts_with_ten_idle_instances_and_plays_particles_where_it_is_asked(ParticleType kind)
    {
        var instances = OfKind(kind);
        Assert.Equal(ParticlePool.PrewarmCount, instances.Length);
        Assert.All(instances, p => Assert.False(p.IsBusy));
        Assert.All(instances, p => Assert.False(p.particleEffect!.GameObject.ActiveSelf));

        var at = new Vector3(3f, 0f, -2f);
        _rig.Particles.PlayParticle(at, kind);
        _rig.Seconds(0.1f);
        var played = instances[0];
        Assert.True(played.IsBusy);
        Assert.Equal(at, played.Transform.Position);
        var emitters = played.GetComponentsInChildren<ParticleEmitter>();
        // Busy alone is not enough: the emitters must have produced something within the first 0.1
        // s.
        Assert.True(emitters.Sum(e => e.ParticleCount) > 0, $"{kind} shows no particles");
        Assert.All(emitters.SelectMany(e => e.Particles.ToArray()), p => Assert.True(Vector3.Distance(p.Position, at) < 4f));
    }

    [Fact]
    public void Eleven_claims_in_one_frame_add_one_instance_and_all_are_free_after_the_effect()
    {
        // Ten instances are ready, so the eleventh claim finds none idle and the pool has to add
        // one.
        for (int i = 0; i < 11; i++) _rig.Particles.PlayParticle(Vector3.Zero, ParticleType.ClaimMoney);
        var claims = OfKind(ParticleType.ClaimMoney);
        Assert.Equal(11, claims.Length);
        Assert.All(claims, p => Assert.True(p.IsBusy));
        // The added instance goes to the end of the pool's list.
        Assert.Same(claims[^1], _rig.Particles.Instances[^1]);

        _rig.Seconds(claims[0].GetDuration + 0.05f);
        Assert.All(claims, p => Assert.False(p.IsBusy));
        Assert.All(claims, p => Assert.False(p.particleEffect!.GameObject.ActiveSelf));
        // With all of them idle again the first is reused, so the count stays at 11.
        _rig.Particles.PlayParticle(Vector3.Zero, ParticleType.ClaimMoney);
        Assert.Equal(11, OfKind(ParticleType.ClaimMoney).Length);
        Assert.True(claims[0].IsBusy);
    }

    [Fact]
    public void A_projectile_lands_on_its_target_and_calls_back_once_hidden_when_its_duration_has_passed()
    {
        var box = OfKind(ParticleType.ProjectileNewPurchase)[0];
        var origin = new Vector3(0f, 8.5f, 0f);
        var target = new Vector3(2f, 0f, 1f);
        var seen = new List<(bool Busy, bool Shown, Vector3 At, double Time)>();
        _rig.Particles.PlayProjectaile(ParticleType.ProjectileNewPurchase, origin, target, 12f,
            () => seen.Add((box.IsBusy, box.particleEffect!.GameObject.ActiveSelf, box.Transform.Position, _rig.Host.Runtime.Clock.ElapsedTime)));

        _rig.Seconds(box.GetDuration / 4f);
        Assert.True(box.Transform.Position.Y > origin.Y, "the box jumps up on its way");
        Assert.Empty(seen);
        // The remaining three quarters of the flight plus a small margin.
        _rig.Seconds(box.GetDuration * 3f / 4f + 0.05f);
        var call = Assert.Single(seen);
        Assert.False(call.Busy);
        Assert.False(call.Shown);
        Assert.True(Vector3.Distance(call.At, target) < 1e-3f);
    }

    [Fact]
    public void A_duration_given_to_a_play_stays_with_that_instance_for_later_plays()
    {
        var paint = OfKind(ParticleType.CarPaint)[0];
        _rig.Particles.PlayParticle(Vector3.Zero, ParticleType.CarPaint, 4f);
        _rig.Seconds(3.9f);
        Assert.True(paint.IsBusy);
        _rig.Seconds(0.2f);
        Assert.False(paint.IsBusy);

        // No duration is given this time, so the instance keeps the 4 s from before, while its
        // untouched neighbour still has 2.
        _rig.Particles.PlayParticle(Vector3.Zero, ParticleType.CarPaint);
        Assert.Equal(4f, paint.GetDuration);
        Assert.Equal(2f, OfKind(ParticleType.CarPaint)[1].GetDuration);
        // At 3.9 s an effect of 2 s would be long over, so the kept duration is really in use.
        _rig.Seconds(3.9f);
        Assert.True(paint.IsBusy);
    }

    [Fact]
    public void An_effect_waits_on_game_time_and_stands_still_while_the_game_is_paused()
    {
        _rig.Particles.PlayParticle(Vector3.Zero, ParticleType.PuffDriver);
        var puff = OfKind(ParticleType.PuffDriver)[0];
        // Five seconds of steps pass at a time scale of zero and must not count towards the
        // effect, which still has its whole duration to run.
        _rig.Host.Runtime.Clock.TimeScale = 0f;
        _rig.Seconds(5f);
        Assert.True(puff.IsBusy);
        _rig.Host.Runtime.Clock.TimeScale = 1f;
        _rig.Seconds(puff.GetDuration + 0.05f);
        Assert.False(puff.IsBusy);
    }
}
