using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.UI;

namespace WorldUISystem;

/// <summary>What a waiting unit's bubble says it needs.</summary>
public enum BubbleIconType
{
    FullBank = 0,
    NeedWorker = 1,
    NeedService = 2,
}

/// <summary>One icon of <see cref="BubbleIcons"/>: the icon shown for a station kind and a need.</summary>
public sealed record BubbleIcon
{
    public StationType stationType { get; init; }
    public BubbleIconType BubbleIconType { get; init; }

    /// <summary>The image; in the asset file it is named, and the name is painted by <see cref="BubbleIconPainter"/>.</summary>
    [JsonConverter(typeof(BubbleSpriteConverter))]
    public Sprite? Icon { get; init; }
}

/// <summary>The icons of the waiting bubbles, the configuration asset "Configs/BubbleIcons".</summary>
public sealed class BubbleIcons
{
    public List<BubbleIcon> bubbleIcons { get; set; } = new();

    /// <summary>The icon of the first entry with both that station kind and that need; null when there is none.</summary>
    public Sprite? GetBubbleIcon(StationType stationType, BubbleIconType iconType)
    {
        foreach (var entry in bubbleIcons)
            if (entry.stationType == stationType && entry.BubbleIconType == iconType) return entry.Icon;
        return null;
    }
}

/// <summary>Reads an icon name of the asset file as the painted icon of that name (an unknown name gives none).</summary>
public sealed class BubbleSpriteConverter : JsonConverter<Sprite?>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.String ? BubbleIconPainter.Get(reader.GetString() ?? "") : null;

    public override void Write(Utf8JsonWriter writer, Sprite? value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Name);
    }
}
