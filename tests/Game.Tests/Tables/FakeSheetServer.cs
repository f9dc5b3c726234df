using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Tables;

/// <summary>
/// A minimal HTTP server on the loopback address for the sheet downloads: it answers each GET from a
/// table of paths and records what was asked. Started and stopped by the test that owns it.
/// </summary>
public sealed class FakeSheetServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, (int Status, string Body)> _answers = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();
    private readonly Task _loop;

    public FakeSheetServer()
    {
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string Address => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    public IReadOnlyList<string> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void Answer(string pathAndQuery, int status, string body)
    {
        lock (_answers) _answers[pathAndQuery] = (status, body);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
            string? requestLine = await reader.ReadLineAsync();
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            string target = requestLine?.Split(' ') is [_, var t, ..] ? t : "";
            lock (_requests) _requests.Add(target);

            (int Status, string Body) answer;
            lock (_answers) answer = _answers.TryGetValue(target, out var a) ? a : (404, "");
            byte[] body = Encoding.UTF8.GetBytes(answer.Body);
            string reason = answer.Status == 200 ? "OK" : answer.Status == 404 ? "Not Found" : "Error";
            string head = "HTTP/1.1 " + answer.Status + " " + reason + "\r\nContent-Type: text/tab-separated-values; charset=utf-8\r\n"
                + "Content-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
