namespace GamePlatform.Assets;

/// <summary>
/// Downloads the files a package still lacks, several at a time, each checked before it is renamed into the
/// sandbox. Its figures and callbacks change on the main thread, in the downloader's per-frame update: the
/// progress callback whenever bytes or finished files changed, after the figures are updated; on failure, after
/// the per-file retries, the error callback once with a failed file and the reason, then the end.
/// </summary>
public sealed class ResourceDownloader : AssetOperation
{
    private readonly ManifestFile[] _files;
    private readonly Func<ManifestFile, Action<long>, CancellationToken, Task>? _fetch;
    private readonly CancellationTokenSource _stop;
    private CancellationTokenRegistration _callerCancel;
    private readonly object _failureGate = new();
    private long _bytes;
    private int _finished;
    private int _next;
    private int _workersLeft;
    private volatile bool _workersDone;
    private string? _failedFile;
    private string? _failedReason;

    internal ResourceDownloader(AssetManager manager, ManifestFile[] files, long totalBytes, Func<ManifestFile, Action<long>, CancellationToken, Task>? fetch)
        : base(manager)
    {
        _files = files;
        _fetch = fetch;
        TotalDownloadCount = files.Length;
        TotalDownloadBytes = totalBytes;
        _stop = CancellationTokenSource.CreateLinkedTokenSource(manager.ShutdownToken);
    }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount { get; private set; }

    public long CurrentDownloadBytes { get; private set; }

    /// <summary>The files to download, in manifest order.</summary>
    public IReadOnlyList<ManifestFile> Files => _files;

    /// <summary>Called once with a failed file's name and the reason; one slot, assignment replaces.</summary>
    public Action<string, string>? OnDownloadError { get; set; }

    /// <summary>
    /// Called with total files, finished files, total bytes and downloaded bytes; one slot, assignment replaces.
    /// </summary>
    public Action<int, int, long, long>? OnDownloadProgress { get; set; }

    /// <summary>
    /// Starts the download; a second call does nothing. Cancelling <paramref name="token"/> does what
    /// <see cref="Cancel"/> does, at the next update.
    /// </summary>
    public void BeginDownload(CancellationToken token = default)
    {
        if (Status != OperationStatus.None)
        {
            return;
        }

        if (token.CanBeCanceled)
        {
            _callerCancel = token.Register(() => Manager.Post(Cancel));
        }

        MarkProcessing();
        Manager.AddRunning(this);
        var workers = Math.Min(Manager.Options.MaxConcurrentDownloads, _files.Length);
        if (workers == 0 || _fetch == null)
        {
            _workersDone = true;
            return;
        }

        _workersLeft = workers;
        for (var i = 0; i < workers; i++)
        {
            // The caller's token reaches the workers through Cancel, so each one still ends and is counted.
            _ = Task.Run(WorkAsync, CancellationToken.None);
        }
    }

    /// <summary>Stops the download; it ends as failed at the next update, without calling the error callback.</summary>
    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }

        RecordFailure(string.Empty, "the download was cancelled");
        if (Status == OperationStatus.None)
        {
            // Never begun: nothing runs that could end it, so it ends here.
            _workersDone = true;
            MarkProcessing();
            Manager.AddRunning(this);
            return;
        }

        _stop.Cancel();
    }

    /// <summary>The per-frame update; true once the downloader has ended.</summary>
    internal bool Tick()
    {
        if (IsDone)
        {
            return true;
        }

        // Read the end first: once the workers are done, the counters read next are final.
        var done = _workersDone;
        var bytes = Interlocked.Read(ref _bytes);
        var finished = Volatile.Read(ref _finished);
        if (bytes != CurrentDownloadBytes || finished != CurrentDownloadCount)
        {
            CurrentDownloadBytes = bytes;
            CurrentDownloadCount = finished;
            Progress = TotalDownloadBytes > 0 ? (float)((double)bytes / TotalDownloadBytes)
                : TotalDownloadCount > 0 ? (float)finished / TotalDownloadCount : 1f;
            var progress = OnDownloadProgress;
            if (progress != null)
            {
                try
                {
                    progress(TotalDownloadCount, finished, TotalDownloadBytes, bytes);
                }
                catch (Exception ex)
                {
                    Manager.Logger.Error($"The download progress callback threw: {ex}");
                }
            }
        }

        if (!done)
        {
            return false;
        }

        string? file;
        string? reason;
        lock (_failureGate)
        {
            file = _failedFile;
            reason = _failedReason;
        }

        if (reason == null)
        {
            Finish(OperationStatus.Succeeded, null);
        }
        else
        {
            // A cancel is no failed file: the error callback is for files that could not be fetched.
            var error = string.IsNullOrEmpty(file) ? null : OnDownloadError;
            if (error != null)
            {
                try
                {
                    error(file!, reason);
                }
                catch (Exception ex)
                {
                    Manager.Logger.Error($"The download error callback threw: {ex}");
                }
            }

            Manager.Logger.Error($"Download of {file} failed: {reason}");
            Finish(OperationStatus.Failed, string.IsNullOrEmpty(file) ? reason : $"{file}: {reason}");
        }

        _callerCancel.Dispose();
        _stop.Dispose();
        return true;
    }

    private async Task WorkAsync()
    {
        var token = _stop.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var index = Interlocked.Increment(ref _next) - 1;
                if (index >= _files.Length)
                {
                    break;
                }

                var file = _files[index];
                try
                {
                    await _fetch!(file, n => Interlocked.Add(ref _bytes, n), token).ConfigureAwait(false);
                    Interlocked.Increment(ref _finished);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    if (Manager.ShutdownToken.IsCancellationRequested)
                    {
                        RecordFailure(file.Name, "cancelled: the asset manager was shut down");
                    }

                    break;
                }
                catch (Exception ex)
                {
                    RecordFailure(file.Name, ErrorText.Describe(ex, Manager.ShutdownToken));
                    // One file has failed for good: the download ends; finished files stay in the sandbox.
                    _stop.Cancel();
                    break;
                }
            }
        }
        finally
        {
            if (Interlocked.Decrement(ref _workersLeft) == 0)
            {
                _workersDone = true;
            }
        }
    }

    private void RecordFailure(string file, string reason)
    {
        lock (_failureGate)
        {
            if (_failedReason == null)
            {
                _failedFile = file;
                _failedReason = reason;
            }
        }
    }
}
