using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace GamePlatform.Assets;

/// <summary>
/// One content package: its active manifest, its part of the sandbox, its loads and its preload cache. Every
/// public member is for the main thread.
/// </summary>
public sealed class ContentPackage
{
    private const int MaxVersionTextBytes = 1024;

    private readonly AssetManager _manager;
    private readonly Dictionary<string, LoadEntry> _loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _preloaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task> _fetches = new(StringComparer.Ordinal);
    private InitializePackageOperation? _initializing;
    private PackageState? _state;

    internal ContentPackage(AssetManager manager, string name)
    {
        _manager = manager;
        Name = name;
    }

    public string Name { get; }

    public PlayMode PlayMode => _manager.PlayMode;

    public bool IsInitialized => _state != null;

    /// <summary>The version of the manifest in use; empty before initialisation or when there is none.</summary>
    public string ActiveManifestVersion => _state?.Manifest?.Version ?? (_state?.Editor != null ? EditorVersion : string.Empty);

    /// <summary>The manifest in use (none in editor simulation).</summary>
    public PackageManifest? ActiveManifest => _state?.Manifest;

    /// <summary>The version named by the sandbox's saved version file at initialisation, or empty.</summary>
    public string SavedVersionAtStart => _state?.SavedVersion ?? string.Empty;

    internal const string EditorVersion = "Simulate";

    /// <summary>
    /// Loads the active manifest: in host mode the version saved in the sandbox when it is whole and signed,
    /// else the built-in one. The servers and content version given here are the ones every later request of
    /// this package uses. May be started again after a failure; while one runs, the same operation is returned.
    /// </summary>
    public InitializePackageOperation InitializeAsync(string? hostServer, string? fallbackServer, string? contentVersion)
    {
        if (_initializing is { IsDone: false })
        {
            return _initializing;
        }

        var operation = new InitializePackageOperation(_manager);
        _initializing = operation;
        var options = _manager.Options;
        var log = _manager.Logger;
        var keys = _manager.TrustedKeys;
        var servers = new ContentServers(hostServer, fallbackServer, options.PlatformFolder, Name, contentVersion);

        switch (PlayMode)
        {
            case PlayMode.EditorSimulation:
                operation.Run(_ =>
                {
                    var editor = EditorContent.Load(options.EditorContentSource, Name, log);
                    return Task.FromResult<Action?>(() => Apply(new PackageState(servers) { Editor = editor }));
                });
                break;

            case PlayMode.Offline:
                operation.Run(_ =>
                {
                    var builtin = BuiltinPackage.TryLoad(options.BuiltinFolder, Name, keys, log)
                        ?? throw new ContentFormatException($"No built-in package '{Name}' ships in '{options.BuiltinFolder}'.");
                    return Task.FromResult<Action?>(() => Apply(new PackageState(servers) { Builtin = builtin, Manifest = builtin.Manifest }));
                });
                break;

            case PlayMode.Host:
                if (string.IsNullOrEmpty(options.SandboxFolder))
                {
                    operation.Fail("Host play mode needs a sandbox folder.");
                    break;
                }

                operation.Run(_ => Task.FromResult<Action?>(LoadHostState(servers)));
                break;

            case PlayMode.Web:
                operation.Run(async token =>
                {
                    var builtin = BuiltinPackage.TryLoad(options.BuiltinFolder, Name, keys, log);
                    var version = await FetchVersionAsync(servers, appendTimeTicks: true, TimeSpan.FromSeconds(60), token).ConfigureAwait(false);
                    var manifest = builtin?.Manifest.Version == version
                        ? builtin.Manifest
                        : (await FetchManifestAsync(servers, version, TimeSpan.FromSeconds(60), token).ConfigureAwait(false)).Manifest;
                    return () => Apply(new PackageState(servers) { Builtin = builtin, Manifest = manifest });
                });
                break;
        }

        return operation;
    }

    /// <summary>Asks the content servers for the newest package version (host first, then fallback).</summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = false, int timeoutSeconds = 60)
    {
        var operation = new RequestPackageVersionOperation(_manager);
        var state = _state;
        if (state == null)
        {
            operation.Fail(NotInitialized());
            return operation;
        }

        if (PlayMode is PlayMode.Offline or PlayMode.EditorSimulation)
        {
            // No servers on these roads: the newest version is the one in use.
            var active = ActiveManifestVersion;
            operation.Run(_ => Task.FromResult(active));
            return operation;
        }

        var timeout = Seconds(timeoutSeconds);
        operation.Run(token => FetchVersionAsync(state.Servers, appendTimeTicks, timeout, token));
        return operation;
    }

    /// <summary>
    /// Makes the manifest of <paramref name="version"/> the active one: the stored copy when it is whole and
    /// signed, else downloaded and checked against its hash and signature. With <paramref name="autoSaveVersion"/>
    /// the version is saved as the one to load at the next start before the operation succeeds.
    /// </summary>
    public UpdatePackageManifestOperation UpdateManifestAsync(string version, bool autoSaveVersion = true, int timeoutSeconds = 60)
    {
        var operation = new UpdatePackageManifestOperation(_manager, this, version ?? string.Empty);
        var state = _state;
        if (state == null)
        {
            operation.Fail(NotInitialized());
            return operation;
        }

        if (!ContentNames.IsSafeName(version))
        {
            operation.Fail($"The package version '{ContentNames.Printable(version)}' is not a safe name.");
            return operation;
        }

        if (PlayMode is PlayMode.Offline or PlayMode.EditorSimulation)
        {
            if (version == ActiveManifestVersion)
            {
                operation.Run(_ => Task.FromResult<Action?>(null));
            }
            else
            {
                operation.Fail($"Package version {version} cannot be fetched in {PlayMode} play mode; {ActiveManifestVersion} is in use.");
            }

            return operation;
        }

        var timeout = Seconds(timeoutSeconds);
        var sandbox = state.Sandbox;
        var builtin = state.Builtin;
        var wanted = version!;
        operation.Run(async token =>
        {
            var manifest = sandbox != null ? TryLoadStoredManifest(sandbox, wanted, out _) : null;
            if (manifest == null && builtin != null && builtin.Manifest.Version == wanted)
            {
                manifest = builtin.Manifest;
            }

            if (manifest == null)
            {
                var fetched = await FetchManifestAsync(state.Servers, wanted, timeout, token).ConfigureAwait(false);
                sandbox?.StoreManifest(Name, wanted, fetched.Bytes, fetched.Signature);
                manifest = fetched.Manifest;
            }

            if (autoSaveVersion)
            {
                sandbox?.SaveVersion(wanted);
            }

            var flags = state.Cache != null ? new CacheFlags(manifest, state.Cache, builtin) : null;
            return () =>
            {
                _state = (_state ?? state) with { Manifest = manifest, Flags = flags };
                // Addresses may name other files now; loads from here on read the new manifest.
                _loads.Clear();
            };
        });
        return operation;
    }

    /// <summary>
    /// A downloader over every file of the active manifest that neither the sandbox (checked when it was stored)
    /// nor the built-in package holds. Fast enough for the main thread: one pass over flags kept in step with the
    /// cache, no look-ups and no disk access.
    /// </summary>
    public ResourceDownloader CreateResourceDownloader()
    {
        var state = _state ?? throw new InvalidOperationException(NotInitialized());
        if (PlayMode != PlayMode.Host || state.Manifest == null || state.Cache == null)
        {
            return new ResourceDownloader(_manager, Array.Empty<ManifestFile>(), 0, null);
        }

        var (needed, bytes) = (state.Flags ?? new CacheFlags(state.Manifest, state.Cache, state.Builtin)).CollectMissing();
        return new ResourceDownloader(_manager, needed, bytes, (file, progress, token) => FetchToCacheAsync(state, file, progress, token));
    }

    /// <summary>Deletes the cached files, partial files and stored manifests that the active manifest no longer needs.</summary>
    public ClearCacheFilesOperation ClearUnusedCacheFilesAsync()
    {
        var operation = new ClearCacheFilesOperation(_manager);
        var state = _state;
        if (state?.Sandbox == null || state.Manifest == null)
        {
            operation.Run(_ => Task.FromResult(0));
            return operation;
        }

        var manifest = state.Manifest;
        operation.Run(_ => Task.FromResult(SandboxCleaner.ClearUnused(state.Sandbox, state.Cache!, manifest, Name, _manager.Logger)));
        return operation;
    }

    /// <summary>Deletes this package's whole sandbox: cached files, stored manifests and the saved version.</summary>
    public ClearCacheFilesOperation ClearAllCacheFilesAsync()
    {
        var operation = new ClearCacheFilesOperation(_manager);
        var state = _state;
        if (state?.Sandbox == null)
        {
            operation.Run(_ => Task.FromResult(0));
            return operation;
        }

        operation.Run(_ =>
        {
            var deleted = SandboxCleaner.ClearAll(state.Sandbox, state.Cache!);
            Volatile.Read(ref _state)?.Flags?.MarkAllMissing();
            return Task.FromResult(deleted);
        });
        return operation;
    }

    /// <summary>The assets carrying <paramref name="tag"/> (all of them for an empty tag), in address order.</summary>
    public IReadOnlyList<AssetInfo> GetAssetInfos(string? tag)
    {
        var state = _state;
        if (state == null)
        {
            return Array.Empty<AssetInfo>();
        }

        if (state.Editor != null)
        {
            return string.IsNullOrEmpty(tag) ? state.Editor.All : state.Editor.ByTag(tag);
        }

        if (state.Manifest == null)
        {
            return Array.Empty<AssetInfo>();
        }

        return string.IsNullOrEmpty(tag) ? state.Manifest.Assets : state.Manifest.GetAssetsByTag(tag);
    }

    /// <summary>
    /// Loads an asset by address. Its callbacks run once on the main thread: from a later
    /// <see cref="AssetManager.Update"/>, or at once when the asset is already loaded. The file is checked
    /// against the manifest (size and SHA-256) before it is used; in host mode a file not cached yet is fetched
    /// first.
    /// </summary>
    public AssetHandle LoadAssetAsync(string address)
    {
        var handle = new AssetHandle(_manager, this, address ?? string.Empty);
        handle.Begin();
        var state = _state;
        if (state == null)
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
            }

            return handle;
        }

        Func<CancellationToken, Task<byte[]>> read;
        string kind;
        if (state.Editor != null)
        {
            if (!state.Editor.TryGet(address, out var info, out var path))
            {
                _manager.Post(() => handle.Complete(null, $"The content source of '{Name}' has no asset with the address '{address}'."));
                return handle;
            }

            kind = info.Kind;
            read = _ => Task.FromResult(File.ReadAllBytes(path));
        }
        else
        {
            AssetInfo? asset = null;
            ManifestFile? file = null;
            if (state.Manifest == null || !state.Manifest.TryGetAsset(address, out asset) || !state.Manifest.TryGetFile(asset.FileName, out file))
            {
                var version = state.Manifest?.Version ?? "(none)";
                _manager.Post(() => handle.Complete(null, $"Package '{Name}' version {version} has no asset with the address '{address}'."));
                return handle;
            }

            kind = asset.Kind;
            read = token => ReadFileAsync(state, file, token);
        }

        entry = new LoadEntry(address) { References = 1 };
        entry.Waiting.Add(handle);
        handle.Entry = entry;
        _loads[address] = entry;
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
        });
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

    internal void SaveVersion(string version)
    {
        var sandbox = _state?.Sandbox;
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
            _manager.Logger.Error($"Cannot save package version {version} of '{Name}': {ex.Message}");
        }
    }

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

    /// <summary>
    /// Brings a file into the sandbox's cache, checked. One fetch per file at a time: a second caller waits for
    /// the first instead of writing the same temporary file.
    /// </summary>
    private async Task FetchToCacheAsync(PackageState state, ManifestFile file, Action<long>? progress, CancellationToken token)
    {
        var sandbox = state.Sandbox ?? throw new InvalidOperationException("This package keeps no sandbox.");
        var cache = state.Cache!;
        while (true)
        {
            if (cache.TryGetValue(file.Name, out var size) && size == file.Size)
            {
                progress?.Invoke(file.Size);
                return;
            }

            var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var running = _fetches.GetOrAdd(file.Name, mine.Task);
            if (running != mine.Task)
            {
                try
                {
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
                    await _manager.Transfer.FetchFileAsync(state.Servers, file, target, progress, token).ConfigureAwait(false);
                    target.CommitTo(sandbox.CachePath(file.Name));
                }

                cache[file.Name] = file.Size;
                Volatile.Read(ref _state)?.Flags?.MarkCached(file.Name);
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
                _fetches.TryRemove(new KeyValuePair<string, Task>(file.Name, mine.Task));
            }
        }
    }

    private Action LoadHostState(ContentServers servers)
    {
        var options = _manager.Options;
        var log = _manager.Logger;
        var sandbox = new Sandbox(options.SandboxFolder!, Name);
        var builtin = BuiltinPackage.TryLoad(options.BuiltinFolder, Name, _manager.TrustedKeys, log);
        var saved = sandbox.ReadSavedVersion(out var problem);
        PackageManifest? manifest = null;
        if (saved != null)
        {
            manifest = TryLoadStoredManifest(sandbox, saved, out problem);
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
        return () => Apply(new PackageState(servers) { Builtin = builtin, Manifest = manifest, Sandbox = sandbox, Cache = cache, Flags = flags, SavedVersion = saved });
    }

    private PackageManifest? TryLoadStoredManifest(Sandbox sandbox, string version, out string? problem)
    {
        problem = null;
        try
        {
            if (!sandbox.TryReadStoredManifest(Name, version, out var bytes, out var signature))
            {
                problem = $"the manifest of the saved version {version} is missing";
                return null;
            }

            if (_manager.KeyProblem != null || _manager.TrustedKeys.Count == 0)
            {
                problem = $"the stored manifest of version {version} cannot be checked: no usable manifest-signing key is configured";
                return null;
            }

            if (!ManifestSigning.Verify(bytes, signature, _manager.TrustedKeys))
            {
                problem = $"the stored manifest of version {version} is not signed by a trusted key (damaged or replaced)";
                return null;
            }

            var manifest = ManifestCodec.Read(bytes);
            if (manifest.Package != Name || manifest.Version != version)
            {
                problem = $"the stored manifest of version {version} describes {manifest.Package} {manifest.Version}";
                return null;
            }

            return manifest;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentFormatException)
        {
            problem = $"the stored manifest of version {version} is unusable: {ex.Message}";
            return null;
        }
    }

    private async Task<string> FetchVersionAsync(ContentServers servers, bool appendTimeTicks, TimeSpan timeout, CancellationToken token)
    {
        var bytes = await _manager.Transfer.GetSmallAsync(servers, ContentNames.VersionFileName(Name), MaxVersionTextBytes, timeout, appendTimeTicks, token).ConfigureAwait(false);
        var version = Sandbox.DecodeName(bytes);
        if (!ContentNames.IsSafeName(version))
        {
            throw new ContentFormatException($"The content server names the package version '{ContentNames.Printable(version ?? "(not UTF-8)")}', which is not a safe name.");
        }

        return version!;
    }

    private async Task<(PackageManifest Manifest, byte[] Bytes, byte[] Signature)> FetchManifestAsync(ContentServers servers, string version, TimeSpan timeout, CancellationToken token)
    {
        if (_manager.KeyProblem != null)
        {
            throw new ContentFormatException(_manager.KeyProblem);
        }

        if (_manager.TrustedKeys.Count == 0)
        {
            throw new ContentFormatException("No manifest-signing key is trusted, so no downloaded manifest can be accepted.");
        }

        var transfer = _manager.Transfer;
        var hashBytes = await transfer.GetSmallAsync(servers, ContentNames.ManifestHashFileName(Name, version), 1024, timeout, false, token).ConfigureAwait(false);
        var expected = Sandbox.DecodeName(hashBytes);
        if (!ContentNames.IsSha256Hex(expected))
        {
            throw new ContentFormatException($"The hash file of package version {version} is damaged.");
        }

        var bytes = await transfer.GetSmallAsync(servers, ContentNames.ManifestFileName(Name, version), ManifestCodec.MaxManifestBytes, timeout, false, token).ConfigureAwait(false);
        if (ManifestSigning.Sha256Hex(bytes) != expected)
        {
            throw new ContentFormatException($"The manifest of package version {version} does not match its hash: it is damaged or was cut short.");
        }

        var signature = await transfer.GetSmallAsync(servers, ContentNames.ManifestSignatureFileName(Name, version), 1024, timeout, false, token).ConfigureAwait(false);
        if (!ManifestSigning.Verify(bytes, signature, _manager.TrustedKeys))
        {
            throw new ContentFormatException($"The manifest of package version {version} is not signed by a trusted key; it is not used.");
        }

        var manifest = ManifestCodec.Read(bytes);
        if (manifest.Package != Name || manifest.Version != version)
        {
            throw new ContentFormatException($"The manifest fetched for {Name} {version} describes {manifest.Package} {manifest.Version}.");
        }

        return (manifest, bytes, signature);
    }

    private async Task<byte[]> ReadFileAsync(PackageState state, ManifestFile file, CancellationToken token)
    {
        if (state.Builtin != null && state.Builtin.Holds(file))
        {
            return ReadChecked(state.Builtin.FilePath(file.Name), file);
        }

        switch (PlayMode)
        {
            case PlayMode.Host:
                var sandbox = state.Sandbox!;
                var path = sandbox.CachePath(file.Name);
                if (state.Cache!.TryGetValue(file.Name, out var size) && size == file.Size)
                {
                    try
                    {
                        return ReadChecked(path, file);
                    }
                    catch (Exception ex) when (ex is ContentFormatException or IOException)
                    {
                        _manager.Logger.Warning($"Cached file {file.Name} failed its check ({ex.Message}); it is fetched again.");
                        state.Cache.TryRemove(file.Name, out _);
                        Volatile.Read(ref _state)?.Flags?.MarkMissing(file.Name);
                        AtomicFile.TryDelete(path);
                    }
                }

                await FetchToCacheAsync(state, file, null, token).ConfigureAwait(false);
                return ReadChecked(path, file);

            case PlayMode.Web:
                var target = new MemoryDownloadTarget(file.Size);
                await _manager.Transfer.FetchFileAsync(state.Servers, file, target, null, token).ConfigureAwait(false);
                return target.Bytes;

            default:
                throw new ContentFormatException($"File {file.Name} is not in the built-in package.");
        }
    }

    private static byte[] ReadChecked(string path, ManifestFile file)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.LongLength != file.Size)
        {
            throw new ContentFormatException($"file {file.Name} has {bytes.LongLength} bytes, the manifest names {file.Size}");
        }

        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), file.Hash, StringComparison.Ordinal))
        {
            throw new ContentFormatException($"file {file.Name} does not match its SHA-256 in the manifest");
        }

        return bytes;
    }

    private void Apply(PackageState state)
    {
        _state = state;
        _loads.Clear();
        _manager.Logger.Info($"Package '{Name}' initialised in {PlayMode} play mode, version {ActiveManifestVersion}.");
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

    private static TimeSpan Seconds(int seconds) => TimeSpan.FromSeconds(seconds > 0 ? seconds : 60);

    /// <summary>What one initialisation found; replaced whole, never changed in place (workers hold copies).</summary>
    private sealed record PackageState(ContentServers Servers)
    {
        public BuiltinPackage? Builtin { get; init; }

        public PackageManifest? Manifest { get; init; }

        public Sandbox? Sandbox { get; init; }

        public ConcurrentDictionary<string, long>? Cache { get; init; }

        public CacheFlags? Flags { get; init; }

        public EditorContent? Editor { get; init; }

        public string? SavedVersion { get; init; }
    }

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
