using AdsManagment;
using Engine.DI;
using Engine.Scenes;
using Game.Tests.Economy;
using Ravnix.UI;

namespace Game.Tests.Ui;

/// <summary>
/// The scheduler of the timed offers on the headless host's clock, which moves only as the test steps it:
/// when offers open, what holds the countdowns, the level gate, the watched-ad halving, a blocking window,
/// a stopped time scale, and Stop and Play.
/// </summary>
public sealed class RewardPopUpSchedulerTests
{
    /// <summary>An offer whose agreement the test sets; it opens and closes as a window does.</summary>
    private sealed class TestOffer : RewardPopUp
    {
        public bool Agrees = true;

        public override bool CanShow => Agrees;
    }

    private sealed class TestWindow : BaseUIBehaviour
    {
    }

    private sealed class World : IDisposable
    {
        public World(params (int Cooldown, int NeedLevel)[] offers)
        {
            Economy = new EconomyWorld().Start();
            // A frame of an exact binary fraction, so whole seconds of game time fall on frames.
            Host.FrameTime = 0.125f;
            var root = new GameObject("Offers");
            Scheduler = root.AddComponent<RewardPopUpManager>();
            foreach (var (cooldown, needLevel) in offers)
            {
                var offer = new GameObject("Offer " + Offers.Count, root.Transform).AddComponent<TestOffer>();
                offer.HideInstant();
                Offers.Add(offer);
                Scheduler.rewardPanels.Add(new RewardPanel { Cooldown = cooldown, NeedLevel = needLevel, panel = offer });
            }
            Blocker = new GameObject("Blocking window", root.Transform).AddComponent<TestWindow>();
            Blocker.HideInstant();
            Scheduler.blockerPanels.Add(Blocker);
            var container = Economy.Container.CreateChild();
            container.Bind<IAdsManager>().FromInstance(Ads);
            container.Build();
            container.InjectGameObject(root);
            Scheduler.OnPanelShowed += () => Opened.Add((Offers.FindIndex(o => o.IsShowed), Now));
            Progress.CurrentLevel = 3;
        }

        public EconomyWorld Economy { get; }
        public Engine.Hosting.HeadlessHost Host => Economy.Host;
        public GameProgressController Progress => Economy.Progress;
        public RewardPopUpManager Scheduler { get; }
        public List<TestOffer> Offers { get; } = new();
        public TestWindow Blocker { get; }
        public FakeAds Ads { get; } = new();

        /// <summary>Which offer opened, at which second of game time since the scheduler was played.</summary>
        public List<(int Offer, double At)> Opened { get; } = new();

        private double _playedAt;

        public double Now => Host.Runtime.Clock.ElapsedTime - _playedAt;

        public void Play()
        {
            _playedAt = Host.Runtime.Clock.ElapsedTime;
            Scheduler.Play();
        }

        public void Run(float seconds) => Host.StepSeconds(seconds);

        /// <summary>Steps until an offer opens, for at most <paramref name="seconds"/>; the offer opened, or -1.</summary>
        public int RunUntilOpen(float seconds)
        {
            int before = Opened.Count;
            Host.StepUntil(() => Opened.Count > before, (int)(seconds / Host.FrameTime) + 1);
            return Opened.Count > before ? Opened[^1].Offer : -1;
        }

        public void Dispose() => Economy.Dispose();
    }

    [Theory]
    [InlineData(false, 60 + 30 + 60)]
    [InlineData(true, 60 + 30 + 30)]
    public void An_offer_opens_after_its_cooldown_in_ticks_and_again_after_the_rest_and_its_delay_halved_once_an_ad_was_watched(bool watched, int second)
    {
        using var world = new World((60, 3));
        world.Play();

        Assert.Equal(0, world.RunUntilOpen(70));
        Assert.InRange(world.Opened[0].At, 59.9, 60.3);
        world.Ads.HasWatchedAdThisSession = watched;
        // Held open for 20 s: neither the rest nor the countdown runs meanwhile.
        world.Run(20);
        world.Offers[0].Hide();
        double closedAt = world.Now;

        Assert.Equal(0, world.RunUntilOpen(200));
        Assert.InRange(world.Opened[1].At - closedAt, second - 60 - 0.2, second - 60 + 1.3);
    }

    [Fact]
    public void Below_its_level_an_offer_is_not_counted_down_and_reaching_the_level_counts_on_from_where_it_stood()
    {
        using var world = new World((10, 3), (10, 4));
        world.Play();
        world.Run(5.05f);
        world.Progress.CurrentLevel = 2;
        Assert.Equal(-1, world.RunUntilOpen(30));

        world.Progress.CurrentLevel = 3;
        double raised = world.Now;
        Assert.Equal(0, world.RunUntilOpen(10));
        // Five ticks were left of the first offer's ten; the second, gated at level 4, never moved.
        Assert.InRange(world.Opened[0].At - raised, 3.9, 5.2);
        world.Offers[0].Hide();
        Assert.Equal(0, world.RunUntilOpen(60));
    }

    [Fact]
    public void An_offer_due_while_a_blocking_window_is_shown_opens_in_the_first_pass_after_it_closed_and_none_opens_over_another()
    {
        using var world = new World((10, 3), (12, 3));
        world.Play();
        world.Run(9.5f);
        world.Blocker.Show();
        Assert.Equal(-1, world.RunUntilOpen(30));
        world.Blocker.Hide();
        double closed = world.Now;

        Assert.Equal(0, world.RunUntilOpen(3));
        Assert.InRange(world.Opened[0].At - closed, 0, 0.3);
        // The second offer was held as well while the first was open.
        world.Run(40);
        Assert.Single(world.Opened);
        Assert.False(world.Offers[1].IsShowed);
    }

    [Fact]
    public void An_offer_that_does_not_agree_keeps_counting_below_zero_and_opens_in_the_first_pass_it_agrees()
    {
        using var world = new World((10, 3));
        world.Offers[0].Agrees = false;
        world.Play();
        Assert.Equal(-1, world.RunUntilOpen(30));
        Assert.InRange(world.Scheduler.rewardPanels[0].CurrentDelay, -21, -19);

        world.Offers[0].Agrees = true;
        double agreed = world.Now;
        Assert.Equal(0, world.RunUntilOpen(3));
        Assert.InRange(world.Opened[0].At - agreed, 0, 1.2);
    }

    [Fact]
    public void With_the_time_scale_at_zero_nothing_is_counted()
    {
        using var world = new World((10, 3));
        world.Play();
        world.Run(5);
        world.Host.Runtime.Clock.TimeScale = 0f;
        world.Run(30);
        Assert.Empty(world.Opened);
        Assert.InRange(world.Scheduler.rewardPanels[0].CurrentDelay, 5, 6);

        world.Host.Runtime.Clock.TimeScale = 1f;
        Assert.Equal(0, world.RunUntilOpen(7));
    }

    [Fact]
    public void Stop_leaves_an_open_offer_open_and_Play_starts_every_countdown_again_from_its_full_cooldown()
    {
        using var world = new World((10, 3), (30, 3));
        world.Play();
        Assert.Equal(0, world.RunUntilOpen(15));
        world.Scheduler.Stop();
        Assert.False(world.Scheduler.IsPlaying);
        world.Run(60);
        Assert.True(world.Offers[0].IsShowed);
        Assert.Single(world.Opened);

        world.Offers[0].Hide();
        world.Offers[0].Agrees = false;
        world.Play();
        world.Run(25);
        Assert.InRange(world.Scheduler.rewardPanels[1].CurrentDelay, 5, 6);
        // Played twice, one loop counts: a second Play replaces the first.
        world.Play();
        world.Run(5.05f);
        Assert.Equal(25, world.Scheduler.rewardPanels[1].CurrentDelay);
    }
}
