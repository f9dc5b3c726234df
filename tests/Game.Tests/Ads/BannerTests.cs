/*
 * Checks when the controller creates, shows and hides its banner, and when the ad network's banner
 * stands in for it. The rig loads a banner in 1 s and refreshes every 10 s, so the steps of 12 s
 * and more take in at least one refresh. Results are read from the controller's flags, the SDK's
 * strip, the event names and the call counts of a fake network.
 */
using QuorvelinSpace;

namespace Game.Tests.Ads;

public sealed class BannerTests
{
    private static AdsRig Rig(Action<TestAdsOptions>? options = null, bool disabled = false) =>
        new(o =>
        {
            o.LoadSeconds[AdFormat.Banner] = 1f;
            o.BannerRefreshSeconds = 10f;
            options?.Invoke(o);
        }, new AdsRemoteValues { BannerId = "test-banner-unit", DisableBanner = disabled });

    [Fact]
    public void A_show_asked_before_the_banner_exists_is_kept_through_a_hide_and_carried_out_at_creation()
    {
        var rig = Rig();
        // While the publisher is not up no banner is created, so the show and the hide both reach
        // a controller that has none. The hide does not cancel the kept show.
        rig.PublisherUp = false;
        QuorvelinAds.ShowBanner();
        QuorvelinAds.HideBanner();
        rig.Seconds(2f);
        Assert.False(QuorvelinAds.bannerInitialized);
        rig.PublisherUp = true;
        rig.Seconds(2f);
        Assert.True(QuorvelinAds.bannerShowing);
        Assert.True(rig.Sdk.BannerStrip is { IsOpen: true, HasAd: true });
        // The show kept for creation runs inside it, before the routine reports the banner as set up.
        Assert.Equal(["banner_start", "banner_init"], rig.Names.Where(n => n is "banner_init" or "banner_start"));
        Assert.Contains("banner_paid", rig.Names);

        QuorvelinAds.HideBanner();
        Assert.False(rig.Sdk.BannerStrip!.IsOpen);
        Assert.Equal("banner_hide", rig.Names.Last());
    }

    [Fact]
    public void Switched_off_remotely_the_banner_is_created_but_never_shown_and_its_failures_bring_up_nothing()
    {
        var network = new InterstitialRulesTests.FakeAdNetwork();
        var rig = Rig(o => o.FillRate[AdFormat.Banner] = 0d, disabled: true);
        QuorvelinAds.AdNetwork = network;
        QuorvelinAds.ShowBanner();
        rig.Seconds(30f);
        Assert.True(QuorvelinAds.bannerInitialized);
        Assert.False(QuorvelinAds.bannerShowing);
        Assert.False(rig.Sdk.BannerStrip!.IsOpen);
        Assert.Equal(0, network.BannerShows);
        Assert.Contains("banner_not_loaded", rig.Names);
        Assert.DoesNotContain("banner_start", rig.Names);
    }

    [Fact]
    public void While_the_banner_fails_to_load_the_ad_network_stands_in_until_the_next_load()
    {
        var network = new InterstitialRulesTests.FakeAdNetwork();
        var rig = Rig(o => o.FillRate[AdFormat.Banner] = 0d);
        QuorvelinAds.AdNetwork = network;
        rig.Seconds(3f);
        // A failure while hidden changes nothing on screen.
        Assert.Equal(0, network.BannerShows);
        QuorvelinAds.ShowBanner();
        rig.Seconds(12f);
        Assert.True(QuorvelinAds.crossPromoBannerShowing);
        Assert.Equal(1, network.BannerShows);
        Assert.False(rig.Sdk.BannerStrip!.HasAd);

        rig.Options.FillRate[AdFormat.Banner] = 1d;
        rig.Seconds(12f);
        Assert.False(QuorvelinAds.crossPromoBannerShowing);
        Assert.Equal(1, network.BannerHides);
        Assert.True(rig.Sdk.BannerStrip.HasAd);
    }
}
