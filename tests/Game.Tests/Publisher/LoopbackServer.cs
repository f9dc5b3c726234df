/*
 * Speaks just enough HTTP over a raw TcpListener for a client under test: it reads a request's
 * head, notes it, and writes one answer before closing the connection. The constructor starts an
 * accept loop, which hands each connection to its own Serve task, so a delayed or silent answer
 * does not hold up other connections. The test thread and the Serve tasks share the request list
 * and the current answer under one lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Publisher;

/// <summary>
/// An HTTP server on the loopback address that answers every request with what the test set last (status, body,
/// a delay before the answer, or no answer at all) and keeps each request's head lines. Started and stopped by the test.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, known only once the listener has started; Address
    /// reads it from there.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Also the lock object for _answer.
    /// </summary>
    private readonly List<string[]> _requests = new();
    private readonly Task _loop;
    private bool _disposed;
    /// <summary>
    /// Until a test sets an answer, requests get a 404 with an empty body.
    /// </summary>
    private (int Status, byte[] Body, TimeSpan Delay, bool Silent) _answer = (404, [], TimeSpan.Zero, false);

    public LoopbackServer()
    {
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string Address => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Each request's head: the request line, then its header lines.</summary>
    public IReadOnlyList<string[]> Requests
    {
        // Returns a copy, so a test can go through it while requests still arrive.
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void Answer(int status, string body, TimeSpan delay = default) => Answer(status, Encoding.UTF8.GetBytes(body), delay);

    public void Answer(int status, byte[] body, TimeSpan delay = default)
    {
        lock (_requests) _answer = (status, body, delay, false);
    }

    /// <summary>Takes each connection and never answers.</summary>
    public void Silent()
    {
        lock (_requests) _answer = (0, [], TimeSpan.Zero, true);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose ends the loop through this call: the cancelled token or the stopped listener
            // makes it throw.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                var head = new List<string>();
                // The head ends at the blank line, or at null when the client closes. A request
                // body is not read.
                for (string? line = await reader.ReadLineAsync(); !string.IsNullOrEmpty(line); line = await reader.ReadLineAsync()) head.Add(line);
                (int Status, byte[] Body, TimeSpan Delay, bool Silent) answer;
                // Noting the request and taking the answer under one lock means a later Answer
                // call affects only later requests.
                lock (_requests)
                {
                    _requests.Add(head.ToArray());
                    answer = _answer;
                }
                if (answer.Silent)
                {
                    // Holds the connection open until Dispose cancels the token; the catch below
                    // then lets the client be closed.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);
                // Content-Length counts the body's bytes, not characters, which differ for
                // non-ASCII text in UTF-8.
                string text = "HTTP/1.1 " + answer.Status + " Answer\r\nContent-Type: application/json\r\nContent-Length: " + answer.Body.Length
                    + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
                await stream.WriteAsync(answer.Body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Cancels before stopping the listener, then waits up to five seconds for the accept loop. The
    /// token source is disposed last because the loop uses it. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
