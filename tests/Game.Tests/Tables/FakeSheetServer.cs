using Game.Tests.Fixtures;

namespace Game.Tests.Tables;

/// <summary>
/// A minimal HTTP server on the loopback address for the sheet downloads: it answers each GET from a
/// table of paths (404 for any other) and records what was asked. Started and stopped by the test that owns it.
/// </summary>
public sealed class FakeSheetServer : IDisposable
{
    private readonly Dictionary<string, (int Status, string Body)> _answers = new(StringComparer.Ordinal);
    private readonly LoopbackServer _server;

    public FakeSheetServer()
    {
        _server = new LoopbackServer(request =>
        {
            (int Status, string Body) answer;
            lock (_answers) answer = _answers.TryGetValue(request.Target, out var a) ? a : (404, "");
            return LoopbackServer.Answer.Status(answer.Status, answer.Body, ("Content-Type", "text/tab-separated-values; charset=utf-8"));
        });
    }

    public string Address => _server.BaseUrl;

    public IReadOnlyList<string> Requests => _server.Requests.Select(r => r.Target).ToArray();

    public void Answer(string pathAndQuery, int status, string body)
    {
        lock (_answers) _answers[pathAndQuery] = (status, body);
    }

    public void Dispose() => _server.Dispose();
}
