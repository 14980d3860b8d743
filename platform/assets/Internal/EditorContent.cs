/*
 * Indexes the source assets of one package for lookup by address or by tag. Load checks the folder
 * and the package name, has the package description resolve its files, and passes the result to
 * the private constructor, which fills both collections once. From then on the object only answers
 * queries, and TryGet hands out a file's path rather than its contents.
 */
namespace GamePlatform.Assets;

/// <summary>The assets of a content source folder, read in place (editor simulation).</summary>
internal sealed class EditorContent
{
    private readonly Dictionary<string, (AssetInfo Info, string FullPath)> _byAddress;
    private readonly List<AssetInfo> _all;

    private EditorContent(IReadOnlyList<PackageDescription.SourceAsset> assets, string root)
    {
        _byAddress = new Dictionary<string, (AssetInfo, string)>(StringComparer.Ordinal);
        _all = new List<AssetInfo>(assets.Count);
        foreach (var asset in assets)
        {
            // With the root /src, the file /src/ui/menu.json is recorded as ui/menu.json, with
            // forward slashes on Windows too.
            var info = new AssetInfo(asset.Address, asset.Kind, asset.Tags, Path.GetRelativePath(root, asset.FullPath).Replace('\\', '/'));
            // Addresses are compared by exact case. If two assets share one, the later wins here,
            // while the full list keeps both.
            _byAddress[asset.Address] = (info, asset.FullPath);
            _all.Add(info);
        }
    }

    public IReadOnlyList<AssetInfo> All => _all;

    public static EditorContent Load(string? sourceFolder, string package, AssetLogger log)
    {
        if (string.IsNullOrEmpty(sourceFolder) || !Directory.Exists(sourceFolder))
        {
            throw new ContentFormatException($"Editor simulation needs the content source folder, and '{sourceFolder}' does not exist.");
        }

        var description = PackageDescription.Load(sourceFolder);
        // A description that names no package is accepted for any package.
        if (description.Package.Length > 0 && description.Package != package)
        {
            throw new ContentFormatException($"The content source '{sourceFolder}' describes package '{description.Package}', not '{package}'.");
        }

        // Files made by a build (the logic modules) are not in the source; editor simulation runs without them.
        var missing = new List<string>();
        var assets = description.Resolve(sourceFolder, missing: missing);
        foreach (var address in missing)
        {
            log.Info($"Editor simulation: asset '{address}' has no file in the content source and is left out.");
        }

        return new EditorContent(assets, Path.GetFullPath(sourceFolder));
    }

    public bool TryGet(string address, out AssetInfo info, out string fullPath)
    {
        if (_byAddress.TryGetValue(address, out var found))
        {
            (info, fullPath) = found;
            return true;
        }

        info = null!;
        fullPath = string.Empty;
        return false;
    }

    /// <summary>
    /// Builds a new list on each call, in the order of the source.
    /// </summary>
    public IReadOnlyList<AssetInfo> ByTag(string tag) => _all.Where(a => a.HasTag(tag)).ToList();
}
