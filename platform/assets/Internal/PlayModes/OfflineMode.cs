namespace GamePlatform.Assets;

/// <summary>Offline: the built-in package alone, no servers and no sandbox.</summary>
internal sealed class OfflineMode : ManifestMode
{
    public OfflineMode(ContentPackage package, AssetManager manager)
        : base(package, manager)
    {
    }

    public override Task<Action> InitializeAsync(ContentServers servers, CancellationToken token)
    {
        var builtin = LoadBuiltin()
            ?? throw new ContentFormatException($"No built-in package '{Name}' ships in '{Manager.Options.BuiltinFolder}'.");
        return Task.FromResult<Action>(() => SetInitialized(servers, builtin, builtin.Manifest));
    }

    protected override Func<CancellationToken, Task<byte[]>> ReaderOf(ManifestFile file)
        => _ => throw new ContentFormatException($"File {file.Name} is not in the built-in package.");
}
