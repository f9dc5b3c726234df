/*
 * Checks the JSON text that AdEventContexts builds for ad events, the revenue figure inside it,
 * and the switch text that TestAdsOptions reads. The object cases come from one shared ad whose
 * strings hold quotes, a backslash, a newline, a control character and outer spaces. Each result
 * is parsed back, so an escaping or trimming mistake shows up as a parse error or a changed value.
 * The functions are called directly, with no ads controller or host behind them.
 */
using System.Text.Json;
using QuorvelinSpace;

namespace Game.Tests.Ads;

public sealed class AdEventContextTests
{
    /// <summary>
    /// Expected literals in the tests depend on these numbers: revenue 0.0015 becomes "150", the
    /// waterfall latency 1234 is read back, and 300 is the second answer's latency.
    /// </summary>
    private static readonly AdInfo Tricky = new(
        "Net \"A\"\\B", " leading space", 0.0015, "unit\n1", "creative\u0001", "rew_profit_bonus ", AdFormat.Rewarded,
        new WaterfallInfo("Water \"fall\"", 1234, [new NetworkResponse("A", "AdLoaded", 200), new NetworkResponse("B", "FailedToLoad", 300, "NoFill", "No \"fill\"")]));

    /// <summary>
    /// The label in each row also selects extra checks in the test below, so renaming "error" or
    /// "banner clicked" here alone would silently skip them.
    /// </summary>
    public static TheoryData<string, string, string[]> Objects => new()
    {
        { "ad info", AdEventContexts.AdInfoObject("rew \"x\"", Tricky), ["placement", "network", "ad_unit_identifier", "network_placement", "creative_identifier", "ad_info_placement", "revenue_cpm"] },
        { "loaded", AdEventContexts.LoadedObject(Tricky), ["waterfall_info_name", "waterfall_info_latency", "network", "ad_unit_identifier", "network_placement", "creative_identifier", "ad_info_placement", "revenue_cpm"] },
        { "banner paid", AdEventContexts.BannerObject(Tricky, clicked: false), ["placement", "network", "ad_unit_identifier", "network_placement", "creative_identifier", "ad_info_placement", "revenue_cpm"] },
        { "banner clicked", AdEventContexts.BannerObject(Tricky, clicked: true), ["placement", "network", "ad_unit_identifier", "network_placement", "creative_identifier", "placement", "revenue_cpm"] },
        { "rewarded error", AdEventContexts.RewardedErrorObject(new AdErrorInfo("No \"fill\"", Tricky.Waterfall)), ["error_info", "waterfall_info_name", "waterfall_info_latency"] },
        { "error", AdEventContexts.ErrorObject(new AdErrorInfo("No \"fill\"", Tricky.Waterfall)), ["error_info", "waterfall_info_name", "waterfall_info_latency"] },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Every_context_object_is_valid_json_with_its_keys_in_order_and_values_kept_as_they_are(string kind, string json, string[] keys)
    {
        using var doc = JsonDocument.Parse(json);
        // EnumerateObject keeps document order and repeated names, which the clicked banner needs
        // because its object carries "placement" twice.
        var members = doc.RootElement.EnumerateObject().ToArray();
        Assert.True(keys.SequenceEqual(members.Select(m => m.Name)), kind + ": " + json);
        // The newline inside the ad unit must come out escaped, and the object must stay on one
        // line without indentation.
        Assert.DoesNotContain('\n', json);
        // Values keep their spaces and odd characters: they read back exactly.
        var values = members.Select(m => m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString() : m.Value.GetRawText()).ToArray();
        if (keys.Contains("network")) Assert.Contains("Net \"A\"\\B", values);
        if (keys.Contains("network_placement")) Assert.Contains(" leading space", values);
        if (keys.Contains("ad_unit_identifier")) Assert.Contains("unit\n1", values);
        // 0.0015 × 100 × 1000 = 150, written as a JSON string and not as a number.
        if (keys.Contains("revenue_cpm")) Assert.Equal("150", doc.RootElement.GetProperty("revenue_cpm").GetString());
        if (kind == "banner clicked") Assert.Equal(["banner", "rew_profit_bonus "], members.Where(m => m.Name == "placement").Select(m => m.Value.GetString()));
        // The two error objects have the same keys but differ in type: here the latency is a JSON
        // number, in the rewarded one it is a string.
        if (kind == "error") Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("waterfall_info_latency").ValueKind);
        if (kind == "rewarded error") Assert.Equal("1234", doc.RootElement.GetProperty("waterfall_info_latency").GetString());
    }

    [Fact]
    public void A_waterfall_lists_each_network_answer_in_order_with_empty_error_fields_for_a_success()
    {
        Assert.Equal("[]", AdEventContexts.WaterfallArray(WaterfallInfo.Empty));
        using var doc = JsonDocument.Parse(AdEventContexts.WaterfallArray(Tricky.Waterfall));
        var rows = doc.RootElement.EnumerateArray().ToArray();
        Assert.Equal(2, rows.Length);
        Assert.Equal(["network_name", "ad_load_state", "latency", "error_code", "error_message"], rows[0].EnumerateObject().Select(p => p.Name));
        // The first answer was built without error details. They must read back as empty strings,
        // since a JSON null would give null here and a missing key would throw.
        Assert.Equal(("", ""), (rows[0].GetProperty("error_code").GetString(), rows[0].GetProperty("error_message").GetString()));
        Assert.Equal(("NoFill", "No \"fill\"", "300"), (rows[1].GetProperty("error_code").GetString(), rows[1].GetProperty("error_message").GetString(), rows[1].GetProperty("latency").GetString()));
        using var networks = JsonDocument.Parse(AdEventContexts.NetworksArray([new MediatedNetwork("N\"1", "1.0", "2.0")]));
        Assert.Equal(["network", "AdapterVersion", "SdkVersion"], networks.RootElement[0].EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// The comparison is on exact text, so a floating-point tail in the product would fail the row.
    /// </summary>
    [Theory]
    [InlineData(0.0015, "150")]
    [InlineData(0d, "0")]
    [InlineData(0.00001, "1")]
    [InlineData(0.0123, "1230")]
    public void The_revenue_cpm_is_the_revenue_times_100_times_1000(double revenue, string cpm) => Assert.Equal(cpm, AdEventContexts.RevenueCpm(revenue));

    /// <summary>
    /// In the last row the NaN fill and the unknown word change nothing: fill stays 1 and the
    /// rewarded time 5, as in rows that do not name them.
    /// </summary>
    [Theory]
    [InlineData("nofill", 0d, false, 5f)]
    [InlineData("displayfail", 1d, true, 5f)]
    [InlineData("fill=0.25, rewarded=2", 0.25d, false, 2f)]
    [InlineData("fill=NaN,latency=-3,unknown", 1d, false, 5f)]
    public void The_test_ads_switches_read_from_the_environment_text(string switches, double fill, bool displayFails, float rewardedSeconds)
    {
        var options = new TestAdsOptions().Apply(switches);
        Assert.Equal((fill, displayFails, rewardedSeconds), (options.FillRate[AdFormat.Rewarded], options.ForceDisplayFailure, options.RewardedSeconds));
        // Matters for the row with latency=-3, which must not produce a negative load time.
        Assert.InRange(options.LoadSeconds[AdFormat.Rewarded], 0f, 600f);
    }
}
