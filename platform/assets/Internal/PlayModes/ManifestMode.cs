using System.Security.Cryptography;

namespace GamePlatform.Assets;

/// <summary>
/// A mode whose assets are named by a manifest: finding an asset in it, and reading its file from the built-in
/// package when that holds it, checked against the manifest. Where other files come from is the mode's own.
/// </summary>
internal abstract class ManifestMode : PackageMode
{
    private bool _initialized;

    protected ManifestMode(ContentPackage package, AssetManager manager)
        : base(package, manager)
    {
    }

    public override bool IsInitialized => _initialized;

    public override string ActiveVersion => Manifest?.Version ?? string.Empty;

    public override PackageManifest? ActiveManifest => Manifest;

    protected PackageManifest? Manifest { get; private set; }

    protected BuiltinPackage? Builtin { get; private set; }

    /// <summary>The servers named at initialisation (unusable ones say why when asked).</summary>
    protected ContentServers? Servers { get; private set; }

    public override IReadOnlyList<AssetInfo> GetAssetInfos(string? tag)
    {
        var manifest = Manifest;
        if (manifest == null)
        {
            return Array.Empty<AssetInfo>();
        }

        return string.IsNullOrEmpty(tag) ? manifest.Assets : manifest.GetAssetsByTag(tag);
    }

    public override bool TryFindAsset(string address, out string kind, out Func<CancellationToken, Task<byte[]>> read, out string error)
    {
        var manifest = Manifest;
        if (manifest == null || !manifest.TryGetAsset(address, out var asset) || !manifest.TryGetFile(asset.FileName, out var file))
        {
            kind = string.Empty;
            read = null!;
            error = $"Package '{Name}' version {manifest?.Version ?? "(none)"} has no asset with the address '{address}'.";
            return false;
        }

        kind = asset.Kind;
        var builtin = Builtin;
        var readMissing = ReaderOf(file);
        read = token => builtin != null && builtin.Holds(file)
            ? Task.FromResult(ReadChecked(builtin.FilePath(file.Name), file))
            : readMissing(token);
        error = string.Empty;
        return true;
    }

    /// <summary>Reads a file of the active manifest that the built-in package does not hold.</summary>
    protected abstract Func<CancellationToken, Task<byte[]>> ReaderOf(ManifestFile file);

    /// <summary>Main thread: makes what an initialisation found the state of this mode.</summary>
    protected void SetInitialized(ContentServers servers, BuiltinPackage? builtin, PackageManifest? manifest)
    {
        Servers = servers;
        Builtin = builtin;
        Manifest = manifest;
        _initialized = true;
    }

    /// <summary>Main thread: a manifest update's result.</summary>
    protected void SetManifest(PackageManifest manifest) => Manifest = manifest;

    protected BuiltinPackage? LoadBuiltin() => BuiltinPackage.TryLoad(Manager.Options.BuiltinFolder, Name, Manager.TrustedKeys, Manager.Logger);

    /// <summary>The whole file at <paramref name="path"/>, when its size and SHA-256 are the manifest's.</summary>
    protected static byte[] ReadChecked(string path, ManifestFile file)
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
}
