using System.Text;
using GamePlatform.Common;

namespace GamePlatform.Framework;

/// <summary>
/// HTTP GET for small documents (update data, version texts). Every failure gives an empty text instead of
/// an exception, so a caller only has to test for it.
/// </summary>
public static class HttpGet
{
    /// <summary>Used when a caller passes no usable timeout (zero, negative or not a number).</summary>
    public const double DefaultTimeoutSeconds = 30;

    /// <summary>Default cap on a response body: a document this large is not what the caller asked for.</summary>
    public const long DefaultMaxResponseBytes = 8L * 1024 * 1024;

    private const double LongestTimeoutSeconds = 24 * 60 * 60;

    private static long _maxResponseBytes = DefaultMaxResponseBytes;

    /// <summary>Largest body accepted; a larger one counts as a failure.</summary>
    public static long MaxResponseBytes
    {
        get => Interlocked.Read(ref _maxResponseBytes);
        set => Interlocked.Exchange(ref _maxResponseBytes, value > 0 ? value : DefaultMaxResponseBytes);
    }

    /// <summary>
    /// GETs <paramref name="url"/> (http or https) and gives the body as text, or an empty text on any
    /// failure: a bad address, no connection, an error status, a body over <see cref="MaxResponseBytes"/>,
    /// or no complete answer within <paramref name="timeoutSeconds"/>. Awaited on the main thread, the
    /// caller resumes on the main thread. Cancelling <paramref name="token"/> also gives an empty text.
    /// </summary>
    public static Task<string> GetAsync(string? url, double timeoutSeconds, CancellationToken token = default)
        => GetAsync(HttpService.Shared, url, timeoutSeconds, token);

    /// <summary>As <see cref="GetAsync(string?, double, CancellationToken)"/>, through <paramref name="http"/>.</summary>
    public static async Task<string> GetAsync(HttpService http, string? url, double timeoutSeconds, CancellationToken token = default)
        => (await GetTextAsync(http, url, timeoutSeconds, token).ConfigureAwait(false)).Body;

    /// <summary>
    /// As <see cref="GetAsync(string?, double, CancellationToken)"/>, with what went wrong when the body is
    /// empty (a status, a size, a timeout), for callers that report it.
    /// </summary>
    public static Task<HttpText> GetTextAsync(string? url, double timeoutSeconds, CancellationToken token = default)
        => GetTextAsync(HttpService.Shared, url, timeoutSeconds, token);

    /// <summary>As <see cref="GetTextAsync(string?, double, CancellationToken)"/>, through <paramref name="http"/>.</summary>
    public static async Task<HttpText> GetTextAsync(HttpService http, string? url, double timeoutSeconds, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(http);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Debug("HTTP GET refused, not an http(s) address: " + (url ?? "(none)"));
            return HttpText.Failed("not an http or https address");
        }

        var seconds = double.IsNaN(timeoutSeconds) || timeoutSeconds <= 0
            ? DefaultTimeoutSeconds
            : Math.Min(timeoutSeconds, LongestTimeoutSeconds);
        var shown = uri.GetLeftPart(UriPartial.Path);
        using var deadline = http.StartDeadline(TimeSpan.FromSeconds(seconds), token);
        try
        {
            using var response = await http.GetAsync(uri, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return Failed(shown, "status " + status);
            }

            var cap = MaxResponseBytes;
            var body = response.Content.Headers.ContentLength > cap ? null : await ReadCappedAsync(response.Content, cap, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                return Failed(shown, "status " + status + " with a body over " + cap + " bytes");
            }

            var text = Decode(body, response.Content.Headers.ContentType?.CharSet);
            return text.Length == 0 ? Failed(shown, "status " + status + " with an empty body") : new HttpText(text, null);
        }
        catch (OperationCanceledException) when (deadline.IsExpired)
        {
            return Failed(shown, "no answer within " + seconds + " s");
        }
        catch (Exception ex)
        {
            return Failed(shown, ex.GetType().Name + ": " + ex.Message);
        }
    }

    private static HttpText Failed(string shown, string failure)
    {
        Log.Debug("HTTP GET " + shown + " failed: " + failure);
        return HttpText.Failed(failure);
    }

    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > cap)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown charset: UTF-8 is what a JSON or text document is most likely to be.
            }
        }

        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>The body of an HTTP GET, or an empty text and what went wrong.</summary>
public readonly record struct HttpText(string Body, string? Failure)
{
    public static HttpText Failed(string failure) => new(string.Empty, failure);
}
