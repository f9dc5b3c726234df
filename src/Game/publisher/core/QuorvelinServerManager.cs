using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Engine.Diagnostics;

namespace QuorvelinSpace;

/// <summary>
/// Asks the publisher's server for its time: GET "/info" with the app token as bearer, answered by
/// <c>{"ts_int": seconds}</c>. Every failure (no connection, time-out, a code other than 200, an answer that is
/// no such record) gives -1; the offline tracker counts those as time without the server.
/// </summary>
public static class QuorvelinServerManager
{
    public const string InfoPath = "/info";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>The largest answer read; the time is a few bytes, so anything much larger is not the server's time.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>The answer record of "/info".</summary>
    public sealed class QuorvelinServerTime
    {
        public int ts_int { get; set; } = -1;
    }

    // One client for the process: it is safe to share between threads and runtimes and keeps its connections.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = Timeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    /// <summary>
    /// The server's time stamp, or -1 when there is none. The request runs off the calling thread and the caller
    /// resumes on its own context when it completes, so a frame never waits for it. The token is sent only over
    /// HTTPS, or to this machine (tests, a local proxy): an address that would carry it in the clear is refused.
    /// </summary>
    public static async Task<int> GetServerTime(string baseAddress, string appToken, Logger log, CancellationToken cancellationToken = default)
    {
        var address = InfoAddress(baseAddress);
        if (address is null) return -1;
        var (status, body) = await Task.Run(() => Fetch(address, appToken, cancellationToken), CancellationToken.None).ConfigureAwait(true);
        if (status != HttpStatusCode.OK || body is null) return -1;
        try
        {
            var answer = JsonSerializer.Deserialize<QuorvelinServerTime>(body);
            return answer?.ts_int ?? -1;
        }
        catch (JsonException e)
        {
            log.Warning("Error parsing server response: " + e.Message);
            return -1;
        }
    }

    /// <summary>"/info" on <paramref name="baseAddress"/>; null when that is no address the token may travel to.</summary>
    public static Uri? InfoAddress(string? baseAddress)
    {
        if (string.IsNullOrWhiteSpace(baseAddress)) return null;
        if (!Uri.TryCreate(baseAddress.Trim().TrimEnd('/') + InfoPath, UriKind.Absolute, out var address)) return null;
        if (address.Scheme == Uri.UriSchemeHttps) return address;
        return address.Scheme == Uri.UriSchemeHttp && address.IsLoopback ? address : null;
    }

    private static async Task<(HttpStatusCode Status, string? Body)> Fetch(Uri address, string appToken, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", appToken);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return (response.StatusCode, null);
            return (response.StatusCode, await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or FormatException)
        {
            return (0, null);
        }
    }
}
