namespace GamePlatform.Common;

/// <summary>
/// The end of one request's wait, on a given clock, joined with the caller's token. Dispose it when the
/// request is over.
/// </summary>
public sealed class RequestDeadline : IDisposable
{
    private readonly CancellationTokenSource _timer;
    private readonly CancellationTokenSource _linked;
    private readonly CancellationToken _caller;

    internal RequestDeadline(TimeSpan timeout, TimeProvider time, CancellationToken caller)
    {
        Timeout = timeout;
        _caller = caller;
        _timer = new CancellationTokenSource(timeout, time);
        _linked = CancellationTokenSource.CreateLinkedTokenSource(caller, _timer.Token);
    }

    public TimeSpan Timeout { get; }

    /// <summary>Cancelled at the deadline or when the caller cancels.</summary>
    public CancellationToken Token => _linked.Token;

    /// <summary>True when the wait ended because the time ran out (not because the caller cancelled).</summary>
    public bool IsExpired => _timer.IsCancellationRequested && !_caller.IsCancellationRequested;

    /// <summary>Gives the request the whole timeout again from now (no effect once it has run out).</summary>
    public void Restart()
    {
        try
        {
            _timer.CancelAfter(Timeout);
        }
        catch (ObjectDisposedException)
        {
            // Over already.
        }
    }

    public void Dispose()
    {
        _linked.Dispose();
        _timer.Dispose();
    }
}
