/*
 * Boots the whole game with the ad network in test mode and uses it as a tester would, through the
 * hidden console and the buttons of the ad page. The constructor applies the test mode before
 * booting, since the network reads its payload as the game starts. The tests then wait until the
 * network is ready, and check the picture on screen, the money, the time scale and the callback of
 * a rewarded request.
 */
using Engine.Content;
using Engine.Hosting;
using Engine.Timing;
using Engine.UI;
using Game.Tests.Boot;
using Ravnix.DeveloperUtilities;
using Ravnix.QuorvelinExternals.CrossPromoAds;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.AdNetwork;

/// <summary>The running game in the ad network's test mode, on the payloads and pictures the build carries, driven from the QA console.</summary>
public sealed class AdNetworkTestModeTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly PointerDriver _finger;

    public AdNetworkTestModeTests()
    {
        AdNetworkTestMode.Apply(_run.Runtime, new ContentLoader(ContentLoader.DefaultRoot, _run.Log));
        _run.Boot();
        _finger = new PointerDriver(_run.Host);
        // The first frames of the game pass here, before a test touches the screen.
        _run.StepSeconds(2f);
    }

    public void Dispose() => _run.Dispose();

    private CrossPromoAdsManager.State Network => CrossPromoAdsManager.Of(_run.Runtime);

    /// <summary>
    /// The order is fixed: the long press brings up the login, the text goes straight into its
    /// field, and only then can the login and QA buttons be tapped.
    /// </summary>
    private void OpenConsole()
    {
        _finger.Hold("Hidden element", 5.2f);
        _run.Application!.Resolve<DeveloperPanel>().accessPanel!.passwordInputField!.Text = "7395";
        _finger.Tap("Login button");
        _finger.Tap("QA button");
    }

    private bool StepUntil(Func<bool> condition) => _run.Host.StepUntil(condition, 3000);

    [Fact]
    public void The_bundled_payload_turns_the_test_mode_on_and_the_banner_shows_its_pictures()
    {
        Assert.True(StepUntil(() => Network._bannerAdInitialized && Network._fullscreenAdInitialized), string.Join("\n", _run.Lines("[CrossPromoAds]")));
        Assert.True(CrossPromoAds.remoteData.testMode);
        OpenConsole();

        _finger.Tap(QAConsole.AdNetworkBannerText);
        Assert.True(StepUntil(() => _run.Runtime.Scenes.FindObject(WebViewPlayer.StoreButtonName) is not null));

        var picture = _run.Runtime.Scenes.FindObject(WebViewPlayer.StoreButtonName)!.GetComponent<Image>()!;
        Assert.NotNull(picture.Sprite);
        // The size is that of a bundled banner picture, so it shows that a real image was loaded
        // and not just that some sprite was set.
        Assert.Equal((640f, 100f), (picture.Sprite!.Size.X, picture.Sprite.Size.Y));

        // The same console button works as a switch: the first tap opened the strip, this one
        // closes it.
        _finger.Tap(QAConsole.AdNetworkBannerText);
        _run.Host.Step();
        Assert.Null(_run.Runtime.Scenes.FindObject(WebViewPlayer.ViewObjectName));
    }

    [Fact]
    public void A_rewarded_ad_from_the_console_freezes_the_game_and_pays_when_it_is_closed()
    {
        Assert.True(StepUntil(() => CrossPromoAds.IsRewardedAdAvailable("qa_console")));
        OpenConsole();
        var resources = _run.Application!.Resolve<ResourcesDataController>();
        // The reward is measured as a difference, so the test does not depend on how much money
        // the game starts with.
        double before = resources.GetCount(Resource.Money);

        _finger.Tap(QAConsole.AdNetworkRewardedText);
        Assert.True(StepUntil(() => _run.Runtime.Scenes.FindObject(WebViewPlayer.CloseButtonName) is not null));
        Assert.Equal(0f, Time.TimeScale);
        // Time spent on the open page must not pay anything; the money changes only after the
        // close button is tapped.
        _run.StepSeconds(3f);
        Assert.Equal(before, resources.GetCount(Resource.Money));

        _finger.Tap(WebViewPlayer.CloseButtonName);
        _run.Host.Step();

        Assert.Equal(before + QAConsole.AdNetworkReward, resources.GetCount(Resource.Money));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void In_test_mode_the_ads_controller_serves_the_games_rewarded_request_with_the_network_ad()
    {
        // The game's own request passes through the ads layer, so that layer must be up as well as
        // the network's ad.
        Assert.True(StepUntil(() => QuorvelinSpace.QuorvelinAds.adsSdkInitialized && CrossPromoAds.IsRewardedAdAvailable("rew_level_up_bonus")));
        var results = new List<bool>();

        Quorvelin.ShowRewarded("rew_level_up_bonus", results.Add);
        Assert.True(StepUntil(() => _run.Runtime.Scenes.FindObject(WebViewPlayer.CloseButtonName) is not null));
        // The type on the open page proves that the request made through Quorvelin was answered by
        // this network.
        Assert.Equal("rew", CrossPromoAdsManager.Instance!._crossPromoAdsFullscreen!._webViewPlayer!.Page!.Value("adType"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(results);

        _finger.Tap(WebViewPlayer.CloseButtonName);
        _run.Host.Step();

        Assert.Equal([true], results);
        Assert.Equal(1f, Time.TimeScale);
    }
}
