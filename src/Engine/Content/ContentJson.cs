/*
 * Sets the JSON rules that ContentLoader reads assets with. A file is first parsed into a document
 * under DocumentOptions, its root is checked for a type name, and the root is then deserialised
 * with Options, which calls ColorConverter for a Color value. The two sets of options must agree
 * on comments and trailing commas, since the first parse decides whether the text is accepted.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// How configuration assets are read: property names in any case, public fields as well as
/// properties, enums by name (or number), comments and trailing commas allowed, colours as
/// "#RRGGBB(AA)" or as an object of channels. JSON numbers are culture-free, so a config reads
/// the same on every machine.
/// </summary>
public static class ContentJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Converters = { new JsonStringEnumConverter(), new ColorConverter() },
        };
        // Fills in the default reflection-based resolver and locks the shared instance; a later
        // change to it throws InvalidOperationException.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    internal static JsonDocumentOptions DocumentOptions => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString()!;
                return Color.TryFromHex(text, out var c) ? c : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");
            }
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A colour is a \"#RRGGBB\" text or an object of r, g, b and a.");
            // Channels left out keep these values, so {"r": 1} reads as opaque red and {} as
            // opaque black; a channel given twice keeps its last value.
            float r = 0, g = 0, b = 0, a = 1;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                reader.Read();
                // A quoted number is refused here, because the options' number handling does not
                // reach a converter that reads the tokens itself.
                float v = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException($"Colour channel '{name}' is not a number.");
                switch (name.ToLowerInvariant())
                {
                    case "r": r = v; break;
                    case "g": g = v; break;
                    case "b": b = v; break;
                    case "a": a = v; break;
                    default: throw new JsonException($"A colour has no channel '{name}'.");
                }
            }
            return new Color(r, g, b, a);
        }

        /// <summary>
        /// Writes the raw floats rather than hex, so values are not rounded to bytes and the object
        /// branch of Read takes them back.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("r", value.R);
            writer.WriteNumber("g", value.G);
            writer.WriteNumber("b", value.B);
            writer.WriteNumber("a", value.A);
            writer.WriteEndObject();
        }
    }
}
