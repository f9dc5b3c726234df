using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace QuorvelinSpace;

/// <summary>
/// The context texts of the ads controller's events: single-line JSON objects and arrays, their keys in a fixed
/// order. Every value is written as a JSON string, escaped (quotes, backslashes, control characters), and otherwise
/// kept as it is, leading and trailing spaces too. The banner click's object carries the key "placement" twice
/// on purpose (first "banner", then the SDK's placement); JSON allows it, and readers that keep the last one
/// see the SDK's placement.
/// </summary>
public static class AdEventContexts
{
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The revenue of one impression in thousandths of a cent: revenue × 100 × 1000, as the shortest text that reads back the same.</summary>
    public static string RevenueCpm(double revenue) => (revenue * 100 * 1000).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The ad-info object of the closed, paid and clicked events.</summary>
    public static string AdInfoObject(string placement, AdInfo info) => Object([("placement", placement), .. AdMembers(info, "ad_info_placement")]);

    /// <summary>The object of a loaded ad: its waterfall's name and latency, then the ad.</summary>
    public static string LoadedObject(AdInfo info) => Object([
        ("waterfall_info_name", info.Waterfall.Name),
        ("waterfall_info_latency", info.Waterfall.LatencyMillis.ToString(CultureInfo.InvariantCulture)),
        .. AdMembers(info, "ad_info_placement")]);

    /// <summary>The banner's paid object; for the click the sixth key is "placement" again, with the SDK's placement.</summary>
    public static string BannerObject(AdInfo info, bool clicked) =>
        Object([("placement", "banner"), .. AdMembers(info, clicked ? "placement" : "ad_info_placement")]);

    // The ad's own members, in the order every ad object gives them; the SDK's placement under the key given.
    private static (string Key, string? Value)[] AdMembers(AdInfo info, string placementKey) =>
    [
        ("network", info.NetworkName),
        ("ad_unit_identifier", info.AdUnitIdentifier),
        ("network_placement", info.NetworkPlacement),
        ("creative_identifier", info.CreativeIdentifier),
        (placementKey, info.Placement),
        ("revenue_cpm", RevenueCpm(info.Revenue)),
    ];

    /// <summary>The error object of a failed interstitial or banner load, as a JSON writer gives it: the latency as a number.</summary>
    public static string ErrorObject(AdErrorInfo error)
    {
        var sb = new StringBuilder("{");
        sb.Append("\"error_info\":").Append(Quote(error.Message));
        sb.Append(",\"waterfall_info_name\":").Append(Quote(error.Waterfall.Name));
        sb.Append(",\"waterfall_info_latency\":").Append(error.Waterfall.LatencyMillis.ToString(CultureInfo.InvariantCulture));
        return sb.Append('}').ToString();
    }

    /// <summary>The error object of a failed rewarded load: the same keys, every value a string.</summary>
    public static string RewardedErrorObject(AdErrorInfo error) => Object(
        ("error_info", error.Message),
        ("waterfall_info_name", error.Waterfall.Name),
        ("waterfall_info_latency", error.Waterfall.LatencyMillis.ToString(CultureInfo.InvariantCulture)));

    /// <summary>One object per network response of the waterfall, in its order; "[]" for none.</summary>
    public static string WaterfallArray(WaterfallInfo waterfall) => Array(waterfall.Responses.Select(r => Object(
        ("network_name", r.NetworkName),
        ("ad_load_state", r.LoadState),
        ("latency", r.LatencyMillis.ToString(CultureInfo.InvariantCulture)),
        ("error_code", r.ErrorCode ?? ""),
        ("error_message", r.ErrorMessage ?? ""))));

    /// <summary>One object per mediated network the SDK has.</summary>
    public static string NetworksArray(IEnumerable<MediatedNetwork> networks) => Array(networks.Select(n => Object(
        ("network", n.Name),
        ("AdapterVersion", n.AdapterVersion),
        ("SdkVersion", n.SdkVersion))));

    /// <summary>A JSON string of <paramref name="value"/>: quoted, with quotes, backslashes and control characters escaped.</summary>
    public static string Quote(string? value) => JsonSerializer.Serialize(value ?? "", Json);

    private static string Object(params (string Key, string? Value)[] members)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < members.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Quote(members[i].Key)).Append(':').Append(Quote(members[i].Value));
        }
        return sb.Append('}').ToString();
    }

    private static string Array(IEnumerable<string> items) => "[" + string.Join(",", items) + "]";
}
