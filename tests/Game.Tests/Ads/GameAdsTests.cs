using AdsManagment;
using Game.Tests.Boot;
using QuorvelinSpace;

namespace Game.Tests.Ads;

public sealed class GameAdsTests
{
    [Fact]
    public void The_publisher_start_up_starts_the_ads_controller_on_the_test_ads_and_a_request_without_an_ad_fails_once()
    {
        using var run = new GameRun();
        run.Boot();
        var ads = QuorvelinAds.Of(run.Runtime);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!ads.started && DateTime.UtcNow < deadline)
        {
            run.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(ads.started, string.Join("\n", run.Messages.Entries.Select(e => e.Message)));
        var sdk = Assert.IsType<TestMediationSdk>(ads.Sdk);
        Assert.Same(ads.adsInstance!.GameObject, sdk.GameObject);
        Assert.Equal("[Ads]", sdk.GameObject.Name);
        Assert.True(sdk.IsInitialized);

        // The test run has no configuration with ad units (its version has no embedded copy), so nothing loads:
        // a request through the game's service fails at once, once, and shows nothing.
        int failed = 0;
        run.Application!.Resolve<IAdsManager>().ShowRewarded("rew_level_up_bonus", () => Assert.Fail("paid without an ad"), () => failed++);
        run.Host.StepFrames(5);
        Assert.Equal(1, failed);
        Assert.Null(sdk.Screen);
    }
}
