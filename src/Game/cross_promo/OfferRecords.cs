using System.Text.Json;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals;

/// <summary>
/// The reading and writing the two offers share: their payloads, JSON object texts inside the remote
/// configuration whose keys are the field names letter for letter, and their save records, each a file of its own.
/// </summary>
public static class OfferRecords
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The payload in <paramref name="text"/>, or null when the text is missing, empty or not a JSON object.</summary>
    public static T? ParsePayload<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            return document.RootElement.Deserialize<T>(Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The record in <paramref name="path"/>: a new one when the file does not exist, null (with
    /// <paramref name="invalidMessage"/> in the error log) when it cannot be read or parsed. The file is left as it is.
    /// </summary>
    public static T? Load<T>(string path, Logger log, string invalidMessage) where T : class, new()
    {
        if (path.Length == 0 || !File.Exists(path)) return new T();
        try
        {
            var record = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json);
            if (record is not null) return record;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
        log.Error(invalidMessage);
        return null;
    }

    /// <summary>Writes the whole record as compact JSON; a failure is logged and the record stays in memory only.</summary>
    public static void Save<T>(string path, T record, Logger log)
    {
        if (path.Length == 0) return;
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(record, Json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error("Setting save exception: " + e.Message);
        }
    }

    /// <summary>The full path of <paramref name="fileName"/> in the persistent data folder ("" when the run has none).</summary>
    public static string SaveFilePath(string fileName)
    {
        var runtime = EngineRuntime.Current;
        var folder = QuorvelinManager.Of(runtime).persistentDataPath;
        if (folder.Length == 0 && runtime.Services.Find<AppPaths>() is { } paths) folder = paths.PersistentDataPath;
        return folder.Length == 0 ? "" : folder + "/" + fileName;
    }

    /// <summary>Makes the hidden object <paramref name="name"/>, kept across scene loads, with a <typeparamref name="T"/>, unless the run has one.</summary>
    public static void MakeHiddenObject<T>(string name) where T : Component, new()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null || GameObject.Find(name) is not null) return;
        var host = new GameObject(runtime, name);
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<T>();
    }
}
