namespace GamePlatform.Tasks;

/// <summary>
/// The main thread's context: whatever is posted to it runs at the scheduler's next RunQueued.
/// </summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    public FrameSynchronizationContext(FrameScheduler scheduler)
    {
        Scheduler = scheduler;
    }

    private const string NoMoreFrames = "The main thread runs no more frames: the engine has shut down.";

    public FrameScheduler Scheduler { get; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        Scheduler.Post(() => d(state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Scheduler.IsMainThread)
        {
            d(state);
            return;
        }

        if (Scheduler.IsStopped)
        {
            throw new InvalidOperationException(NoMoreFrames);
        }

        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        Scheduler.Post(() =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        });
        try
        {
            // Bounded by the engine's life: once no frame will run, nothing would ever set it.
            done.Wait(Scheduler.StoppedToken);
        }
        catch (OperationCanceledException)
        {
            if (!done.IsSet)
            {
                throw new InvalidOperationException(NoMoreFrames);
            }
        }

        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    // Awaiters compare contexts by reference to run continuations inline; a copy must be this very object.
    public override SynchronizationContext CreateCopy() => this;
}
