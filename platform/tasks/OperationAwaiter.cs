using System.Runtime.CompilerServices;

namespace GamePlatform.Tasks;

/// <summary>
/// The awaiter behind <c>await operation</c>: goes on at once when the operation has already ended, otherwise
/// resumes at the first Step after it ends.
/// </summary>
public readonly struct OperationAwaiter : ICriticalNotifyCompletion
{
    private readonly IAwaitableOperation _operation;

    public OperationAwaiter(IAwaitableOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        _operation = operation;
    }

    public bool IsCompleted => _operation.IsDone;

    // The outcome lives on the operation itself (status, error text); awaiting only waits for the end.
    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => Schedule(continuation, ExecutionContext.Capture());

    public void UnsafeOnCompleted(Action continuation) => Schedule(continuation, null);

    private void Schedule(Action continuation, ExecutionContext? executionContext)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var scheduler = GameTask.RequireScheduler();
        var wait = new OperationWait(continuation, executionContext);
        scheduler.Enqueue(wait);
        _operation.OnDone(wait.MarkDone);
    }
}
