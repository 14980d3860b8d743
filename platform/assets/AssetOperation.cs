using GamePlatform.Tasks;

namespace GamePlatform.Assets;

/// <summary>
/// Something the asset manager does over several frames. Its public state changes only on the main thread,
/// inside <see cref="AssetManager.Update"/>; workers hand their results over through the manager's queue.
/// </summary>
public abstract class AssetOperation : IAwaitableOperation
{
    private readonly AssetManager _manager;
    private List<Action<AssetOperation>>? _completed;
    private List<Action>? _done;

    private protected AssetOperation(AssetManager manager)
    {
        _manager = manager;
    }

    public OperationStatus Status { get; private set; }

    /// <summary>Why the operation failed; null while it runs and after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>True once the operation has ended, whatever its outcome.</summary>
    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; private protected set; }

    private protected AssetManager Manager => _manager;

    /// <summary>
    /// Adds a callback called once on the main thread when the operation ends, whatever its status; called at
    /// once, inside this call, when the operation has already ended. An exception it throws is logged.
    /// </summary>
    public void AddCompleted(Action<AssetOperation> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone)
        {
            Invoke(callback);
            return;
        }

        (_completed ??= new()).Add(callback);
    }

    void IAwaitableOperation.OnDone(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsDone)
        {
            continuation();
            return;
        }

        (_done ??= new()).Add(continuation);
    }

    private protected void MarkProcessing()
    {
        if (!IsDone)
        {
            Status = OperationStatus.Processing;
        }
    }

    /// <summary>Ends the operation; main thread only. A second end is ignored.</summary>
    private protected void Finish(OperationStatus status, string? error)
    {
        if (IsDone)
        {
            return;
        }

        Status = status;
        Error = status == OperationStatus.Failed ? (string.IsNullOrEmpty(error) ? "unknown error" : error) : null;
        if (status == OperationStatus.Succeeded)
        {
            Progress = 1f;
        }

        OnFinished();

        var completed = _completed;
        _completed = null;
        if (completed != null)
        {
            foreach (var callback in completed)
            {
                Invoke(callback);
            }
        }

        var done = _done;
        _done = null;
        if (done != null)
        {
            foreach (var continuation in done)
            {
                try
                {
                    continuation();
                }
                catch (Exception ex)
                {
                    _manager.Logger.Error($"A continuation of {GetType().Name} threw: {ex}");
                }
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool; the action it returns runs on the main thread inside
    /// <see cref="AssetManager.Update"/> just before the operation ends as succeeded. An exception from either
    /// ends it as failed, with the exception's text as the error; so does cancelling <paramref name="caller"/>
    /// or shutting the manager down, when the work stops for it.
    /// </summary>
    private protected void RunInBackground(Func<CancellationToken, Task<Action?>> work, CancellationToken caller)
    {
        MarkProcessing();
        var shutdown = _manager.ShutdownToken;
        _ = Task.Run(async () =>
        {
            Action? apply = null;
            string? error = null;
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(shutdown, caller);
            try
            {
                stop.Token.ThrowIfCancellationRequested();
                apply = await work(stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                error = ErrorText.Describe(ex, shutdown, caller);
            }

            _manager.Post(() =>
            {
                if (error == null)
                {
                    try
                    {
                        apply?.Invoke();
                    }
                    catch (Exception ex)
                    {
                        error = ErrorText.Describe(ex, shutdown);
                    }
                }

                Finish(error == null ? OperationStatus.Succeeded : OperationStatus.Failed, error);
            });
        }, CancellationToken.None); // always runs: a cancelled operation still has to end as failed
    }

    /// <summary>Ends the operation at the next <see cref="AssetManager.Update"/>.</summary>
    private protected void FinishLater(OperationStatus status, string? error)
    {
        MarkProcessing();
        _manager.Post(() => Finish(status, error));
    }

    /// <summary>Runs inside <see cref="Finish"/>, after the status is set and before the callbacks.</summary>
    private protected virtual void OnFinished()
    {
    }

    private void Invoke(Action<AssetOperation> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception ex)
        {
            _manager.Logger.Error($"A completion callback of {GetType().Name} threw: {ex}");
        }
    }
}
