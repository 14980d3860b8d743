namespace GamePlatform.Assets;

/// <summary>
/// Web: the manifest and the files come from the content servers each run (the built-in package serves the
/// files it holds); nothing is kept on disk.
/// </summary>
internal sealed class WebMode : ServedMode
{
    public WebMode(ContentPackage package, AssetManager manager)
        : base(package, manager)
    {
    }

    public override async Task<Action> InitializeAsync(ContentServers servers, CancellationToken token)
    {
        var builtin = LoadBuiltin();
        var version = await Served.FetchVersionAsync(servers, appendTimeTicks: true, ServedManifests.InitializeTimeout, token).ConfigureAwait(false);
        var manifest = await Served.FindOrFetchAsync(servers, null, builtin, version, ServedManifests.InitializeTimeout, token).ConfigureAwait(false);
        return () => SetInitialized(servers, builtin, manifest);
    }

    public override Func<CancellationToken, Task<Action?>>? UpdateManifest(string version, bool autoSaveVersion, TimeSpan timeout, out string? failure)
    {
        failure = null;
        var servers = Servers!;
        var builtin = Builtin;
        return async token =>
        {
            var manifest = await Served.FindOrFetchAsync(servers, null, builtin, version, timeout, token).ConfigureAwait(false);
            return () => SetManifest(manifest);
        };
    }

    protected override Func<CancellationToken, Task<byte[]>> ReaderOf(ManifestFile file)
    {
        var servers = Servers!;
        return async token =>
        {
            var target = new MemoryDownloadTarget(file.Size);
            await Manager.Transfer.FetchFileAsync(servers, file, target, null, token).ConfigureAwait(false);
            return target.Bytes;
        };
    }
}
