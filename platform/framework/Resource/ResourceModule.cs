using System.Runtime.CompilerServices;
using GamePlatform.Assets;
using GamePlatform.Engine;

namespace GamePlatform.Framework;

/// <summary>
/// The framework's face of the asset manager: play mode, package initialisation with the content servers of the
/// global settings, version and manifest updates, the current downloader, cache clearing, tagged asset infos,
/// loads by address and the preload cache. An empty package name means the default package. Main thread only;
/// the engine's asset-update step calls <see cref="Update"/> once per frame.
/// </summary>
public sealed class ResourceModule : IDisposable
{
    private readonly Dictionary<(string Package, string Address), AssetHandle> _cached = new();
    private readonly ConditionalWeakTable<ContentAsset, TextAsset> _textAssets = new();
    private readonly Func<GlobalSettings> _settings;

    public ResourceModule(AssetManager manager, Func<GlobalSettings>? settings = null)
    {
        Manager = manager ?? throw new ArgumentNullException(nameof(manager));
        _settings = settings ?? (static () => Modules.GlobalSettings);
    }

    public AssetManager Manager { get; }

    public PlayMode PlayMode => Manager.PlayMode;

    public string DefaultPackageName => Manager.Options.DefaultPackageName;

    /// <summary>The package version this run works towards (set after a version request, read by the manifest update).</summary>
    public string PackageVersion { get; set; } = string.Empty;

    /// <summary>The downloader created last, or null.</summary>
    public ResourceDownloader? Downloader { get; private set; }

    public ContentPackage GetPackage(string? packageName = null) => Manager.GetOrCreatePackage(packageName);

    /// <summary>
    /// Starts initialising the package with the host and fallback content-server addresses and the content version
    /// that the global settings hold now.
    /// </summary>
    public InitializePackageOperation InitPackage(string? packageName = null, CancellationToken token = default)
    {
        var update = _settings().Update;
        return GetPackage(packageName).InitializeAsync(update.HostServerUrl, update.FallbackHostServerUrl, update.ContentVersion, token);
    }

    /// <summary>Asks the content servers for the newest version of the package.</summary>
    public RequestPackageVersionOperation UpdatePackageVersionAsync(bool appendTimeTicks = false, int timeoutSeconds = 60, string? packageName = null, CancellationToken token = default) =>
        GetPackage(packageName).RequestPackageVersionAsync(appendTimeTicks, timeoutSeconds, token);

    /// <summary>Makes the manifest of <paramref name="packageVersion"/> the package's active one.</summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeoutSeconds = 60, string? packageName = null, CancellationToken token = default) =>
        GetPackage(packageName).UpdateManifestAsync(packageVersion, autoSaveVersion, timeoutSeconds, token);

    /// <summary>The version of the package's active manifest; empty before initialisation.</summary>
    public string GetPackageVersion(string? packageName = null) =>
        Manager.TryGetPackage(packageName, out var package) ? package.ActiveManifestVersion : string.Empty;

    /// <summary>A downloader over what the package's active manifest needs and the sandbox lacks; it becomes <see cref="Downloader"/>.</summary>
    public ResourceDownloader CreateResourceDownloader(string? packageName = null)
    {
        var downloader = GetPackage(packageName).CreateResourceDownloader();
        Downloader = downloader;
        return downloader;
    }

    /// <summary>Deletes the package's cached files that its active manifest no longer refers to.</summary>
    public ClearCacheFilesOperation ClearUnusedCacheFilesAsync(string? packageName = null, CancellationToken token = default) => GetPackage(packageName).ClearUnusedCacheFilesAsync(token);

    /// <summary>Deletes the package's whole sandbox.</summary>
    public ClearCacheFilesOperation ClearAllCacheFilesAsync(string? packageName = null, CancellationToken token = default) => GetPackage(packageName).ClearAllCacheFilesAsync(token);

    /// <summary>The package's assets that carry <paramref name="tag"/>, in the asset manager's order.</summary>
    public AssetInfo[] GetAssetInfos(string tag, string? packageName = null) => [.. GetPackage(packageName).GetAssetInfos(tag)];

    /// <summary>
    /// Loads the asset at <paramref name="location"/> as <typeparamref name="T"/> (an engine
    /// <see cref="TextAsset"/>, or the raw <see cref="ContentAsset"/>). <paramref name="callback"/> runs once on the
    /// main thread when the load ends, whatever its outcome: from a later frame's asset update, or at once when
    /// the asset is already loaded. With <paramref name="needCache"/> the module keeps the asset loaded after the
    /// caller releases its handle.
    /// </summary>
    public AssetOperationHandle LoadAssetAsync<T>(string location, Action<AssetOperationHandle>? callback, bool needCache = false, string? packageName = null, CancellationToken token = default)
        where T : class
    {
        var package = GetPackage(packageName);
        if (needCache && !string.IsNullOrEmpty(location) && !_cached.ContainsKey((package.Name, location)))
        {
            // The cached load outlives this caller, so the caller's token does not stop it.
            _cached[(package.Name, location)] = package.LoadAssetAsync(location, CancellationToken.None);
        }

        var handle = new AssetOperationHandle(package.LoadAssetAsync(location, token), Converter(typeof(T)));
        if (callback is not null)
        {
            handle.AddCompleted(callback);
        }

        return handle;
    }

    /// <summary>Keeps an asset object (or none) under its address in the package's preload cache.</summary>
    public void PushPreLoadAsset(string location, object? asset, string? packageName = null) => GetPackage(packageName).AddPreloaded(location, asset);

    public bool TryGetPreLoadAsset(string location, out object? asset, string? packageName = null) =>
        GetPackage(packageName).TryGetPreloaded(location, out asset);

    /// <summary>Releases what the module keeps loaded for <paramref name="location"/>.</summary>
    public void UnloadCached(string location, string? packageName = null)
    {
        var key = (GetPackage(packageName).Name, location);
        if (_cached.Remove(key, out var handle))
        {
            handle.Release();
        }
    }

    /// <summary>The frame's asset step.</summary>
    public void Update() => Manager.Update();

    public void Dispose()
    {
        foreach (var handle in _cached.Values)
        {
            handle.Release();
        }

        _cached.Clear();
        Manager.Dispose();
    }

    private Func<ContentAsset, object?> Converter(Type wanted)
    {
        if (wanted == typeof(ContentAsset))
        {
            return static asset => asset;
        }

        if (wanted.IsAssignableFrom(typeof(TextAsset)))
        {
            // Several loads of one address share one asset object.
            return asset => _textAssets.GetValue(asset, static a => new TextAsset(a.Name, a.Bytes));
        }

        return static _ => null;
    }
}
