/*
 * Boots the whole game and checks that its ads controller runs the test SDK on its own object, and
 * that one watched rewarded ad calls the success callback once and the failure callback never.
 */
using AdsManagment;
using Game.Tests.Boot;
using QuorvelinSpace;

namespace Game.Tests.Ads;

public sealed class GameAdsTests
{
    [Fact]
    public void In_the_running_game_the_controller_runs_the_test_ads_on_its_object_and_a_watched_ad_pays_once()
    {
        using var run = new GameRun();
        run.Boot();
        var ads = QuorvelinAds.Of(run.Runtime);
        Assert.True(ads.started);
        var sdk = Assert.IsType<TestMediationSdk>(ads.Sdk);
        Assert.Same(ads.adsInstance!.GameObject, sdk.GameObject);
        Assert.Equal("[Ads]", sdk.GameObject.Name);

        var service = run.Application!.Resolve<IAdsManager>();
        int paid = 0, failed = 0;
        service.ShowRewarded("rew_level_up_bonus", () => paid++, () => failed++);
        Assert.True(sdk.Screen!.IsOpen);
        // In a game run the ad ends by itself within five frames, with no tap.
        run.Host.StepFrames(5);
        Assert.Equal((1, 0), (paid, failed));
        Assert.False(sdk.Screen.IsOpen);
        Assert.True(service.HasWatchedAdThisSession);
        Assert.Single(run.Lines("AdsManager: rewarded placement rew_level_up_bonus watched"));
    }
}
