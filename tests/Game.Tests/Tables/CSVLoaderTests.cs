/*
 * Drives a CSVLoader end to end against a loopback HTTP server and a temporary cache directory,
 * then checks the requests sent, the values in the receiving assets, the cached files and the
 * logged errors. The constructor hands the loader its server address, cache path and HttpClient. A
 * loading test then registers answers and documents, calls RunLoad and asserts on the outcome.
 * xUnit creates a new instance for each test, so server, log and directory are not shared between
 * tests.
 */
using CSVLoaderSystem;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Game.Tests.Tables;

public sealed class CSVLoaderTests : IDisposable
{
    private const string Header = "StationType\tNeedLevel\tBaseDuration\n";
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ws-tables-" + Guid.NewGuid().ToString("N"));
    private readonly FakeSheetServer _server = new();
    private readonly HttpClient _http = new();
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly CSVLoader _loader;

    public CSVLoaderTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host.Runtime.Log.AddSink(_log);
        _loader = new GameObject("Tables").AddComponent<CSVLoader>();
        _loader.ExportAddress = _server.Address;
        _loader.PersistentDataPath = _dataDir;
        _loader.Http = _http;
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// The server looks up the whole target ordinally, so this must match the loader's query
    /// character for character; any difference turns into a 404.
    /// </summary>
    private static string SheetPath(string document, string table) =>
        "/spreadsheets/d/" + document + "/export?format=tsv&id=" + document + "&gid=" + table + "&delimiter=;";

    /// <summary>
    /// Steps the host by hand while the load is pending, because the test has no other engine loop
    /// to carry it forward. The 20-second deadline turns a hang into a failed assertion.
    /// </summary>
    private void RunLoad()
    {
        var task = _loader.Load();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            _host.Step();
            // The download runs in real time on other threads, so the loop gives way for a
            // millisecond instead of spinning.
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the load did not finish");
        // The task is complete here, so this does not block; it rethrows the load's own exception
        // without an AggregateException around it.
        task.GetAwaiter().GetResult();
    }

    private string[] Errors() => _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    [Fact]
    public void Builds_the_export_address_of_a_sheet()
    {
        _loader.ExportAddress = "https://sheets.example";
        Assert.Equal("https://sheets.example/spreadsheets/d/DOC/export?format=tsv&id=DOC&gid=42&delimiter=;", _loader.GetCSVLink("DOC", "42"));
        Assert.Equal(_dataDir + "/Stations.tsv", _loader.GetPath("Stations"));
    }

    [Fact]
    public void A_good_sheet_fills_its_asset_and_replaces_the_cache_and_skipped_entries_ask_nothing()
    {
        var stations = new SampleBalance { Name = "Stations" };
        var formula = new SampleFormula { Name = "Formula" };
        _server.Answer(SheetPath("doc", "1"), 200, Header + "Snack\t2\t4.5\n");
        _server.Answer(SheetPath("doc", "2"), 200, "alpha\r\n9.5\r\n");
        // Both levels of CanLoad are covered: table 3 is off inside an enabled document, and table
        // 1 is on inside a disabled one. Neither may reach the server, which leaves two requests,
        // in list order.
        _loader.documents.Add(new CSVDocument
        {
            DocumentID = "doc",
            CanLoad = true,
            Tables = new List<CSVTable>
            {
                new() { TableID = "1", CanLoad = true, Recivier = stations },
                new() { TableID = "3", CanLoad = false, Recivier = stations },
                new() { TableID = "2", CanLoad = true, Recivier = formula },
            },
        });
        _loader.documents.Add(new CSVDocument
        {
            DocumentID = "off",
            CanLoad = false,
            Tables = new List<CSVTable> { new() { TableID = "1", CanLoad = true, Recivier = stations } },
        });

        RunLoad();

        Assert.Equal(new[] { SheetPath("doc", "1"), SheetPath("doc", "2") }, _server.Requests);
        Assert.Equal(4.5f, stations.GetRow(SampleKind.Snack).Duration);
        Assert.Equal(9.5f, formula.Alpha);
        // The cache holds the downloaded text unchanged, in a file named after the receiving
        // asset.
        Assert.Equal(Header + "Snack\t2\t4.5\n", File.ReadAllText(_loader.GetPath("Stations")));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_failed_download_or_a_bad_sheet_falls_back_to_the_cached_copy()
    {
        File.WriteAllText(_loader.GetPath("Stations"), Header + "Gym\t7\t3\n");
        var stations = new SampleBalance { Name = "Stations" };
        _server.Answer(SheetPath("doc", "bad"), 200, Header + "Snack\t2\tslow\n");
        _loader.documents.Add(new CSVDocument
        {
            DocumentID = "doc",
            CanLoad = true,
            Tables = new List<CSVTable>
            {
                new() { TableID = "missing", CanLoad = true, Recivier = stations },
                new() { TableID = "bad", CanLoad = true, Recivier = stations },
            },
        });

        RunLoad();

        var errors = Errors();
        // Two failed tables give three errors, because the message about using the cache is itself
        // logged at error level and comes once for the shared receiver.
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("Failed to download file: HTTP/1.1 404", errors[0]);
        Assert.StartsWith("[Stations][ln. 1]: Failed parse balance! Exception: ", errors[1]);
        Assert.Equal("[Stations]: Loaded from local data!", errors[2]);
        // The bad sheet was undone (no Snack row) and the cache applied; the cache itself is untouched.
        Assert.Equal(7, Assert.Single(stations.rows).NeedLevel);
        Assert.Equal(Header + "Gym\t7\t3\n", File.ReadAllText(_loader.GetPath("Stations")));
    }

    [Fact]
    public void An_unreachable_server_is_logged_and_without_a_cache_the_asset_keeps_its_values()
    {
        var stations = new SampleBalance { Name = "Stations" };
        stations.GetRow(SampleKind.Paint).NeedLevel = 3;
        // Nothing is expected to listen on this port, so the request fails without any HTTP
        // status.
        _loader.ExportAddress = "http://127.0.0.1:1";
        _loader.documents.Add(new CSVDocument
        {
            DocumentID = "doc",
            CanLoad = true,
            Tables = new List<CSVTable> { new() { TableID = "1", CanLoad = true, Recivier = stations } },
        });

        RunLoad();

        Assert.StartsWith("Failed to download file: ", Assert.Single(Errors()));
        // GetRow added the Paint row before the load; with no cache file to apply, that row and
        // its level 3 must survive.
        Assert.Equal(3, Assert.Single(stations.rows).NeedLevel);
    }
}
