namespace GamePlatform.Assets;

/// <summary>
/// One content package: its active manifest, its loads and its preload cache. Where the manifest and the files
/// come from is the business of its play mode, chosen once when the package is made. Every public member is
/// for the main thread.
/// </summary>
public sealed class ContentPackage
{
    private const int DefaultTimeoutSeconds = 60;

    private readonly AssetManager _manager;
    private readonly PackageMode _mode;
    private readonly Dictionary<string, LoadEntry> _loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _preloaded = new(StringComparer.Ordinal);
    private InitializePackageOperation? _initializing;

    internal ContentPackage(AssetManager manager, string name)
    {
        _manager = manager;
        Name = name;
        _mode = PackageMode.For(manager.PlayMode, this, manager);
    }

    public string Name { get; }

    public PlayMode PlayMode => _manager.PlayMode;

    public bool IsInitialized => _mode.IsInitialized;

    /// <summary>The version of the manifest in use; empty before initialisation or when there is none.</summary>
    public string ActiveManifestVersion => _mode.ActiveVersion;

    /// <summary>The manifest in use (none in editor simulation).</summary>
    public PackageManifest? ActiveManifest => _mode.ActiveManifest;

    /// <summary>The version named by the sandbox's saved version file at initialisation, or empty.</summary>
    public string SavedVersionAtStart => _mode.SavedVersionAtStart;

    /// <summary>
    /// Loads the active manifest: in host mode the version saved in the sandbox when it is whole and signed,
    /// else the built-in one. The servers and content version given here are the ones every later request of
    /// this package uses. May be started again after a failure; while one runs, the same operation is returned.
    /// </summary>
    public InitializePackageOperation InitializeAsync(string? hostServer, string? fallbackServer, string? contentVersion, CancellationToken token = default)
    {
        if (_initializing is { IsDone: false })
        {
            return _initializing;
        }

        var operation = new InitializePackageOperation(_manager);
        _initializing = operation;
        if (_mode.InitializeProblem is { } problem)
        {
            operation.Fail(problem);
            return operation;
        }

        var servers = new ContentServers(hostServer, fallbackServer, _manager.Options.PlatformFolder, Name, contentVersion);
        operation.Run(async work =>
        {
            var apply = await _mode.InitializeAsync(servers, work).ConfigureAwait(false);
            return () =>
            {
                apply();
                _loads.Clear();
                _manager.Logger.Info($"Package '{Name}' initialised in {PlayMode} play mode, version {ActiveManifestVersion}.");
            };
        }, token);
        return operation;
    }

    /// <summary>Asks the content servers for the newest package version (host first, then fallback).</summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = false, int timeoutSeconds = DefaultTimeoutSeconds, CancellationToken token = default)
    {
        var operation = new RequestPackageVersionOperation(_manager);
        if (!IsInitialized)
        {
            operation.Fail(NotInitialized());
            return operation;
        }

        operation.Run(_mode.RequestVersion(appendTimeTicks, Seconds(timeoutSeconds)), token);
        return operation;
    }

    /// <summary>
    /// Makes the manifest of <paramref name="version"/> the active one: the stored copy when it is whole and
    /// signed, else downloaded and checked against its hash and signature. With <paramref name="autoSaveVersion"/>
    /// the version is saved as the one to load at the next start before the operation succeeds.
    /// </summary>
    public UpdatePackageManifestOperation UpdateManifestAsync(string version, bool autoSaveVersion = true, int timeoutSeconds = DefaultTimeoutSeconds, CancellationToken token = default)
    {
        var operation = new UpdatePackageManifestOperation(_manager, this, version ?? string.Empty);
        if (!IsInitialized)
        {
            operation.Fail(NotInitialized());
            return operation;
        }

        if (!ContentNames.IsSafeName(version))
        {
            operation.Fail($"The package version '{ContentNames.Printable(version)}' is not a safe name.");
            return operation;
        }

        var work = _mode.UpdateManifest(version!, autoSaveVersion, Seconds(timeoutSeconds), out var failure);
        if (work == null)
        {
            operation.Fail(failure ?? "The manifest cannot be updated.");
            return operation;
        }

        operation.Run(async running =>
        {
            var apply = await work(running).ConfigureAwait(false);
            if (apply == null)
            {
                return null;
            }

            return () =>
            {
                apply();
                // Addresses may name other files now; loads from here on read the new manifest.
                _loads.Clear();
            };
        }, token);
        return operation;
    }

    /// <summary>
    /// A downloader over every file of the active manifest that neither the sandbox (checked when it was stored)
    /// nor the built-in package holds. Fast enough for the main thread: one pass over flags kept in step with the
    /// cache, no look-ups and no disk access.
    /// </summary>
    public ResourceDownloader CreateResourceDownloader()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException(NotInitialized());
        }

        return _mode.CreateDownloader();
    }

    /// <summary>Deletes the cached files, partial files and stored manifests that the active manifest no longer needs.</summary>
    public ClearCacheFilesOperation ClearUnusedCacheFilesAsync(CancellationToken token = default) => Clear(_mode.ClearUnused(), token);

    /// <summary>Deletes this package's whole sandbox: cached files, stored manifests and the saved version.</summary>
    public ClearCacheFilesOperation ClearAllCacheFilesAsync(CancellationToken token = default) => Clear(_mode.ClearAll(), token);

    /// <summary>The assets carrying <paramref name="tag"/> (all of them for an empty tag), in address order.</summary>
    public IReadOnlyList<AssetInfo> GetAssetInfos(string? tag) => _mode.GetAssetInfos(tag);

    /// <summary>
    /// Loads an asset by address. Its callbacks run once on the main thread: from a later
    /// <see cref="AssetManager.Update"/>, or at once when the asset is already loaded. The file is checked
    /// against the manifest (size and SHA-256) before it is used; in host mode a file not cached yet is fetched
    /// first. Cancelling <paramref name="token"/> ends this handle as failed at the next update; a load other
    /// handles share goes on for them.
    /// </summary>
    public AssetHandle LoadAssetAsync(string address, CancellationToken token = default)
    {
        var handle = new AssetHandle(_manager, this, address ?? string.Empty);
        handle.Begin();
        if (!IsInitialized)
        {
            _manager.Post(() => handle.Complete(null, NotInitialized()));
            return handle;
        }

        if (string.IsNullOrEmpty(address))
        {
            _manager.Post(() => handle.Complete(null, "An asset address is empty."));
            return handle;
        }

        if (_loads.TryGetValue(address, out var entry))
        {
            entry.References++;
            handle.Entry = entry;
            if (entry.Done)
            {
                handle.Complete(entry.Asset, entry.Error);
            }
            else
            {
                entry.Waiting.Add(handle);
                WatchCancellation(entry, handle, token);
            }

            return handle;
        }

        if (!_mode.TryFindAsset(address, out var kind, out var read, out var missing))
        {
            _manager.Post(() => handle.Complete(null, missing));
            return handle;
        }

        entry = new LoadEntry(address) { References = 1 };
        entry.Waiting.Add(handle);
        handle.Entry = entry;
        _loads[address] = entry;
        WatchCancellation(entry, handle, token);
        var shutdown = _manager.ShutdownToken;
        _ = Task.Run(async () =>
        {
            ContentAsset? loaded = null;
            string? error = null;
            try
            {
                loaded = new ContentAsset(address, kind, await read(shutdown).ConfigureAwait(false));
            }
            catch (Exception ex)
            {
                error = $"Cannot load '{address}': {ErrorText.Describe(ex, shutdown)}";
            }

            _manager.Post(() => CompleteLoad(entry, loaded, error));
        }, CancellationToken.None); // shared by every waiter: one caller's token stops only its own handle
        return handle;
    }

    /// <summary>Keeps an asset object (or none) under its address, as the preload step hands it over.</summary>
    public void AddPreloaded(string address, object? asset)
    {
        ArgumentNullException.ThrowIfNull(address);
        _preloaded[address] = asset;
    }

    public bool TryGetPreloaded(string address, out object? asset) => _preloaded.TryGetValue(address, out asset);

    public IReadOnlyCollection<string> PreloadedAddresses => _preloaded.Keys;

    internal void SaveVersion(string version) => _mode.SaveVersion(version);

    internal void ReleaseHandle(AssetHandle handle)
    {
        var entry = handle.Entry;
        if (entry == null)
        {
            return;
        }

        entry.References--;
        if (entry.References <= 0 && entry.Done)
        {
            ForgetLoad(entry);
        }
    }

    private void WatchCancellation(LoadEntry entry, AssetHandle handle, CancellationToken token)
    {
        if (!token.CanBeCanceled)
        {
            return;
        }

        var registration = token.Register(() => _manager.Post(() =>
        {
            if (handle.IsDone || !entry.Waiting.Remove(handle))
            {
                return;
            }

            handle.Entry = null;
            entry.References--;
            handle.Complete(null, $"The load of '{entry.Address}' was cancelled.");
        }));
        handle.AddCompleted(_ => registration.Dispose());
    }

    private ClearCacheFilesOperation Clear(Func<int>? work, CancellationToken token)
    {
        var operation = new ClearCacheFilesOperation(_manager);
        operation.Run(_ => Task.FromResult(work?.Invoke() ?? 0), token);
        return operation;
    }

    private void CompleteLoad(LoadEntry entry, ContentAsset? asset, string? error)
    {
        entry.Done = true;
        entry.Asset = asset;
        entry.Error = error;
        if (asset == null)
        {
            // A failed load is not kept: the next load of the address tries again.
            ForgetLoad(entry);
            _manager.Logger.Warning(error ?? $"Cannot load '{entry.Address}'.");
        }
        else if (entry.References <= 0)
        {
            ForgetLoad(entry);
        }

        var waiting = entry.Waiting.ToArray();
        entry.Waiting.Clear();
        foreach (var handle in waiting)
        {
            handle.Complete(asset, error);
        }
    }

    private void ForgetLoad(LoadEntry entry)
    {
        if (_loads.TryGetValue(entry.Address, out var current) && ReferenceEquals(current, entry))
        {
            _loads.Remove(entry.Address);
        }
    }

    private string NotInitialized() => $"Package '{Name}' is not initialised.";

    private static TimeSpan Seconds(int seconds) => TimeSpan.FromSeconds(seconds > 0 ? seconds : DefaultTimeoutSeconds);

    internal sealed class LoadEntry
    {
        public LoadEntry(string address)
        {
            Address = address;
        }

        public string Address { get; }

        public int References { get; set; }

        public bool Done { get; set; }

        public ContentAsset? Asset { get; set; }

        public string? Error { get; set; }

        public List<AssetHandle> Waiting { get; } = new();
    }
}
