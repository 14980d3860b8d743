/*
 * Keeps a package's files in a local sandbox and fetches what is missing. Initialisation and
 * manifest updates do their slow work first and return an action that switches the fields over.
 * Readers and downloaders both end in FetchToCacheAsync, which stores a file and records it in the
 * cache table and in the flags of the current manifest. Table, flags and files on disk have to
 * change together, since lookups rely on the first two.
 */
using GamePlatform.Common;
using System.Collections.Concurrent;

namespace GamePlatform.Assets;

/// <summary>
/// Host: the active manifest is the version saved in the sandbox (else the built-in one); newer versions and
/// their files come from the content servers into the sandbox, each file checked before it counts.
/// </summary>
internal sealed class HostMode : ServedMode
{
    /// <summary>
    /// Running fetches by file name. The caller whose task gets in does the work and removes the
    /// entry at the end; others wait for that task.
    /// </summary>
    private readonly ConcurrentDictionary<string, Task> _fetches = new(StringComparer.Ordinal);
    private Sandbox? _sandbox;
    /// <summary>
    /// Sizes of the files in the cache folder, by name. An entry counts only if its size equals the
    /// one in the manifest.
    /// </summary>
    private ConcurrentDictionary<string, long>? _cache;
    private CacheFlags? _flags;
    private string _savedVersion = string.Empty;

    public HostMode(ContentPackage package, AssetManager manager)
        : base(package, manager)
    {
    }

    public override string SavedVersionAtStart => _savedVersion;

    public override string? InitializeProblem =>
        string.IsNullOrEmpty(Manager.Options.SandboxFolder) ? "Host play mode needs a sandbox folder." : null;

    // Workers read the flags of the manifest in use at the time they finish.
    private CacheFlags? Flags => Volatile.Read(ref _flags);

    public override Task<Action> InitializeAsync(ContentServers servers, CancellationToken token)
    {
        var log = Manager.Logger;
        var sandbox = new Sandbox(Manager.Options.SandboxFolder!, Name);
        if (sandbox.FolderProblem() is { } folderProblem)
        {
            log.Warning($"Package '{Name}': {folderProblem}; nothing stored there is used and nothing can be stored.");
        }

        var builtin = LoadBuiltin();
        var saved = sandbox.ReadSavedVersion(out var problem);
        PackageManifest? manifest = null;
        if (saved != null)
        {
            manifest = Served.TryLoadStored(sandbox, saved, out problem);
            // If the saved version is also the built-in one, the built-in manifest serves just as
            // well, so no warning is due.
            if (manifest == null && builtin?.Manifest.Version == saved)
            {
                manifest = builtin.Manifest;
                problem = null;
            }
        }

        if (problem != null)
        {
            log.Warning($"Package '{Name}': {problem}; the built-in package is used instead.");
        }

        manifest ??= builtin?.Manifest;
        if (manifest == null)
        {
            log.Warning($"Package '{Name}' has neither a saved version nor a built-in package; it is empty until a manifest is updated.");
        }

        var cache = sandbox.ScanCache();
        var flags = manifest != null ? new CacheFlags(manifest, cache, builtin) : null;
        // The disk work is done by now. The fields change only when the caller runs this action,
        // so a failed start leaves them unset.
        return Task.FromResult<Action>(() =>
        {
            _sandbox = sandbox;
            _cache = cache;
            Volatile.Write(ref _flags, flags);
            // Kept even if that version's manifest could not be loaded: with 1.2 saved but
            // unreadable and 1.1 built in, the manifest is 1.1 and this stays 1.2.
            _savedVersion = saved ?? string.Empty;
            SetInitialized(servers, builtin, manifest);
        });
    }

    public override Func<CancellationToken, Task<Action?>>? UpdateManifest(string version, bool autoSaveVersion, TimeSpan timeout, out string? failure)
    {
        failure = null;
        var servers = Servers!;
        var builtin = Builtin;
        var sandbox = _sandbox!;
        var cache = _cache!;
        return async token =>
        {
            var manifest = await Served.FindOrFetchAsync(servers, sandbox, builtin, version, timeout, token).ConfigureAwait(false);
            if (autoSaveVersion)
            {
                // Saved only once the manifest is at hand. If the write fails, the exception ends
                // the update before the switch, and the active manifest stays.
                sandbox.SaveVersion(version);
            }

            var flags = new CacheFlags(manifest, cache, builtin);
            return () =>
            {
                Volatile.Write(ref _flags, flags);
                SetManifest(manifest);
            };
        };
    }

    /// <summary>
    /// A downloader over every file of the active manifest that neither the sandbox (checked when it was stored)
    /// nor the built-in package holds: one pass over flags kept in step with the cache, no disk access.
    /// </summary>
    public override ResourceDownloader CreateDownloader()
    {
        var manifest = Manifest;
        var cache = _cache;
        if (manifest == null || cache == null)
        {
            return base.CreateDownloader();
        }

        var (needed, bytes) = (Flags ?? new CacheFlags(manifest, cache, Builtin)).CollectMissing();
        var servers = Servers!;
        var sandbox = _sandbox!;
        return new ResourceDownloader(Manager, needed, bytes, (file, progress, token) => FetchToCacheAsync(servers, sandbox, cache, file, progress, token));
    }

    public override Func<int>? ClearUnused()
    {
        var manifest = Manifest;
        var sandbox = _sandbox;
        var cache = _cache;
        if (sandbox == null || cache == null || manifest == null)
        {
            return null;
        }

        // Bound to the manifest that was active when ClearUnused was called, not when the delegate
        // runs.
        return () => SandboxCleaner.ClearUnused(sandbox, cache, manifest, Name, Manager.Logger);
    }

    public override Func<int>? ClearAll()
    {
        var sandbox = _sandbox;
        var cache = _cache;
        if (sandbox == null || cache == null)
        {
            return null;
        }

        return () =>
        {
            var deleted = SandboxCleaner.ClearAll(sandbox, cache);
            // Flags are looked up after the deletion, so the marks reach the set in use then, even
            // if the manifest changed since ClearAll was called.
            Flags?.MarkAllMissing();
            return deleted;
        };
    }

    public override void SaveVersion(string version)
    {
        var sandbox = _sandbox;
        if (sandbox == null)
        {
            return;
        }

        try
        {
            sandbox.SaveVersion(version);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logged and not thrown, unlike a failed automatic save in UpdateManifest.
            Manager.Logger.Error($"Cannot save package version {version} of '{Name}': {ex.Message}");
        }
    }

    protected override Func<CancellationToken, Task<byte[]>> ReaderOf(ManifestFile file)
    {
        var servers = Servers!;
        var sandbox = _sandbox!;
        var cache = _cache!;
        return async token =>
        {
            var path = sandbox.CachePath(file.Name);
            if (cache.TryGetValue(file.Name, out var size) && size == file.Size)
            {
                try
                {
                    return ReadChecked(path, file);
                }
                catch (Exception ex) when (ex is ContentFormatException or IOException)
                {
                    Manager.Logger.Warning($"Cached file {file.Name} failed its check ({ex.Message}); it is fetched again.");
                    // The entry must go before the fetch below. Otherwise FetchToCacheAsync would
                    // find a matching size and return at once, and the same bad file would be read
                    // again.
                    cache.TryRemove(file.Name, out _);
                    Flags?.MarkMissing(file.Name);
                    AtomicFile.TryDelete(path);
                }
            }

            await FetchToCacheAsync(servers, sandbox, cache, file, null, token).ConfigureAwait(false);
            return ReadChecked(path, file);
        };
    }

    /// <summary>
    /// Brings a file into the sandbox's cache, checked. One fetch per file at a time: a second caller waits for
    /// the first instead of writing the same temporary file.
    /// </summary>
    private async Task FetchToCacheAsync(ContentServers servers, Sandbox sandbox, ConcurrentDictionary<string, long> cache, ManifestFile file, Action<long>? progress, CancellationToken token)
    {
        while (true)
        {
            if (cache.TryGetValue(file.Name, out var size) && size == file.Size)
            {
                // Reports the full size in one step, so a file that another caller fetched still
                // counts towards this caller's progress.
                progress?.Invoke(file.Size);
                return;
            }

            // Waiters resume separately and not inside SetResult, so they cannot hold up the
            // owner's cleanup.
            var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var running = _fetches.GetOrAdd(file.Name, mine.Task);
            if (running != mine.Task)
            {
                try
                {
                    // The token ends only this wait; the owner's fetch goes on. If the owner fails
                    // for a reason other than cancellation, its exception is thrown here too and
                    // ends this call.
                    await running.WaitAsync(token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    // The other fetch was stopped by its own owner; try again.
                }

                continue;
            }

            try
            {
                using (var target = new TempFileDownloadTarget(sandbox.TempPath(file.Name)))
                {
                    await Manager.Transfer.FetchFileAsync(servers, file, target, progress, token).ConfigureAwait(false);
                    target.CommitTo(sandbox.CachePath(file.Name));
                }

                // The order matters: the file is in place first, then the entry, then the flag,
                // and only then are waiters released. They loop back to look for the entry and
                // would fetch again without it.
                cache[file.Name] = file.Size;
                Flags?.MarkCached(file.Name);
                mine.SetResult();
                return;
            }
            catch (Exception ex)
            {
                if (ex is OperationCanceledException)
                {
                    mine.SetCanceled(token);
                }
                else
                {
                    mine.SetException(ex);
                }

                throw;
            }
            finally
            {
                // Runs after failures too, or later callers would keep meeting the finished task.
                // Name and task must both match, so only this call's own entry is removed.
                _fetches.TryRemove(new KeyValuePair<string, Task>(file.Name, mine.Task));
            }
        }
    }
}
