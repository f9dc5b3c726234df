/*
 * Follows an install's attribution from the SDK's answer to the stored identity, the reported
 * events and the choice of ad timing. Most tests start through QuorvelinManager.StartAttribution
 * with a desktop SDK holding a prepared answer, step the host, and then read the core's fields,
 * its preferences and the events sent. Others call the identity mapping or the hand-over from a
 * map directly. The SDK sits in a static property, so a test that starts attribution must set it
 * first.
 */
using System.Text.Json;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public class AttributionTests
{
    /// <summary>
    /// Builds a world with the given stored source, starts attribution and returns once 5.5 seconds
    /// have been stepped, so callers see the finished result. A null attribution stands for an SDK
    /// that has no answer, while its adid is still set.
    /// </summary>
    private static (EventsWorld World, DesktopAttributionSdk Sdk) Handed(AttributionAnswer? attribution, string storedSource = "")
    {
        var world = new EventsWorld();
        world.Core.source = storedSource;
        world.Remote.gameSettings.adjust_id = "adjust-app-token";
        var sdk = new DesktopAttributionSdk(attribution, adid: "sdk-device-1");
        // The property is static and outlives the test, so it is replaced before the start and not
        // left to what an earlier test put there.
        QuorvelinAdjust.Sdk = sdk;
        QuorvelinManager.StartAttribution();
        world.Host.StepSeconds(5.5f);
        return (world, sdk);
    }

    [Fact]
    public void A_new_network_is_stored_in_the_identity_and_its_keys_and_reported_with_its_raw_record()
    {
        var (world, sdk) = Handed(new AttributionAnswer
        {
            network = "NetA",
            campaign = "summer_tier1",
            creative = "cr1",
            adgroup = "ag1",
            trackerToken = "trk",
            trackerName = "NetA::summer",
            costType = "CPI",
            costAmount = 0.42,
            costCurrency = "EUR",
        });

        // The order matters: the conversion record goes out first and the ad timing is reported
        // after it.
        Assert.Equal(["attribution_start", "conversion_data", "ads_timing_config"], world.Names);
        Assert.Equal("adjust-app-token", world.Context("attribution_start"));
        Assert.Equal(new AttributionSdkStart("adjust-app-token", true, "device-id-7f3a", true, true), sdk.Started);
        Assert.Equal("1.4.0", sdk.GlobalCallbackParameters["app_version"]);
        // The ad group ends up in sourceAppId, the SDK's adid in externalDeviceId, and the tracker
        // is the token "trk", not the tracker name.
        Assert.Equal(("NetA", "summer_tier1", "cr1", "trk", "sdk-device-1", "ag1"),
            (world.Core.source, world.Core.campaign, world.Core.creative, world.Core.tracker, world.Core.externalDeviceId, world.Core.sourceAppId));
        Assert.Equal("NetA", world.Core.preferences.GetString(QuorvelinManager.SourceKey));
        Assert.Equal("sdk-device-1", world.Core.preferences.GetString(QuorvelinManager.ExternalDeviceIdKey));

        var raw = JsonDocument.Parse(world.Context("conversion_data")).RootElement;
        // Fields the answer left unset, such as clickLabel and fbInstallReferrer, are still
        // written, and the order of names is part of the check.
        Assert.Equal(["adid", "network", "adgroup", "campaign", "creative", "clickLabel", "trackerName", "trackerToken", "costType", "costAmount",
            "costCurrency", "fbInstallReferrer", "tryCount"], raw.EnumerateObject().Select(p => p.Name));
        Assert.Equal((0.42, "sdk-device-1", 0), (raw.GetProperty("costAmount").GetDouble(), raw.GetProperty("adid").GetString(), raw.GetProperty("tryCount").GetInt32()));
        // Later events carry the new identity.
        Assert.Equal("NetA", world.Record("ads_timing_config").GetProperty("source").GetString());
    }

    [Fact]
    public void The_same_network_as_stored_hands_nothing_over_and_no_attribution_logs_an_error()
    {
        // The stored source equals the answer's network, so the whole hand-over is skipped: the
        // campaign "new" is not taken and the ad timing keeps its "default" status.
        var (same, _) = Handed(new AttributionAnswer { network = "NetA", campaign = "new" }, storedSource: "NetA");
        Assert.Equal(["attribution_start"], same.Names);
        Assert.Equal("", same.Core.campaign);
        Assert.Equal("default", same.Remote.statusOfAdsTimeConfig);

        // With no attribution the stored source survives, and the failure shows only as an error
        // in the log.
        var (none, _) = Handed(null, storedSource: "NetB");
        Assert.Equal(["attribution_start"], none.Names);
        Assert.Equal("NetB", none.Core.source);
        Assert.True(none.Messages.Contains("[QuorvelinAdjust] The attribution SDK has no attribution", Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// A readable referrer replaces all three values together: with no ad group name in it, the
    /// creative becomes empty and does not fall back to "cre". The platform "unknown" turns into
    /// "fb_unknown", while "instagram" is kept as it is. An empty or broken referrer leaves the
    /// attribution's own values.
    /// </summary>
    [Theory]
    [InlineData("", "NetA", "camp", "cre")]
    [InlineData("{\"fb_install_referrer_publisher_platform\":\"unknown\",\"fb_install_referrer_campaign_group_name\":\"fbc\",\"fb_install_referrer_adgroup_name\":\"fba\"}",
        "fb_unknown", "fbc", "fba")]
    [InlineData("{\"fb_install_referrer_publisher_platform\":\"instagram\",\"fb_install_referrer_campaign_group_name\":\"fbc\"}", "instagram", "fbc", "")]
    [InlineData("{not json", "NetA", "camp", "cre")]
    public void A_social_install_referrer_supplies_source_campaign_and_creative(string referrer, string source, string campaign, string creative) =>
        Assert.Equal((source, campaign, creative),
            QuorvelinAdjust.IdentityOf(new AttributionAnswer { network = "NetA", campaign = "camp", creative = "cre", fbInstallReferrer = referrer }));

    [Fact]
    public void The_campaign_of_the_attribution_picks_the_ad_timing_even_when_the_referrer_named_another()
    {
        var world = new EventsWorld();
        // The two entries change different fields, so the result tells which was applied: "tier1"
        // sets between_interstitial to 77 and "fbc" would set after_start to 5. The campaign
        // "summer_TIER1" has to match "tier1" as a part of its name and regardless of case.
        world.Remote.adsConfig.additional_time_settings = new AdsAdditionalSettings
        {
            campaigns = [new Campaign { TimeData = new() { ["tier1"] = [new TimeData { between_interstitial = 77 }], ["fbc"] = [new TimeData { after_start = 5 }] } }],
        };
        world.Remote.gameSettings.adjust_id = "adjust-app-token";
        QuorvelinAdjust.Sdk = new DesktopAttributionSdk(new AttributionAnswer
        {
            network = "Facebook",
            campaign = "summer_TIER1",
            fbInstallReferrer = "{\"fb_install_referrer_publisher_platform\":\"facebook\",\"fb_install_referrer_campaign_group_name\":\"fbc\"}",
        });
        // Read before the start, because applying the "fbc" entry would change it.
        int afterStart = world.Remote.adsConfig.after_start;

        QuorvelinManager.StartAttribution();
        world.Host.StepSeconds(5.5f);

        // The identity keeps the referrer's campaign even though the timing was picked by the
        // attribution's.
        Assert.Equal("fbc", world.Core.campaign);
        Assert.Equal((77, afterStart), (world.Remote.adsConfig.between_interstitial, world.Remote.adsConfig.after_start));
        Assert.Equal("tier1", world.Context("ads_timing_config"));
    }

    /// <summary>
    /// Either media_source or af_status can supply the source. With neither key the source stays
    /// "stored", but the campaign is taken from the map in each case.
    /// </summary>
    [Theory]
    [InlineData("media_source", "organic", "organic")]
    [InlineData("af_status", "Non-organic", "Non-organic")]
    [InlineData("other", "x", "stored")]
    public void A_hand_over_from_a_map_reports_its_text_and_stores_its_source_and_campaign(string key, string value, string source)
    {
        var world = new EventsWorld(initialized: false);
        world.Core.source = "stored";

        // Handed over before the core is initialised, the data must wait: two frames bring no
        // event, and it arrives within two frames once the flag is set.
        QuorvelinManager.SendConversionData(new Dictionary<string, object> { [key] = value, ["campaign"] = "camp7" }, "{\"raw\":1}");
        world.Host.StepFrames(2);
        Assert.Empty(world.Events.Events);
        world.Core.initialized = true;
        world.Host.StepFrames(2);

        Assert.Equal("{\"raw\":1}", world.Context("conversion_data"));
        Assert.Equal((source, "camp7"), (world.Core.source, world.Core.campaign));
        Assert.Equal(source, world.Core.preferences.GetString(QuorvelinManager.SourceKey));
    }

    [Fact]
    public void An_attribution_without_a_cost_reports_a_cost_of_zero()
    {
        var (world, _) = Handed(new AttributionAnswer { network = "NetC" });

        // GetDouble throws on a JSON null or a string, so this also proves that the missing cost
        // is written as a number.
        Assert.Equal(0, JsonDocument.Parse(world.Context("conversion_data")).RootElement.GetProperty("costAmount").GetDouble());
    }

    [Fact]
    public void The_desktop_stand_in_answers_with_the_attribution_of_its_content_or_none()
    {
        var world = new EventsWorld();
        // Points content loading at the test output's Resources folder before the SDK is read,
        // since its answer is looked up in content.
        world.Runtime.Services.Set<Engine.Content.IContentLoader>(new Engine.Content.ContentLoader(Path.Combine(AppContext.BaseDirectory, "Resources"), world.Log));

        var sdk = Assert.IsType<DesktopAttributionSdk>(QuorvelinAdjust.Sdk);

        Assert.Null(sdk.GetAttribution());
        Assert.Equal("", sdk.GetAdid());
    }
}
