using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The key-value preferences store: ints, floats and strings by key, kept in memory and written to
/// a JSON file by <see cref="Save"/>. A key holds one value of one kind; reading it as another kind
/// gives the default. The file is written to a temporary file beside it and then moved over it, so
/// a crash or a kill during a save leaves either the old file or the new one, never half of one.
/// Reading is forgiving: a value of the wrong kind, out of its kind's range, null or not UTF-8 is left out (so its
/// read gives the default), a byte-order mark is skipped, and only a file that is not a JSON object at
/// all (or is larger than <see cref="DurableFile.MaxReadBytes"/>) is kept aside, under a name that no
/// earlier kept file has, and the store starts empty. Thread-safe.
/// <code>
/// { "ints": { "RatePopupShown": 1 }, "floats": { "SoundVolume": 0.8 }, "strings": { "exit_time": "..." } }
/// </code>
/// </summary>
public sealed class PreferencesStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private readonly StorageStatus? _status;
    private bool _dirty;

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, reading what it holds (a missing file is an
    /// empty store). Failed and successful saves are reported to <paramref name="status"/>.
    /// </summary>
    public PreferencesStore(string filePath, Logger? log = null, StorageStatus? status = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _status = status;
        Read();
    }

    private PreferencesStore()
    {
        FilePath = "";
    }

    /// <summary>A store that is never written anywhere: for tests and for code that runs before the game's own store exists.</summary>
    public static PreferencesStore InMemory() => new();

    /// <summary>The file the store is kept in; empty for an in-memory store.</summary>

    public string FilePath { get; }

    public bool IsInMemory => FilePath.Length == 0;

    /// <summary>The file a save writes before it is moved over <see cref="FilePath"/>.</summary>
    public string TemporaryFilePath => FilePath + DurableFile.TemporarySuffix;

    /// <summary>True when something changed since the last save.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Runs between writing the temporary file and moving it into place; tests stop a save there.</summary>
    internal Action? BeforeReplace { get; set; }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    /// <summary>The int stored under <paramref name="key"/> when it lies within <paramref name="min"/> to <paramref name="max"/>, else the default.</summary>
    public int GetInt(string key, int defaultValue, int min, int max) => Get(key, defaultValue) is var v && v >= min && v <= max ? v : defaultValue;

    /// <summary>The float stored under <paramref name="key"/> when it is a number within <paramref name="min"/> to <paramref name="max"/>, else the default.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max) => Get(key, defaultValue) is var v && v >= min && v <= max ? v : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the store to its file if anything changed. False (and logged) when the disk refused; the changes stay unsaved.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            if (IsInMemory)
            {
                _dirty = false;
                return true;
            }
            try
            {
                DurableFile.Replace(FilePath, Write, BeforeReplace);
                _dirty = false;
            }
            catch (Exception e) when (DurableFile.IsFileError(e))
            {
                _log?.Error($"Preferences: could not save to '{FilePath}': {e.Message}");
                _status?.ReportFailure(FilePath, StorageStatus.ReasonOf(e));
                return false;
            }
        }
        _status?.ReportSuccess(FilePath);
        return true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    private void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        var keys = _values.Keys.Order(StringComparer.Ordinal).ToArray();
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var k in keys)
            if (_values[k] is int i) w.WriteNumber(k, i);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var k in keys)
        {
            if (_values[k] is not float f) continue;
            // JSON has no NaN or infinity; those go as text and read back the same.
            if (float.IsFinite(f)) w.WriteNumber(k, f);
            else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var k in keys)
            if (_values[k] is string s) w.WriteString(k, s);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Read()
    {
        // A temporary file left behind was cut off before it was moved into place: the real file
        // still holds the last complete save, and the half-written one is no use to anyone.
        TryDelete(TemporaryFilePath);
        string? unreadable;
        try
        {
            unreadable = File.Exists(FilePath) ? ReadValues() : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            unreadable = e.Message;
        }
        if (unreadable is null) return;

        // Keep the unreadable file for whoever wants to look at it, and start empty.
        _values.Clear();
        try
        {
            var aside = DurableFile.KeepAside(FilePath);
            _log?.Error($"Preferences: '{FilePath}' is unreadable ({unreadable}); starting empty, the file is kept as '{aside}'.");
        }
        catch (Exception e) when (DurableFile.IsFileError(e))
        {
            _log?.Error($"Preferences: '{FilePath}' is unreadable ({unreadable}) and cannot be kept aside ({e.Message}); starting empty.");
            _status?.ReportFailure(FilePath, StorageStatus.ReasonOf(e));
        }
    }

    /// <summary>Reads the file's values; returns why the file as a whole is unusable, or null when it was read.</summary>
    private string? ReadValues()
    {
        if (DurableFile.IsTooLarge(FilePath)) return "larger than " + (DurableFile.MaxReadBytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB";
        ReadOnlyMemory<byte> bytes = File.ReadAllBytes(FilePath);
        if (bytes.Span.StartsWith(Utf8Mark)) bytes = bytes[Utf8Mark.Length..];
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
        int skipped = 0;
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object || Text(() => section.Name) is not { } sectionName)
            {
                skipped++;
                continue;
            }
            foreach (var p in section.Value.EnumerateObject())
            {
                if (Text(() => p.Name) is { } key && ReadValue(sectionName, p.Value) is { } value) _values[key] = value;
                else skipped++;
            }
        }
        if (skipped > 0) _log?.Warning($"Preferences: '{FilePath}' holds {skipped.ToString(CultureInfo.InvariantCulture)} values of the wrong kind or that cannot be read; they read as their defaults.");
        return null;
    }

    /// <summary>A stored value of the kind its section names, or null when it is of another kind or out of that kind's range.</summary>
    private static object? ReadValue(string section, JsonElement value) => (section, value.ValueKind) switch
    {
        ("ints", JsonValueKind.Number) => value.TryGetInt32(out int i) ? i : null,
        ("floats", JsonValueKind.Number) => value.TryGetSingle(out float f) && float.IsFinite(f) ? f : null,
        ("floats", JsonValueKind.String) => float.TryParse(Text(value), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : null,
        ("strings", JsonValueKind.String) => Text(value),
        _ => null,
    };

    /// <summary>A JSON string's text; null when its bytes are not UTF-8 (the parser checks the structure, not a string's bytes).</summary>
    private static string? Text(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A property name read from the file; null when its bytes are not UTF-8.</summary>
    private static string? Text(Func<string> name)
    {
        try
        {
            return name();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
