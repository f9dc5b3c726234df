using System.Text;
using System.Text.Json;

namespace Ravnix.SaveLoadSystem;

/// <summary>The key-value preferences store: small values kept between runs, written when <see cref="Save"/> is called.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>Writes the values to their storage.</summary>
    void Save();
}

/// <summary>
/// Preferences kept as one JSON object in a file (or only in memory when no file is given). The file
/// is replaced in one step on <see cref="Save"/>; a file that cannot be parsed is kept aside as
/// ".corrupt" and the store starts empty.
/// </summary>
public sealed class JsonPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _filePath;

    public JsonPreferenceStore(string? filePath = null)
    {
        _filePath = filePath;
        if (filePath is not null && File.Exists(filePath)) Load(filePath);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save()
    {
        if (_filePath is null) return;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is int i) json.WriteNumber(key, i);
                else json.WriteString(key, (string)value);
            }
            json.WriteEndObject();
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(_filePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = _filePath + FileDataStreamer.TemporarySuffix;
        File.WriteAllBytes(temporary, buffer.ToArray());
        File.Move(temporary, _filePath, overwrite: true);
    }

    private void Load(string filePath)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(filePath, Encoding.UTF8));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int i)) _values[property.Name] = i;
                else if (property.Value.ValueKind == JsonValueKind.String) _values[property.Name] = property.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _values.Clear();
            File.Move(filePath, filePath + FileDataStreamer.KeptAsideSuffix, overwrite: true);
        }
    }
}
