namespace GamePlatform.Assets;

/// <summary>
/// One load of an asset by address. Several handles of the same address share one loaded asset; the package
/// drops it once every handle has been released.
/// </summary>
public sealed class AssetHandle : AssetOperation
{
    private readonly ContentPackage _package;
    private bool _released;

    internal AssetHandle(AssetManager manager, ContentPackage package, string address)
        : base(manager)
    {
        _package = package;
        Address = address;
    }

    public string Address { get; }

    /// <summary>The loaded asset; null while loading and when the load failed.</summary>
    public ContentAsset? AssetObject { get; private set; }

    public bool IsReleased => _released;

    /// <summary>
    /// Adds a callback called once on the main thread when the load ends, whatever its outcome; at once, inside
    /// this call, when it has already ended. An exception it throws is logged.
    /// </summary>
    public void AddCompleted(Action<AssetHandle> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        base.AddCompleted(_ => callback(this));
    }

    /// <summary>Gives the asset back. The object already handed out stays usable; a second release does nothing.</summary>
    public void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        _package.ReleaseHandle(this);
    }

    internal void Complete(ContentAsset? asset, string? error)
    {
        AssetObject = asset;
        Finish(asset != null ? OperationStatus.Succeeded : OperationStatus.Failed, error);
    }

    internal void Begin() => MarkProcessing();

    internal ContentPackage.LoadEntry? Entry { get; set; }
}
