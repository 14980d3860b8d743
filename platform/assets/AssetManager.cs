using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace GamePlatform.Assets;

/// <summary>
/// The content packages of one application. Blocking work (HTTP, hashing, file writes) runs on the thread pool;
/// everything callers see (statuses, callbacks, progress) changes on the main thread inside <see cref="Update"/>,
/// which the engine calls once per frame.
/// </summary>
public sealed class AssetManager : IDisposable
{
    private readonly Dictionary<string, ContentPackage> _packages = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> _mainQueue = new();
    private readonly object _workGate = new();
    private readonly List<ResourceDownloader> _running = new();
    private readonly CancellationTokenSource _shutdown = new();
    private readonly List<ECDsa> _trustedKeys = new();
    private readonly ContentTransfer _transfer;
    private bool _disposed;

    public AssetManager(AssetManagerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Enum.IsDefined(options.PlayMode))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.PlayMode, "Unknown play mode.");
        }

        if (options.MaxConcurrentDownloads < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.MaxConcurrentDownloads, "At least one download at a time.");
        }

        ContentNames.RequireSafeName(options.DefaultPackageName, "Default package name");
        ContentNames.RequireSafeName(options.PlatformFolder, "Platform folder");
        Options = options;
        Logger = new AssetLogger(options.Log);
        // Made here, once: workers ask for it from any thread.
        _transfer = new ContentTransfer(options, Logger);

        var keyProblems = new List<string>();
        foreach (var text in options.TrustedPublicKeys)
        {
            try
            {
                _trustedKeys.Add(ManifestSigning.ImportPublicKey(text));
            }
            catch (ContentFormatException ex)
            {
                keyProblems.Add(ex.Message);
            }
        }

        // A bad key setting does not stop the offline road; downloads report it.
        KeyProblem = keyProblems.Count == 0 ? null : string.Join(" ", keyProblems);
        if (KeyProblem != null)
        {
            Logger.Error(KeyProblem);
        }
    }

    public AssetManagerOptions Options { get; }

    public PlayMode PlayMode => Options.PlayMode;

    internal AssetLogger Logger { get; }

    internal IReadOnlyList<ECDsa> TrustedKeys => _trustedKeys;

    internal string? KeyProblem { get; }

    internal CancellationToken ShutdownToken => _shutdown.Token;

    internal ContentTransfer Transfer
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _transfer;
        }
    }

    /// <summary>The package of that name, made on first use; an empty name means the default package.</summary>
    public ContentPackage GetOrCreatePackage(string? name = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var packageName = string.IsNullOrEmpty(name) ? Options.DefaultPackageName : name;
        if (!_packages.TryGetValue(packageName, out var package))
        {
            ContentNames.RequireSafeName(packageName, "Package name");
            package = new ContentPackage(this, packageName);
            _packages.Add(packageName, package);
        }

        return package;
    }

    /// <summary>The package of that name if it was made already.</summary>
    public bool TryGetPackage(string? name, out ContentPackage package)
        => _packages.TryGetValue(string.IsNullOrEmpty(name) ? Options.DefaultPackageName : name, out package!);

    /// <summary>
    /// The per-frame step, on the main thread: ends finished operations and runs their callbacks, then reports
    /// each running downloader's progress and end.
    /// </summary>
    public void Update()
    {
        if (_disposed)
        {
            return;
        }

        // Only what was queued before this frame's step: work posted by callbacks waits for the next frame.
        for (var count = _mainQueue.Count; count > 0 && _mainQueue.TryDequeue(out var action); count--)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Logger.Error($"An asset-manager step threw: {ex}");
            }
        }

        for (var i = 0; i < _running.Count; i++)
        {
            var downloader = _running[i];
            bool ended;
            try
            {
                ended = downloader.Tick();
            }
            catch (Exception ex)
            {
                Logger.Error($"A downloader's update threw: {ex}");
                ended = downloader.IsDone;
            }

            if (ended)
            {
                _running.RemoveAt(i--);
            }
        }
    }

    /// <summary>Stops every download and request; operations still running never end.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _shutdown.Cancel();
        foreach (var key in _trustedKeys)
        {
            key.Dispose();
        }
    }

    /// <summary>
    /// For a program without a frame loop: blocks until work is queued for the next <see cref="Update"/> or
    /// <paramref name="timeout"/> passes; true when work is queued. Downloaders' progress still needs updates
    /// at the pace the caller chooses through <paramref name="timeout"/>.
    /// </summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        lock (_workGate)
        {
            if (_mainQueue.IsEmpty && !_disposed && timeout > TimeSpan.Zero)
            {
                Monitor.Wait(_workGate, timeout);
            }

            return !_mainQueue.IsEmpty;
        }
    }

    internal void Post(Action action)
    {
        if (!_disposed)
        {
            _mainQueue.Enqueue(action);
            lock (_workGate)
            {
                Monitor.PulseAll(_workGate);
            }
        }
    }

    internal void AddRunning(ResourceDownloader downloader) => _running.Add(downloader);
}
