using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace QuorvelinSpace;

/// <summary>
/// The record every analytics event travels as, whoever raises it. Its 24 keys are written in this order,
/// with the names as they stand here; numbers are written by the JSON writer, which never uses the player's culture.
/// </summary>
public sealed class QuorvelinSendEventJson
{
    public int level { get; set; }
    public int stage { get; set; }
    public string context { get; set; } = "";
    public string app_ver { get; set; } = "";
    public string device { get; set; } = "";
    public string device_id { get; set; } = "";
    public string device_idfa { get; set; } = "";
    public string device_os { get; set; } = "";
    public string source { get; set; } = "";
    public string campaign { get; set; } = "";
    public string creative { get; set; } = "";
    public string tracker { get; set; } = "";
    public string external_device_id { get; set; } = "";
    public string source_app_id { get; set; } = "";
    public string placement { get; set; } = "";
    public string ad_network { get; set; } = "";
    public string network_placement_id { get; set; } = "";
    public string init_app_ver { get; set; } = "";
    public int init_ts { get; set; }
    public string bundle_id { get; set; } = "";
    public int play_time { get; set; }
    public double revenue { get; set; }
    public string install_store { get; set; } = "";
    public bool batch_mode { get; set; }

    /// <summary>The longest context an event carries; a longer one is cut and marked.</summary>
    public const int MaxContextLength = 10000;

    /// <summary>
    /// The context as an event carries it: "" for none, the text itself up to <see cref="MaxContextLength"/>
    /// characters, else its first <see cref="MaxContextLength"/> characters and a marker saying it was cut.
    /// </summary>
    public static string LimitContext(string? context)
    {
        if (context is null) return "";
        if (context.Length <= MaxContextLength) return context;
        return string.Concat(context.AsSpan(0, MaxContextLength), CutMarker);
    }

    private static readonly string CutMarker = string.Format(CultureInfo.InvariantCulture, " [Max context length {0} chars reached]", MaxContextLength);

    /// <summary>The record as one JSON object, its keys in their order.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, EventJsonContext.Writer.QuorvelinSendEventJson);
}

/// <summary>The JSON writing of the event records, made at build time so an event costs no reflection.</summary>
[JsonSerializable(typeof(QuorvelinSendEventJson))]
internal sealed partial class EventJsonContext : JsonSerializerContext
{
    /// <summary>
    /// Writes quotes in a context as \" rather than \u0022, so the many contexts that are JSON themselves stay
    /// readable in the events file; the file is never embedded in a web page, where the stricter escaping matters.
    /// </summary>
    public static readonly EventJsonContext Writer = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
