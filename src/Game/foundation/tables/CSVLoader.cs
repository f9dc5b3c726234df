using Engine.Scenes;

namespace CSVLoaderSystem;

/// <summary>
/// Downloads balance sheets from the spreadsheet service as tab-separated text, fills their assets and
/// keeps the last good copy of each in the data folder, so a failed download or a bad sheet falls back
/// to it. Nothing in the game starts a load: in play the assets keep their shipped tables.
/// </summary>
public sealed class CSVLoader : Component
{
    /// <summary>The documents and sheets to load, in order.</summary>
    public List<CSVDocument> documents = new();

    /// <summary>Scheme and host of the spreadsheet service's export endpoint.</summary>
    public string ExportAddress { get; set; } = "https://docs.google.com";

    /// <summary>The persistent data folder, where the cached tables live.</summary>
    public string PersistentDataPath { get; set; } = ".";

    /// <summary>The client that fetches sheets; the loader does not own it.</summary>
    public HttpClient Http { get; set; } = SharedHttp;

    private static readonly HttpClient SharedHttp = new();

    public Task Load() => LoadingRoutine();

    /// <summary>Loads every enabled sheet of every enabled document, one request at a time.</summary>
    public async Task LoadingRoutine()
    {
        foreach (var document in documents)
        {
            if (!document.CanLoad || document.Tables is null) continue;
            foreach (var table in document.Tables)
            {
                if (!table.CanLoad || table.Recivier is null) continue;
                var (text, error) = await Download(GetCSVLink(document.DocumentID, table.TableID));
                if (text is not null)
                {
                    if (TryParseData(table.Recivier, text))
                    {
                        SaveDataToLocal(table.Recivier, text);
                    }
                    else
                    {
                        Runtime.Log.Error("[" + table.Recivier.Name + "]: Loaded from local data!");
                        LoadLocalData(table.Recivier);
                    }
                }
                else
                {
                    Runtime.Log.Error("Failed to download file: " + error);
                    LoadLocalData(table.Recivier);
                }
            }
        }
    }

    public string GetCSVLink(string documentID, string tableID) =>
        ExportAddress.TrimEnd('/') + "/spreadsheets/d/" + documentID + "/export?format=tsv&id=" + documentID + "&gid=" + tableID + "&delimiter=;";

    public bool TryParseData(ParseSOBase reciver, string data) => TableParsing.TryParseData(reciver, data, Runtime.Log);

    public Dictionary<string, List<string>> ParseCSV(string csvText) => TableParsing.ParseCSV(csvText);

    public void SaveDataToLocal(ParseSOBase reciver, string data)
    {
        string path = GetPath(reciver.Name);
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temporary, data);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error("[" + reciver.Name + "] Failed save local data! Message: " + e.Message);
        }
    }

    public string GetPath(string fileName) => PersistentDataPath + "/" + fileName + ".tsv";

    public void LoadLocalData(ParseSOBase reciver)
    {
        string path = GetPath(reciver.Name);
        try
        {
            if (!File.Exists(path)) return;
            TryParseData(reciver, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error("[" + reciver.Name + "] Failed read local data! Message: " + e.Message);
        }
    }

    /// <summary>The body of a successful GET, or the error text of a failed one.</summary>
    private async Task<(string? Text, string? Error)> Download(string address)
    {
        try
        {
            using var response = await Http.GetAsync(address);
            if (!response.IsSuccessStatusCode)
                return (null, "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + (response.ReasonPhrase ?? response.StatusCode.ToString()));
            return (await response.Content.ReadAsStringAsync(), null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
        {
            return (null, e.Message);
        }
    }
}
