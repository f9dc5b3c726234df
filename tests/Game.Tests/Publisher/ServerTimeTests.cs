/*
 * Checks that the server's time is read from the "/info" answer, and that a failure gives -1
 * instead of an exception. Each test sets the handler of its own loopback server, through Answer
 * or directly, before it asks. Most call GetServerTime with an address, token and log; one goes
 * through the layer's settings and frame loop, and the last checks only the address rule.
 */
using System.Diagnostics;
using Engine.Diagnostics;
using Game.Tests.Fixtures;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

public sealed class ServerTimeTests : IDisposable
{
    private readonly LoopbackServer _server = new(_ => LoopbackServer.Answer.Status(404));
    private readonly Logger _log = new();
    private readonly MemoryLogSink _messages = new();

    public ServerTimeTests() => _log.AddSink(_messages);

    public void Dispose() => _server.Dispose();

    private void Answer(int status, string body) => _server.Handler = _ => LoopbackServer.Answer.Status(status, body);

    [Fact]
    public async Task The_time_is_asked_at_info_with_the_bearer_token_and_read_from_its_answer()
    {
        Answer(200, "{\"ts_int\": 1766934000, \"other\": \"x\"}");

        // The base address ends in a slash here, and the target must still be "/info", not
        // "//info".
        int time = await QuorvelinServerManager.GetServerTime(_server.BaseUrl + "/", "token-1", _log);

        Assert.Equal(1766934000, time);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("/info", request.Target);
        Assert.Equal("Bearer token-1", request.Headers["Authorization"]);
    }

    [Fact]
    public async Task The_layer_asks_the_server_of_its_settings_with_its_app_token_and_resumes_on_the_main_thread()
    {
        var world = new EventsWorld();
        var settings = PublisherSettings.Of(world.Runtime);
        settings.ServerUrl = _server.BaseUrl;
        settings.AppToken = "app-token-of-this-run";
        Answer(200, "{\"ts_int\": 42}");
        // No managed thread has the id -1, so a continuation that never ran cannot pass for the
        // right thread.
        int resumedOn = -1;

        // Ask runs on this thread up to its first await. Blocking on it here would stop the frames
        // that bring the answer back, so the loop steps them, for ten seconds at most.
        var asked = Ask();
        // The frames go on meanwhile; the answer comes back in one of them.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!asked.IsCompleted && DateTime.UtcNow < until)
        {
            world.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(asked.IsCompleted);
        Assert.Equal(42, await asked);
        // The task is already complete, so awaiting it above does not change threads and this is
        // still the thread that stepped the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        Assert.Equal("Bearer app-token-of-this-run", Assert.Single(_server.Requests).Headers["Authorization"]);

        async Task<int> Ask()
        {
            int time = await Quorvelin.GetServerTime();
            resumedOn = Environment.CurrentManagedThreadId;
            return time;
        }
    }

    /// <summary>
    /// A line is logged only when a 200 answer cannot be parsed. "{}" and "null" do parse but hold
    /// no time, so they give -1 silently, as does an error status, even with a valid body.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"ts_int\": 5}", false)]
    [InlineData(404, "", false)]
    [InlineData(200, "", true)]
    [InlineData(200, "{\"ts_int\": 17669", true)]
    [InlineData(200, "{\"ts_int\": \"soon\"}", true)]
    [InlineData(200, "[1, 2]", true)]
    [InlineData(200, "{}", false)]
    [InlineData(200, "null", false)]
    public async Task A_bad_answer_gives_no_time_and_an_unreadable_one_is_logged(int status, string body, bool logged)
    {
        Answer(status, body);

        Assert.Equal(-1, await QuorvelinServerManager.GetServerTime(_server.BaseUrl, "t", _log));
        Assert.Equal(logged, _messages.Contains("Error parsing server response: "));
    }

    [Fact]
    public async Task An_answer_too_large_to_be_a_time_is_refused()
    {
        // The JSON is valid and holds a time of 5, so only its size, over twice the limit, can
        // lead to -1.
        Answer(200, "{\"ts_int\": 5, \"pad\": \"" + new string('x', 2 * QuorvelinServerManager.MaxAnswerBytes) + "\"}");

        Assert.Equal(-1, await QuorvelinServerManager.GetServerTime(_server.BaseUrl, "t", _log));
    }

    [Fact]
    public async Task A_server_that_never_answers_gives_no_time_after_the_time_out()
    {
        _server.Handler = _ => LoopbackServer.Answer.Silent();
        var clock = Stopwatch.StartNew();

        Assert.Equal(-1, await QuorvelinServerManager.GetServerTime(_server.BaseUrl, "t", _log));
        // The lower bound shows that the call really waited, the upper one that it gave up by its
        // own time-out.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(2.5), TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_refused_connection_gives_no_time()
    {
        var gone = new LoopbackServer(_ => LoopbackServer.Answer.Status(200, "{\"ts_int\": 5}"));
        string address = gone.BaseUrl;
        // Disposing the server frees a port that was just in use, so the address is well formed
        // but nobody listens there.
        gone.Dispose();

        Assert.Equal(-1, await QuorvelinServerManager.GetServerTime(address, "t", _log));
    }

    [Theory]
    [InlineData("https://publisher.example/api", "https://publisher.example/api/info")]
    [InlineData("https://publisher.example/", "https://publisher.example/info")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/info")]
    [InlineData("http://localhost:8080", "http://localhost:8080/info")]
    [InlineData("http://publisher.example", null)]
    [InlineData("ftp://publisher.example", null)]
    [InlineData("not an address", null)]
    [InlineData("", null)]
    public void The_token_travels_only_over_https_or_to_this_machine(string baseAddress, string? expected) =>
        Assert.Equal(expected, QuorvelinServerManager.InfoAddress(baseAddress)?.ToString());
}
