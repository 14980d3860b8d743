using System.Collections;

namespace GamePlatform.Tasks;

/// <summary>
/// Waits measured in frames and game time. Each resumes inside <see cref="FrameScheduler.Step"/> of the installed
/// scheduler, on the main thread, never earlier than the next Step after the call.
/// </summary>
public static class GameTask
{
    private static Action<Exception> _unobservedExceptionHandler = WriteToLog;

    /// <summary>
    /// Receives exceptions nobody else will see: those escaping a forgotten task, a posted action or a resumed
    /// continuation. Defaults to a line on standard error; setting null restores that default.
    /// May be called from any thread.
    /// </summary>
    public static Action<Exception> UnobservedExceptionHandler
    {
        get => Volatile.Read(ref _unobservedExceptionHandler);
        set => Volatile.Write(ref _unobservedExceptionHandler, value ?? WriteToLog);
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> of game time (scaled deltas; a time scale of 0 holds it), or of real time
    /// when <paramref name="ignoreTimeScale"/> is set. Delay(0) resumes at the next Step.
    /// </summary>
    public static Task Delay(double seconds, bool ignoreTimeScale = false, CancellationToken token = default)
    {
        if (double.IsNaN(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a number of seconds, not negative.");
        }

        var scheduler = RequireScheduler();
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var wait = new DelayWait(seconds, ignoreTimeScale, token);
        scheduler.Enqueue(wait);
        return wait.Completion.Task;
    }

    /// <summary>Resumes at the Step of the next frame, never in the frame it was called in.</summary>
    public static Task Yield()
    {
        var scheduler = RequireScheduler();
        var wait = new YieldWait(scheduler.FrameIndex);
        scheduler.Enqueue(wait);
        return wait.Completion.Task;
    }

    /// <summary>
    /// Resumes at the first Step, after the call, at which <paramref name="condition"/> holds. The condition runs
    /// on the main thread once per Step; if it throws, the task fails with that exception.
    /// </summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var scheduler = RequireScheduler();
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var wait = new ConditionWait(condition, token);
        scheduler.Enqueue(wait);
        return wait.Completion.Task;
    }

    /// <summary>
    /// Runs a frame-stepped iterator, one step per frame starting at the next Step, and completes when it ends.
    /// A yielded null waits one frame, an operation or task waits until it has ended, a yielded iterator runs
    /// nested. An exception thrown by the iterator fails the task.
    /// </summary>
    public static Task ToTask(this IEnumerator routine, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scheduler = RequireScheduler();
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var wait = new IteratorWait(routine, token);
        scheduler.Enqueue(wait);
        return wait.Completion.Task;
    }

    /// <summary>
    /// A task that completes when <paramref name="operation"/> has ended: at once when it already has, else at the
    /// first Step after its end. Cancelling <paramref name="token"/> cancels the task (the wait, not the
    /// operation, which goes on).
    /// </summary>
    public static Task AsTask(this IAwaitableOperation operation, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (operation.IsDone)
        {
            return Task.CompletedTask;
        }

        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var completion = new TaskCompletionSource();
        var registration = token.Register(() => completion.TrySetCanceled(token));
        operation.GetAwaiter().UnsafeOnCompleted(() =>
        {
            registration.Dispose();
            completion.TrySetResult();
        });
        return completion.Task;
    }

    /// <summary>Makes <c>await operation</c> work.</summary>
    public static OperationAwaiter GetAwaiter(this IAwaitableOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return new OperationAwaiter(operation);
    }

    /// <summary>
    /// Lets a task run on without anyone awaiting it. If it fails, its exception goes to
    /// <see cref="UnobservedExceptionHandler"/> once, as soon as it fails (not when the task is collected).
    /// A cancelled task is not a failure.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.ContinueWith(
            static t =>
            {
                var aggregate = t.Exception!;
                Report(aggregate.InnerExceptions.Count == 1 ? aggregate.InnerExceptions[0] : aggregate);
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    internal static void Report(Exception exception)
    {
        try
        {
            UnobservedExceptionHandler(exception);
        }
        catch (Exception handlerFailure)
        {
            // A broken handler must not take the frame down with it.
            WriteToLog(new AggregateException("The unobserved-exception handler threw.", handlerFailure, exception));
        }
    }

    internal static FrameScheduler RequireScheduler() =>
        FrameScheduler.Current ?? throw new InvalidOperationException("No frame scheduler is installed; the engine installs one on its main thread.");

    private static void WriteToLog(Exception exception) =>
        GamePlatform.Framework.Log.Error("Unobserved task exception: " + exception);
}
