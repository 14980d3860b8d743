namespace GamePlatform.Assets;

/// <summary>A mode that reaches the content servers: versions and manifests come from them, host first.</summary>
internal abstract class ServedMode : ManifestMode
{
    protected ServedMode(ContentPackage package, AssetManager manager)
        : base(package, manager)
    {
        Served = new ServedManifests(manager, package.Name);
    }

    protected ServedManifests Served { get; }

    public override Func<CancellationToken, Task<string>> RequestVersion(bool appendTimeTicks, TimeSpan timeout)
    {
        var servers = Servers!;
        return token => Served.FetchVersionAsync(servers, appendTimeTicks, timeout, token);
    }
}
