/*
 * Checks the JSON text that QuorvelinSendEventJson.ToJson writes for one event, and the limit
 * LimitContext puts on its context string. The assertions look at the raw text as well as the
 * parsed document, because parsing would hide differences in number form and escaping. The tests
 * are independent of one another; the first switches the thread's culture and puts it back.
 */
using System.Globalization;
using System.Text.Json;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public class EventRecordTests
{
    /// <summary>
    /// EnumerateObject yields properties in document order, so comparing with this array fails on a
    /// moved key as well as on a missing or extra one.
    /// </summary>
    private static readonly string[] KeysInOrder =
    [
        "level", "stage", "context", "app_ver", "device", "device_id", "device_idfa", "device_os", "source", "campaign", "creative",
        "tracker", "external_device_id", "source_app_id", "placement", "ad_network", "network_placement_id", "init_app_ver", "init_ts",
        "bundle_id", "play_time", "revenue", "install_store", "batch_mode",
    ];

    [Fact]
    public void The_record_is_one_object_with_its_24_keys_in_their_order_and_numbers_in_the_invariant_form_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.5 as 0,5, which would break the JSON, so a culture-dependent
            // conversion shows up here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var json = new QuorvelinSendEventJson { level = 1234567, revenue = 0.5, init_ts = 1_700_000_000, batch_mode = true }.ToJson();

            using var document = JsonDocument.Parse(json);
            Assert.Equal(KeysInOrder, document.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Contains("\"level\":1234567,", json, StringComparison.Ordinal);
            Assert.Contains("\"revenue\":0.5,", json, StringComparison.Ordinal);
            Assert.Contains("\"batch_mode\":true}", json, StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Null and "" both give "". Up to 10000 characters the same string instance comes back; 10001
    /// characters give the first 10000 plus the marker, so the result is longer than the limit.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "")]
    [InlineData(9999, null)]
    [InlineData(10000, null)]
    [InlineData(10001, " [Max context length 10000 chars reached]")]
    [InlineData(25000, " [Max context length 10000 chars reached]")]
    public void A_context_past_10000_characters_is_cut_there_and_marked(int length, string? marker)
    {
        string? context = length < 0 ? null : new string('a', length);

        string limited = QuorvelinSendEventJson.LimitContext(context);

        if (marker is null) Assert.Same(context, limited);
        else if (length <= 0) Assert.Equal("", limited);
        else Assert.Equal(new string('a', 10000) + marker, limited);
    }

    [Fact]
    public void A_context_holding_json_keeps_its_quotes_readable_in_the_record()
    {
        var json = new QuorvelinSendEventJson { context = "{\"load_time\": \"3\"} <&>" }.ToJson();

        Assert.Contains("\"context\":\"{\\\"load_time\\\": \\\"3\\\"} <&>\"", json, StringComparison.Ordinal);
        Assert.Equal("{\"load_time\": \"3\"} <&>", JsonDocument.Parse(json).RootElement.GetProperty("context").GetString());
    }
}
