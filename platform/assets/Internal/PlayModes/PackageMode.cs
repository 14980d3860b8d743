namespace GamePlatform.Assets;

/// <summary>
/// What one play mode does for a content package: where its manifest and files come from, what it can fetch,
/// download and clear. <see cref="ContentPackage"/> holds one, chosen when the package is made, and keeps what
/// every mode shares (the load cache, the preload cache, the operations). Members that return work run it on
/// the thread pool; the <see cref="Action"/> that work returns runs on the main thread.
/// The defaults are those of a package that reaches no server.
/// </summary>
internal abstract class PackageMode
{
    protected PackageMode(ContentPackage package, AssetManager manager)
    {
        Package = package;
        Manager = manager;
    }

    protected ContentPackage Package { get; }

    protected AssetManager Manager { get; }

    protected string Name => Package.Name;

    public abstract bool IsInitialized { get; }

    /// <summary>The version of the content in use; empty before initialisation or when there is none.</summary>
    public abstract string ActiveVersion { get; }

    public virtual PackageManifest? ActiveManifest => null;

    public virtual string SavedVersionAtStart => string.Empty;

    /// <summary>The mode for <paramref name="playMode"/>: the one place that knows every mode.</summary>
    public static PackageMode For(PlayMode playMode, ContentPackage package, AssetManager manager) => playMode switch
    {
        PlayMode.EditorSimulation => new EditorSimulationMode(package, manager),
        PlayMode.Offline => new OfflineMode(package, manager),
        PlayMode.Host => new HostMode(package, manager),
        PlayMode.Web => new WebMode(package, manager),
        _ => throw new ArgumentOutOfRangeException(nameof(playMode), playMode, "Unknown play mode."),
    };

    /// <summary>Why initialisation cannot start at all, or null.</summary>
    public virtual string? InitializeProblem => null;

    /// <summary>Finds the active manifest; the returned step makes it this mode's state.</summary>
    public abstract Task<Action> InitializeAsync(ContentServers servers, CancellationToken token);

    /// <summary>The newest package version. Without servers it is the one in use.</summary>
    public virtual Func<CancellationToken, Task<string>> RequestVersion(bool appendTimeTicks, TimeSpan timeout)
    {
        var active = ActiveVersion;
        return _ => Task.FromResult(active);
    }

    /// <summary>
    /// The work that makes <paramref name="version"/> the active manifest, or null with
    /// <paramref name="failure"/> when it cannot be done. Without servers only the version in use can be.
    /// </summary>
    public virtual Func<CancellationToken, Task<Action?>>? UpdateManifest(string version, bool autoSaveVersion, TimeSpan timeout, out string? failure)
    {
        if (version == ActiveVersion)
        {
            failure = null;
            return static _ => Task.FromResult<Action?>(null);
        }

        failure = $"Package version {version} cannot be fetched in {Manager.PlayMode} play mode; {ActiveVersion} is in use.";
        return null;
    }

    public virtual ResourceDownloader CreateDownloader() => new(Manager, Array.Empty<ManifestFile>(), 0, null);

    /// <summary>The work that deletes what the active manifest no longer needs, or null when nothing is kept.</summary>
    public virtual Func<int>? ClearUnused() => null;

    /// <summary>The work that deletes every kept file of the package, or null when nothing is kept.</summary>
    public virtual Func<int>? ClearAll() => null;

    public virtual void SaveVersion(string version)
    {
    }

    public abstract IReadOnlyList<AssetInfo> GetAssetInfos(string? tag);

    /// <summary>
    /// Finds the asset at <paramref name="address"/>: its kind and how its checked bytes are read (on a
    /// worker), or else the error that names what is missing.
    /// </summary>
    public abstract bool TryFindAsset(string address, out string kind, out Func<CancellationToken, Task<byte[]>> read, out string error);
}
