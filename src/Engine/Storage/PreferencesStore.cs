using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The key-value preferences store: ints, floats and strings by key, kept in memory and written to
/// a JSON file by <see cref="Save"/>. A key holds one value of one kind; reading it as another kind
/// gives the default. The file is written to a temporary file beside it and then moved over it, so
/// a crash or a kill during a save leaves either the old file or the new one, never half of one.
/// Thread-safe.
/// <code>
/// { "ints": { "RatePopupShown": 1 }, "floats": { "SoundVolume": 0.8 }, "strings": { "exit_time": "..." } }
/// </code>
/// </summary>
public sealed class PreferencesStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading what it holds (a missing file is an empty store).</summary>
    public PreferencesStore(string filePath, Logger? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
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
    public string TemporaryFilePath => FilePath + ".tmp";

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
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using (var stream = new FileStream(TemporaryFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    Write(stream);
                    stream.Flush(flushToDisk: true);
                }
                BeforeReplace?.Invoke();
                File.Move(TemporaryFilePath, FilePath, overwrite: true);
                _dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Error($"Preferences: could not save to '{FilePath}': {e.Message}");
                return false;
            }
        }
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
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement;
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    _values[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject())
                    _values[p.Name] = p.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                        : p.Value.GetSingle();
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject())
                    _values[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for whoever wants to look at it, and start empty.
            _values.Clear();
            var aside = FilePath + ".corrupt";
            _log?.Error($"Preferences: '{FilePath}' is unreadable ({e.Message}); starting empty, the file is kept as '{aside}'.");
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
