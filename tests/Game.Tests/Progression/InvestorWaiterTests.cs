/*
 * Tests the waiting logic of RewardInvestorManagerBase without the rest of the game. The
 * constructor wires a manager whose player position is a plain field, an ad service with a
 * settable flag, and an investor that counts his shows. Each test sets the cooldown, flag and
 * spawn points, calls Begin, and then steps the host to just before and just after the moment he
 * is due.
 */
using System.Numerics;
using AdsManagment;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Ui;
using RewardInvestorSystem;

namespace Game.Tests.Progression;

/// <summary>The investor waiter on game time: the cooldown, its halving after a watched ad, and where the investor appears.</summary>
public sealed class InvestorWaiterTests
{
    private sealed class Walker : InvestorBase
    {
        /// <summary>
        /// Counts appearances, so a repeated show is noticed even when IsBusy looks the same.
        /// </summary>
        public int Shows;
        protected override void OnShow() => Shows++;
    }

    private sealed class Waiter : RewardInvestorManagerBase
    {
        public Vector3 Player;
        public override Vector3 GetPlayerPosition() => Player;
    }

    private readonly HeadlessHost _host = new();
    private readonly FakeAds _ads = new();
    private readonly Waiter _waiter;
    private readonly Walker _investor;

    public InvestorWaiterTests()
    {
        _host.FrameTime = 0.1f;
        var container = new DiContainer();
        container.Bind<IAdsManager>().FromInstance(_ads);
        container.Build();
        _waiter = new GameObject("Waiter").AddComponent<Waiter>();
        // A position away from the origin and a 45 degree turn make the fallback placement
        // recognisable; spawn points use 135 degrees, so a copied rotation shows its source.
        _waiter.Transform.SetPositionAndRotation(new Vector3(-7, 0, -7), Engine.Core.Rotation.Euler(0, 45, 0));
        container.Inject(_waiter);
        _investor = new GameObject("Investor").AddComponent<Walker>();
        // He starts inactive, so he is not busy before the first cooldown ends.
        _investor.GameObject.SetActive(false);
        _waiter.investor = _investor;
    }

    private Transform Point(string name, Vector3 position)
    {
        var point = new GameObject(name).Transform;
        point.SetPositionAndRotation(position, Engine.Core.Rotation.Euler(0, 135, 0));
        _waiter.investorSpawnPoints.Add(point);
        return point;
    }

    /// <summary>
    /// Halving comes before the fraction is dropped: 45 s with an ad gives 22.5 and waits 22, while
    /// 45.9 s without one waits 45.
    /// </summary>
    [Theory]
    [InlineData(120f, false, 120)]
    [InlineData(120f, true, 60)]
    [InlineData(45f, true, 22)]
    [InlineData(45.9f, false, 45)]
    public void The_investor_comes_after_the_cooldown_in_whole_seconds_halved_once_an_ad_was_watched(float cooldown, bool watched, int seconds)
    {
        _waiter.cooldown = cooldown;
        _ads.HasWatchedAdThisSession = watched;
        _waiter.Begin();

        // The two steps check 0.3 s before and 0.3 s after the due moment, three frames each way.
        _host.StepSeconds(seconds - 0.3f);
        Assert.False(_investor.IsBusy);
        _host.StepSeconds(0.6f);
        Assert.True(_investor.IsBusy);
        Assert.Equal(1, _investor.Shows);

        // The next wait starts only once he has gone.
        _host.StepSeconds(seconds + 5f);
        Assert.Equal(1, _investor.Shows);
        _investor.Hide();
        // He counts as gone only after HideDuration. From then the checks fall 0.4 s before and
        // 0.6 s after the next due time.
        _host.StepSeconds(InvestorBase.HideDuration + 0.1f);
        Assert.False(_investor.IsBusy);
        _host.StepSeconds(seconds - 0.5f);
        Assert.Equal(1, _investor.Shows);
        _host.StepSeconds(1f);
        Assert.Equal(2, _investor.Shows);
    }

    [Fact]
    public void He_appears_at_the_spawn_point_nearest_the_player_the_first_listed_on_a_tie()
    {
        _waiter.cooldown = 1f;
        Point("far", new Vector3(40, 0, 0));
        // Both this point and the tied one lie 10 units from the player. The far point is listed
        // before them, so taking the first entry without measuring would fail.
        var first = Point("first", new Vector3(0, 0, 10));
        Point("tied", new Vector3(0, 0, -10));
        _waiter.Player = Vector3.Zero;
        _waiter.Begin();

        _host.StepSeconds(1.5f);

        Assert.True(_investor.IsBusy);
        Assert.Equal(first.Position, _investor.Transform.Position);
        Assert.Equal(first.Rotation, _investor.Transform.Rotation);
    }

    [Fact]
    public void Without_a_spawn_point_he_appears_at_the_manager_and_a_destroyed_manager_sends_nobody()
    {
        _waiter.cooldown = 1f;
        _waiter.Begin();
        _host.StepSeconds(1.5f);
        Assert.Equal((_waiter.Transform.Position, _waiter.Transform.Rotation), (_investor.Transform.Position, _investor.Transform.Rotation));

        _investor.Hide();
        // He is already leaving when the manager is destroyed, and 5 s is well beyond the 1 s
        // cooldown.
        GameObject.Destroy(_waiter.GameObject);
        _host.StepSeconds(5f);
        Assert.Equal(1, _investor.Shows);
    }
}
