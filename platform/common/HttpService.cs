using System.Net;

namespace GamePlatform.Common;

/// <summary>
/// The process's HTTP: one client over one pooled socket handler, shared by every layer that makes requests.
/// The client itself has no timeout; each request carries its own deadline on <see cref="Time"/>, so a
/// deadline longer than any default holds and a test can move the clock instead of waiting.
/// </summary>
public sealed class HttpService : IDisposable
{
    private static readonly object SharedGate = new();
    private static HttpService? _shared;

    private int _disposed;

    /// <param name="handler">The handler requests go through; null makes the pooled socket handler.</param>
    public HttpService(HttpServiceOptions? options = null, TimeProvider? time = null, HttpMessageHandler? handler = null)
    {
        Options = options ?? new HttpServiceOptions();
        if (Options.MaxConnectionsPerServer < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), Options.MaxConnectionsPerServer, "At least one connection per server.");
        }

        Time = time ?? TimeProvider.System;
        Client = new HttpClient(handler ?? CreateHandler(Options), disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>
    /// The service of this process. Made with default options on first use unless start-up has given one
    /// with <see cref="UseShared"/>.
    /// </summary>
    public static HttpService Shared
    {
        get
        {
            var shared = Volatile.Read(ref _shared);
            if (shared is not null)
            {
                return shared;
            }

            lock (SharedGate)
            {
                return _shared ??= new HttpService();
            }
        }
    }

    public HttpServiceOptions Options { get; }

    /// <summary>The clock every request deadline runs on.</summary>
    public TimeProvider Time { get; }

    /// <summary>The one client. Its own timeout is infinite: use <see cref="StartDeadline"/> per request.</summary>
    public HttpClient Client { get; }

    /// <summary>
    /// Makes <paramref name="service"/> the process's service from now on (start-up does this with the
    /// settings). Requests already running on the one it replaces finish there.
    /// </summary>
    public static void UseShared(HttpService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (SharedGate)
        {
            _shared = service;
        }
    }

    /// <summary>
    /// The process's service with <paramref name="options"/>: the one in use when its options are the same
    /// (a restart keeps its pooled connections), else a new one that replaces it.
    /// </summary>
    public static HttpService ConfigureShared(HttpServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (SharedGate)
        {
            if (_shared is { } current && current.Options == options && ReferenceEquals(current.Time, TimeProvider.System))
            {
                return current;
            }

            return _shared = new HttpService(options);
        }
    }

    /// <summary>
    /// A deadline for one request: its token is cancelled when <paramref name="token"/> is, or when
    /// <paramref name="timeout"/> has passed on <see cref="Time"/> (zero or less means the default timeout).
    /// <see cref="RequestDeadline.Restart"/> starts the wait again, for a body that is still arriving.
    /// </summary>
    public RequestDeadline StartDeadline(TimeSpan timeout, CancellationToken token = default)
        => new(timeout > TimeSpan.Zero ? timeout : Options.DefaultRequestTimeout, Time, token);

    /// <summary>Sends <paramref name="request"/> and returns once the response headers are in.</summary>
    public Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        return Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
    }

    /// <summary>A GET of <paramref name="uri"/>; returns once the response headers are in.</summary>
    public Task<HttpResponseMessage> GetAsync(Uri uri, CancellationToken token)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        return Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token);
    }

    /// <summary>
    /// Runs one GET through a throwaway handler whose connection is an in-memory answer, so that the process's
    /// first real request finds the HTTP code loaded and compiled (about 60 ms on a cold start). Touches no
    /// network and no shared state; meant to run on a worker while start-up does other work. Never throws: false
    /// when the request did not go through.
    /// </summary>
    public static async Task<bool> WarmUpAsync()
    {
        try
        {
            using var handler = new SocketsHttpHandler
            {
                AutomaticDecompression = DecompressionMethods.None,
                UseCookies = false,
                ConnectCallback = (_, _) => ValueTask.FromResult<Stream>(new CannedConnection()),
            };
            using var client = new HttpClient(handler, disposeHandler: false);
            using var request = new HttpRequestMessage(HttpMethod.Get, "http://warm-up.invalid/");
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, null);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new byte[16];
            while (await body.ReadAsync(buffer).ConfigureAwait(false) > 0)
            {
            }

            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception)
        {
            // Only a head start: the real request does the same work itself.
            return false;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            Client.Dispose();
        }
    }

    private static SocketsHttpHandler CreateHandler(HttpServiceOptions options) => new()
    {
        // Bodies arrive as the server stored them: sizes and ranges of content files are of those bytes.
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        ConnectTimeout = options.ConnectTimeout,
        MaxConnectionsPerServer = options.MaxConnectionsPerServer,
        PooledConnectionLifetime = options.PooledConnectionLifetime,
        MaxAutomaticRedirections = Math.Max(1, options.MaxAutomaticRedirections),
    };
}

/// <summary>A connection that swallows what is sent and answers one fixed response, for the warm-up.</summary>
internal sealed class CannedConnection : Stream
{
    private readonly MemoryStream _answer = new("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray(), writable: false);

    public override bool CanRead => true;

    public override bool CanWrite => true;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => _answer.Read(buffer, offset, count);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count)
    {
    }
}
