using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace QuorvelinSpace;

/// <summary>The outcome of one request to the publisher's server: the body's text, or why there is none.</summary>
public readonly record struct PublisherAnswer(string? Text, string? Error)
{
    public bool Succeeded => Error is null;

    public static PublisherAnswer Success(string text) => new(text, null);

    public static PublisherAnswer Failure(string error) => new(null, error);
}

/// <summary>
/// GET requests to the publisher's server, bounded so a bad server can neither hold up nor flood the game: each
/// request has a time-out, follows a few redirects at most, refuses a body past a size, and reads only valid UTF-8.
/// Runs off the main thread; an answer never throws, it says what went wrong. Error texts name the address without
/// its query, which carries the install's ids.
/// </summary>
public static partial class PublisherHttp
{
    public const int MaxRedirects = 5;

    // One client for the process: it holds no state of a run, only pooled connections.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Whether <paramref name="url"/> may be asked: https anywhere, plain http only on this machine (a test server),
    /// so the bearer token and the install's ids never cross a network in the clear.
    /// </summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback))
        {
            uri = parsed;
            return true;
        }
        return false;
    }

    /// <summary>The address without its query and fragment, for log lines.</summary>
    public static string ForLog(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(not an address)";

    /// <summary>Asks <paramref name="url"/>; with a bearer token when <paramref name="bearer"/> is given.</summary>
    public static async Task<PublisherAnswer> GetText(string url, string? bearer, TimeSpan timeout, long maxBytes, CancellationToken cancellation)
    {
        if (!IsAllowed(url, out var uri)) return PublisherAnswer.Failure("the address is not https");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return PublisherAnswer.Failure(string.Format(CultureInfo.InvariantCulture, "HTTP/1.1 {0} {1}", (int)response.StatusCode, response.ReasonPhrase));
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return PublisherAnswer.Failure(TooLarge(maxBytes));
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var bytes = await ReadBounded(body, maxBytes, deadline.Token).ConfigureAwait(false);
            if (bytes is null) return PublisherAnswer.Failure(TooLarge(maxBytes));
            return PublisherAnswer.Success(StrictUtf8.GetString(bytes.Value.Span));
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return PublisherAnswer.Failure("no answer within " + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        }
        catch (DecoderFallbackException)
        {
            return PublisherAnswer.Failure("the answer is not valid UTF-8");
        }
        catch (HttpRequestException e)
        {
            return PublisherAnswer.Failure(e.HttpRequestError + " (" + e.Message + ")");
        }
        catch (IOException e)
        {
            return PublisherAnswer.Failure("the connection broke (" + e.Message + ")");
        }
    }

    private static string TooLarge(long maxBytes) => "the answer is larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    /// <summary>The whole body, or null once it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<ReadOnlyMemory<byte>?> ReadBounded(Stream body, long maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }
}
