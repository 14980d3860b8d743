using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Tasks;

namespace GamePlatform.Framework;

/// <summary>
/// One load through the resource module: its address, the loaded asset object as the caller asked for it (an
/// engine <see cref="TextAsset"/> for text loads), its outcome, and its release. Awaitable.
/// </summary>
public sealed class AssetOperationHandle : IAwaitableOperation
{
    private readonly AssetHandle _handle;
    private readonly Func<ContentAsset, object?> _convert;
    private object? _assetObject;
    private bool _converted;

    internal AssetOperationHandle(AssetHandle handle, Func<ContentAsset, object?> convert)
    {
        _handle = handle;
        _convert = convert;
    }

    /// <summary>The address the load was asked for.</summary>
    public string AssetAddress => _handle.Address;

    public OperationStatus Status => _handle.Status;

    public bool IsDone => _handle.IsDone;

    /// <summary>True until the handle is released.</summary>
    public bool IsValid => !_handle.IsReleased;

    /// <summary>Why the load failed, or null.</summary>
    public string? LastError => _handle.Error;

    /// <summary>The loaded asset object; null while loading and after a failed load. It stays usable after release.</summary>
    public object? AssetObject
    {
        get
        {
            if (!_converted && _handle.IsDone)
            {
                _converted = true;
                _assetObject = _handle.AssetObject is { } asset ? _convert(asset) : null;
            }

            return _assetObject;
        }
    }

    public T? GetAssetObject<T>()
        where T : class => AssetObject as T;

    /// <summary>Gives the asset back; the object already handed out stays usable. A second release does nothing.</summary>
    public void Release() => _handle.Release();

    void IAwaitableOperation.OnDone(Action continuation) => ((IAwaitableOperation)_handle).OnDone(continuation);

    internal void AddCompleted(Action<AssetOperationHandle> callback) => _handle.AddCompleted(_ => callback(this));

    internal AssetHandle Inner => _handle;
}
