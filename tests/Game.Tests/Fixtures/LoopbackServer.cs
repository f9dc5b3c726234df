using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Fixtures;

/// <summary>
/// A small HTTP/1.1 server on a loopback port of its own, written on a bare socket so a test can answer exactly
/// as a broken server would: any status, a body cut short, bytes that are not UTF-8, a body that never ends, or no
/// answer at all. Each request is answered by <see cref="Handler"/> and recorded.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public LoopbackServer(Func<Request, Answer> handler)
    {
        Handler = handler;
        _listener.Start();
        _accepting = Task.Run(AcceptLoop);
    }

    public Func<Request, Answer> Handler { get; set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>One request as it came: the target (path and query) and its headers.</summary>
    public sealed record Request(string Target, IReadOnlyDictionary<string, string> Headers)
    {
        public string Path => Target.Split('?')[0];

        public string Query => Target.Contains('?') ? Target[(Target.IndexOf('?') + 1)..] : "";
    }

    /// <summary>How to answer: write whatever bytes to the connection, or hold it open and say nothing.</summary>
    public sealed record Answer(Func<Stream, CancellationToken, Task> Write)
    {
        public static Answer Status(int code, string body = "", params (string Name, string Value)[] headers) =>
            Bytes(code, Encoding.UTF8.GetBytes(body), headers);

        public static Answer Json(string body) => Status(200, body, ("Content-Type", "application/json"));

        public static Answer Bytes(int code, byte[] body, params (string Name, string Value)[] headers) => new(async (stream, token) =>
        {
            await stream.WriteAsync(Head(code, body.Length, headers), token);
            await stream.WriteAsync(body, token);
        });

        /// <summary>Announces <paramref name="declared"/> bytes and sends only <paramref name="body"/>, then closes.</summary>
        public static Answer CutShort(string body, int declared) => new(async (stream, token) =>
        {
            await stream.WriteAsync(Head(200, declared, []), token);
            await stream.WriteAsync(Encoding.UTF8.GetBytes(body), token);
        });

        /// <summary>A body of <paramref name="length"/> bytes sent without a length (chunked), so only counting can refuse it.</summary>
        public static Answer Endless(long length) => new(async (stream, token) =>
        {
            var head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)' ');
            var chunkHead = Encoding.ASCII.GetBytes(chunk.Length.ToString("X", System.Globalization.CultureInfo.InvariantCulture) + "\r\n");
            for (long sent = 0; sent < length; sent += chunk.Length)
            {
                await stream.WriteAsync(chunkHead, token);
                await stream.WriteAsync(chunk, token);
                await stream.WriteAsync("\r\n"u8.ToArray(), token);
            }
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
        });

        /// <summary>Accepts the request and never answers.</summary>
        public static Answer Silent() => new(async (_, token) => await Task.Delay(Timeout.Infinite, token));

        /// <summary>Answers after <paramref name="delay"/>.</summary>
        public static Answer Slow(TimeSpan delay, Answer then) => new(async (stream, token) =>
        {
            await Task.Delay(delay, token);
            await then.Write(stream, token);
        });

        private static byte[] Head(int code, long length, (string Name, string Value)[] headers)
        {
            var head = new StringBuilder();
            head.Append(System.Globalization.CultureInfo.InvariantCulture, $"HTTP/1.1 {code} {Reason(code)}\r\n");
            head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
            foreach (var (name, value) in headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
            head.Append("Connection: close\r\n\r\n");
            return Encoding.ASCII.GetBytes(head.ToString());
        }

        private static string Reason(int code) => code switch
        {
            200 => "OK",
            302 => "Found",
            404 => "Not Found",
            500 => "Internal Server Error",
            _ => "Status",
        };
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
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
                var request = await ReadRequest(stream);
                if (request is null) return;
                Requests.Enqueue(request);
                await Handler(request).Write(stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up (a time-out, a refused body): nothing to answer any more.
            }
        }
    }

    private async Task<Request?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            buffer.Add(one[0]);
            if (buffer.Count > 64 * 1024) return null;
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var target = lines[0].Split(' ')[1];
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new Request(target, headers);

        static bool EndsWithBlankLine(List<byte> b) =>
            b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
