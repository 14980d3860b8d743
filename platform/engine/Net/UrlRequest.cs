using System.Globalization;
using GamePlatform.Common;
using GamePlatform.Tasks;

namespace GamePlatform.Engine;

/// <summary>
/// A request for a location: a local file ("file://…" or a rooted path) or an http/https address. The work
/// runs off the main thread; <see cref="IsDone"/> turns true from there (so a caller may also wait for it
/// without returning to the frame loop), and <see cref="OnDone"/> continuations run on the main thread.
/// A request always ends: with its bytes, or with an <see cref="Error"/>, whatever went wrong.
/// </summary>
public sealed class UrlRequest : IAwaitableOperation, IDisposable
{
    private readonly object _gate = new();
    private readonly FrameScheduler? _scheduler;
    private readonly HttpService _http;
    private readonly CancellationTokenSource _cancel = new();
    private List<Action>? _continuations;
    private volatile bool _done;
    private byte[] _bytes = [];
    private string? _text;
    private bool _started;

    private UrlRequest(string location, HttpService? http)
    {
        Location = location ?? throw new ArgumentNullException(nameof(location));
        _http = http ?? HttpService.Shared;
        _scheduler = FrameScheduler.Current;
    }

    /// <summary>A GET request for <paramref name="location"/>; nothing happens until <see cref="Send"/>.</summary>
    public static UrlRequest Get(string location) => new(location, null);

    /// <summary>A GET request made through <paramref name="http"/> instead of the process's service.</summary>
    public static UrlRequest Get(string location, HttpService http) => new(location, http ?? throw new ArgumentNullException(nameof(http)));

    public string Location { get; }

    /// <summary>Seconds before an http request gives up, counted from <see cref="Send"/>.</summary>
    public double TimeoutSeconds { get; set; } = 30;

    public bool IsDone => _done;

    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The http status (200 for a file that was read), 0 when there was no answer.</summary>
    public int ResponseCode { get; private set; }

    public byte[] Bytes => _done ? _bytes : [];

    /// <summary>The downloaded content as UTF-8 text (empty until done or on failure).</summary>
    public string Text => _done ? _text ??= DecodeText(_bytes) : string.Empty;

    /// <summary>
    /// Starts the request (once) and returns it, to await or to poll. The timeout starts now; cancelling
    /// <paramref name="token"/> ends the request with an error, as <see cref="Dispose"/> does.
    /// </summary>
    public UrlRequest Send(CancellationToken token = default)
    {
        lock (_gate)
        {
            if (_started)
            {
                return this;
            }
            _started = true;
        }

        CancellationTokenSource? linked = null;
        RequestDeadline? deadline = null;
        try
        {
            var seconds = double.IsNaN(TimeoutSeconds) || TimeoutSeconds <= 0 ? 30 : Math.Min(TimeoutSeconds, 24 * 60 * 60);
            linked = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, token);
            deadline = _http.StartDeadline(TimeSpan.FromSeconds(seconds), linked.Token);
            var (ownedDeadline, ownedLink) = (deadline, linked);
            // The run itself watches the tokens, so it always starts and ends the request.
            _ = Task.Run(() => RunAsync(ownedDeadline, ownedLink), CancellationToken.None);
        }
        catch (Exception ex)
        {
            // Even a request that cannot start ends, so that nobody waits on it for ever.
            deadline?.Dispose();
            linked?.Dispose();
            Error = ex.Message;
            Finish();
        }

        return this;
    }

    /// <summary>
    /// Blocks the calling thread until the request is done or <paramref name="timeout"/> passes; true when done.
    /// For callers that cannot return to the frame loop (its continuations would not run while it blocks).
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        lock (_gate)
        {
            if (!_done && timeout > TimeSpan.Zero)
            {
                Monitor.Wait(_gate, timeout);
            }

            return _done;
        }
    }

    public void OnDone(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        lock (_gate)
        {
            if (!_done)
            {
                (_continuations ??= new List<Action>()).Add(continuation);
                return;
            }
        }
        continuation();
    }

    /// <summary>Cancels a request still running; its result is dropped.</summary>
    public void Dispose()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (AggregateException)
        {
            // A callback on the token threw; the request still ends.
        }
    }

    private async Task RunAsync(RequestDeadline deadline, CancellationTokenSource linked)
    {
        try
        {
            if (TryLocalPath(Location, out var path))
            {
                _bytes = await File.ReadAllBytesAsync(path, deadline.Token).ConfigureAwait(false);
                ResponseCode = 200;
            }
            else if (AppServices.IsWebAddress(Location, out var uri))
            {
                using var response = await _http.GetAsync(uri, deadline.Token).ConfigureAwait(false);
                ResponseCode = (int)response.StatusCode;
                var body = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    _bytes = body;
                }
                else
                {
                    Error = "HTTP " + ResponseCode;
                }
            }
            else
            {
                Error = "unsupported location: " + Location;
            }
        }
        catch (Exception ex)
        {
            _bytes = [];
            Error = ex is OperationCanceledException
                ? deadline.IsExpired
                    ? "no answer within " + deadline.Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s"
                    : "cancelled"
                : ex.Message;
        }
        finally
        {
            deadline.Dispose();
            linked.Dispose();
            Finish();
        }
    }

    private void Finish()
    {
        List<Action>? continuations;
        lock (_gate)
        {
            _done = true;
            continuations = _continuations;
            _continuations = null;
            Monitor.PulseAll(_gate);
        }
        if (continuations is null)
        {
            return;
        }
        foreach (var continuation in continuations)
        {
            if (_scheduler is not null)
            {
                _scheduler.Post(continuation);
            }
            else
            {
                try
                {
                    continuation();
                }
                catch (Exception ex)
                {
                    ConsoleLog.LogException(ex, "request continuation");
                }
            }
        }
    }

    private static bool TryLocalPath(string location, out string path)
    {
        path = string.Empty;
        if (location.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(location, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                return false;
            }
            path = uri.LocalPath;
            return true;
        }
        if (Path.IsPathRooted(location) && !location.Contains("://", StringComparison.Ordinal))
        {
            path = location;
            return true;
        }
        return false;
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
