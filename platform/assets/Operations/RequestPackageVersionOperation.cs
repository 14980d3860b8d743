namespace GamePlatform.Assets;

/// <summary>Asks the content servers (host, then fallback) for the newest package version.</summary>
public sealed class RequestPackageVersionOperation : AssetOperation
{
    internal RequestPackageVersionOperation(AssetManager manager)
        : base(manager)
    {
    }

    /// <summary>The version the server named; empty until the request has succeeded.</summary>
    public string PackageVersion { get; private set; } = string.Empty;

    internal void Run(Func<CancellationToken, Task<string>> request, CancellationToken caller)
        => RunInBackground(async token =>
        {
            var version = await request(token).ConfigureAwait(false);
            return () => PackageVersion = version;
        }, caller);

    internal void Fail(string error) => FinishLater(OperationStatus.Failed, error);
}
