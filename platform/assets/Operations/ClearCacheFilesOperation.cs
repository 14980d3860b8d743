namespace GamePlatform.Assets;

/// <summary>Deletes cached files of a package: those the active manifest no longer names, or all of them.</summary>
public sealed class ClearCacheFilesOperation : AssetOperation
{
    internal ClearCacheFilesOperation(AssetManager manager)
        : base(manager)
    {
    }

    /// <summary>Files deleted; set when the operation ends.</summary>
    public int DeletedFileCount { get; private set; }

    internal void Run(Func<CancellationToken, Task<int>> work, CancellationToken caller)
        => RunInBackground(async token =>
        {
            var count = await work(token).ConfigureAwait(false);
            return () => DeletedFileCount = count;
        }, caller);
}
