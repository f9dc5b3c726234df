using System.Text.Json;

namespace Ravnix.SaveLoadSystem;

/// <summary>An alternative format, not bound: the record's fields as JSON text, read back into the requested type.</summary>
public sealed class JsonDataFormatter : IDataFormatter
{
    public const string Extension = ".json";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public string FileExtension => Extension;

    public string Serialize(object data) => JsonSerializer.Serialize(data, data.GetType(), Options);

    public object? Deserialize(string? serializedData, Type type) =>
        string.IsNullOrEmpty(serializedData) ? null : JsonSerializer.Deserialize(serializedData, type, Options);
}
