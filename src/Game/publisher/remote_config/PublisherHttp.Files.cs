using System.Globalization;
using System.Net;

namespace QuorvelinSpace;

/// <summary>How one file download ended: saved, not modified on the server (304), or failed with the reason.</summary>
public readonly record struct PublisherFileAnswer(bool Saved, bool NotModified, string? LastModified, string? Error)
{
    public bool Succeeded => Error is null;

    public static PublisherFileAnswer Unchanged() => new(false, true, null, null);

    public static PublisherFileAnswer Written(string? lastModified) => new(true, false, lastModified, null);

    public static PublisherFileAnswer Failure(string error) => new(false, false, null, error);
}

// Files of the publisher's servers (the ad network's pages and pictures) with the same client and bounds as the
// configuration's texts.
public static partial class PublisherHttp
{
    /// <summary>
    /// Asks <paramref name="url"/> for a file, conditionally when <paramref name="ifModifiedSince"/> is given, and
    /// writes the body to <paramref name="target"/> only once it has arrived whole: it goes to a file beside the
    /// target first and is moved over it at the end, so a body cut short, too large or timed out never replaces
    /// or half-writes the copy there.
    /// </summary>
    public static async Task<PublisherFileAnswer> DownloadFile(string url, string? ifModifiedSince, string target, TimeSpan timeout, long maxBytes, CancellationToken cancellation)
    {
        if (!IsAllowed(url, out var uri)) return PublisherFileAnswer.Failure("the address is not https");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(timeout);
        string partial = target + ".part";
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (!string.IsNullOrEmpty(ifModifiedSince)) request.Headers.TryAddWithoutValidation("If-Modified-Since", ifModifiedSince);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotModified) return PublisherFileAnswer.Unchanged();
            if (!response.IsSuccessStatusCode)
                return PublisherFileAnswer.Failure(string.Format(CultureInfo.InvariantCulture, "HTTP/1.1 {0} {1}", (int)response.StatusCode, response.ReasonPhrase));
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return PublisherFileAnswer.Failure(TooLarge(maxBytes));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            await using (var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false))
            await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (!await CopyBounded(body, file, maxBytes, deadline.Token).ConfigureAwait(false))
                    return Failed(PublisherFileAnswer.Failure(TooLarge(maxBytes)));
            }
            File.Move(partial, target, overwrite: true);
            var lastModified = response.Content.Headers.TryGetValues("Last-Modified", out var values) ? values.FirstOrDefault() : null;
            return PublisherFileAnswer.Written(lastModified);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return Failed(PublisherFileAnswer.Failure("no answer within " + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s"));
        }
        catch (OperationCanceledException)
        {
            Failed(default);
            throw;
        }
        catch (HttpRequestException e)
        {
            return Failed(PublisherFileAnswer.Failure(e.HttpRequestError + " (" + e.Message + ")"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(PublisherFileAnswer.Failure("the file could not be written or the connection broke (" + e.Message + ")"));
        }

        PublisherFileAnswer Failed(PublisherFileAnswer answer)
        {
            try
            {
                File.Delete(partial);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover part file is never read; the next download overwrites it.
            }
            return answer;
        }
    }

    /// <summary>Copies the whole body, or stops and answers false once it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<bool> CopyBounded(Stream body, Stream file, long maxBytes, CancellationToken token)
    {
        var chunk = new byte[16 * 1024];
        long total = 0;
        while (true)
        {
            int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return true;
            total += read;
            if (total > maxBytes) return false;
            await file.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
        }
    }
}
