/*
 * Tests the interstitial that opens by itself after a stretch of play, announced by a countdown
 * window. TimedWorld adds that window and its timer to a ScreenWorld, whose fake ads record each
 * placement requested. The tests step the headless host and follow the timer's phase from the gate
 * through the first wait to the repeated checks, changing the rating preference, the time scale or
 * the ad's availability on the way.
 */
using AdsManagment;
using Engine.Scenes;
using Engine.Storage;
using QuorvelinSpace;
using Ravnix.Boot;
using Ravnix.Features.RatePopup;
using Ravnix.UI;

namespace Game.Tests.Ui;

public sealed class TimedInterstitialTests
{
    private sealed class TimedWorld : IDisposable
    {
        /// <summary>
        /// The defaults let the gate open at once; a test closes it by changing one of them.
        /// </summary>
        public TimedWorld(int needLevel = 1, bool ratingShown = true, bool noAds = false)
        {
            Screen = new ScreenWorld();
            // A static flag that outlives a world, so each world sets it, even to false.
            QuorvelinManager.noAds = noAds;
            var root = new GameObject("Timed ad");
            // Kept inactive until the window is registered, the level set and the injection done,
            // so the timer starts with all of it in place.
            root.SetActive(false);
            Window = UiRoom.Window<InterstitialOverTimeUI>(root, w => w.Build());
            Screen.Menu.uiPanels.Add(Window);
            Timed = new GameObject("InterstitialOverTime", root.Transform).AddComponent<InterstitialOverTime>();
            Timed.needLevel = needLevel;
            if (ratingShown) RatingShown();
            Screen.Container.InjectGameObject(root);
            root.SetActive(true);
            Host.Step();
        }

        public ScreenWorld Screen { get; }
        public InterstitialOverTimeUI Window { get; }
        public InterstitialOverTime Timed { get; }
        public FakeAds Ads => Screen.Ads;
        public Engine.Hosting.HeadlessHost Host => Screen.Host;
        public string Countdown => Window.countdownTimer!.Content;

        /// <summary>
        /// Writes the preference directly, so a test can open the gate before the timer starts or
        /// in the middle of a run.
        /// </summary>
        public void RatingShown() => Host.Runtime.Services.Find<PreferencesStore>()!.SetInt(RatePopupController.RatePopupShownKey, 1);

        public void Dispose() => Screen.Dispose();
    }

    /// <summary>
    /// An ad is available and 120 s far outlast the first wait and the countdown, so the one closed
    /// condition in each row is what holds the timer at its gate.
    /// </summary>
    [Theory]
    [InlineData("level below the gate", 2, true, false)]
    [InlineData("rating prompt not shown yet", 1, false, false)]
    [InlineData("a player without ads", 1, true, true)]
    public void Nothing_is_counted_down_until_the_level_the_rating_prompt_and_ads_allow_it(string @case, int needLevel, bool ratingShown, bool noAds)
    {
        using var world = new TimedWorld(needLevel, ratingShown, noAds);
        world.Ads.InterstitialAvailable = true;
        world.Host.StepSeconds(120f);
        Assert.True(TimedAdPhase.Gate == world.Timed.Phase, @case);
        Assert.False(world.Window.IsShowed);
        Assert.Empty(world.Ads.Interstitials);
    }

    [Fact]
    public void After_45_s_of_play_each_allowed_attempt_counts_five_seconds_down_then_shows_the_ad_and_waits_two_seconds()
    {
        using var world = new TimedWorld(ratingShown: false);
        world.Ads.InterstitialAvailable = true;
        world.Host.StepSeconds(10f);
        world.RatingShown();
        // Just over a second is enough for the timer to notice the preference; the 10 s spent at
        // the gate do not count towards the 45.
        world.Host.StepSeconds(1.1f);
        Assert.Equal(TimedAdPhase.FirstWait, world.Timed.Phase);

        // The 45 s are game time: they stand still while the time scale is 0.
        world.Host.Runtime.Clock.TimeScale = 0f;
        world.Host.StepSeconds(100f);
        Assert.Equal(TimedAdPhase.FirstWait, world.Timed.Phase);
        world.Host.Runtime.Clock.TimeScale = 1f;
        // At 60 frames a second, the window has to open between 44.5 and 45.5 s after time
        // resumes.
        world.Host.StepSeconds(44.5f);
        Assert.False(world.Window.IsShowed);
        Assert.True(world.Host.StepUntil(() => world.Window.IsShowed, 60));

        // The window always says how long is left: 5 on its first frame, then whole seconds down to 0.
        var seen = new List<string> { world.Countdown };
        // A text is added when it differs from the last one, so the many frames of one second give
        // one entry.
        while (world.Window.IsShowed && seen.Count < 1000)
        {
            world.Host.Step();
            if (world.Window.IsShowed && seen[^1] != world.Countdown) seen.Add(world.Countdown);
        }
        Assert.Equal(["ad in 5...", "ad in 4...", "ad in 3...", "ad in 2...", "ad in 1...", "ad in 0..."], seen);
        Assert.Equal([QuorvelinConfig.INT_TIMER], world.Ads.Interstitials);

        // At least 2 s before the next check opens the window again.
        double closed = world.Host.Runtime.Clock.RealtimeSinceStartup;
        Assert.True(world.Host.StepUntil(() => world.Window.IsShowed, 10 * 60));
        // The upper bound leaves about a second beyond the two-second pause for the next check to
        // come round.
        Assert.InRange(world.Host.Runtime.Clock.RealtimeSinceStartup - closed, 2d, 3.1d);
    }

    [Fact]
    public void An_interstitial_that_goes_away_during_the_countdown_closes_the_window_with_no_ad_and_checking_goes_on()
    {
        using var world = new TimedWorld();
        world.Ads.InterstitialAvailable = true;
        // 47 s fall inside the countdown, which starts soon after 45 s and lasts five; the 6 s
        // stepped below outlast what remains of it.
        world.Host.StepSeconds(47f);
        Assert.True(world.Window.IsShowed);
        world.Ads.InterstitialAvailable = false;
        world.Host.StepSeconds(6f);
        Assert.False(world.Window.IsShowed);
        Assert.Empty(world.Ads.Interstitials);
        world.Host.StepSeconds(30f);
        Assert.Equal(TimedAdPhase.Check, world.Timed.Phase);
        Assert.False(world.Window.IsShowed);
        world.Ads.InterstitialAvailable = true;
        // The window is back within 120 frames, or 2 s, so a cancelled countdown does not bring
        // the 45 s wait again.
        Assert.True(world.Host.StepUntil(() => world.Window.IsShowed, 2 * 60));
    }
}
