namespace GamePlatform.Assets;

/// <summary>
/// One version of a package: every file with its size and hash, every asset with its address, kind, tags and
/// file. Files are in name order and assets in address order, so the order is the same on every machine.
/// </summary>
public sealed class PackageManifest
{
    public const int CurrentFormat = 1;

    private readonly Dictionary<string, ManifestFile> _files;
    private readonly Dictionary<string, AssetInfo> _assets;
    private Dictionary<string, IReadOnlyList<AssetInfo>>? _byTag;

    /// <summary>Checks the lists (unique names and addresses, every asset's file listed) and sorts them.</summary>
    public PackageManifest(string package, string version, IEnumerable<ManifestFile> files, IEnumerable<AssetInfo> assets)
    {
        Package = ContentNames.RequireSafeName(package, "Package name");
        Version = ContentNames.RequireSafeName(version, "Package version");

        var fileArray = files.ToArray();
        Array.Sort(fileArray, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        _files = new Dictionary<string, ManifestFile>(fileArray.Length, StringComparer.Ordinal);
        long total = 0;
        foreach (var file in fileArray)
        {
            ContentNames.RequireSafeName(file.Name, "File name");
            if (file.Size < 0)
            {
                throw new ContentFormatException($"File '{file.Name}' has a negative size.");
            }

            if (!ContentNames.IsSha256Hex(file.Hash))
            {
                throw new ContentFormatException($"File '{file.Name}' has no valid SHA-256 hash.");
            }

            if (!_files.TryAdd(file.Name, file))
            {
                throw new ContentFormatException($"File '{file.Name}' is listed twice.");
            }

            total += file.Size;
        }

        var assetArray = assets.ToArray();
        Array.Sort(assetArray, static (a, b) => string.CompareOrdinal(a.Address, b.Address));
        _assets = new Dictionary<string, AssetInfo>(assetArray.Length, StringComparer.Ordinal);
        foreach (var asset in assetArray)
        {
            if (string.IsNullOrEmpty(asset.Address) || asset.Address.Length > 1024 || asset.Address.Any(char.IsControl))
            {
                throw new ContentFormatException($"Asset address '{ContentNames.Printable(asset.Address)}' is empty, too long or holds control characters.");
            }

            if (!_files.ContainsKey(asset.FileName))
            {
                throw new ContentFormatException($"Asset '{asset.Address}' names file '{ContentNames.Printable(asset.FileName)}', which the manifest does not list.");
            }

            if (!_assets.TryAdd(asset.Address, asset))
            {
                throw new ContentFormatException($"Asset address '{asset.Address}' is listed twice.");
            }
        }

        Files = fileArray;
        Assets = assetArray;
        TotalBytes = total;
    }

    public string Package { get; }

    public string Version { get; }

    public IReadOnlyList<ManifestFile> Files { get; }

    public IReadOnlyList<AssetInfo> Assets { get; }

    public long TotalBytes { get; }

    public bool TryGetFile(string name, out ManifestFile file) => _files.TryGetValue(name, out file!);

    public bool TryGetAsset(string address, out AssetInfo asset) => _assets.TryGetValue(address, out asset!);

    public bool ContainsFile(string name) => _files.ContainsKey(name);

    /// <summary>The assets carrying <paramref name="tag"/>, in address order.</summary>
    public IReadOnlyList<AssetInfo> GetAssetsByTag(string tag)
    {
        var byTag = _byTag;
        if (byTag == null)
        {
            var lists = new Dictionary<string, List<AssetInfo>>(StringComparer.Ordinal);
            foreach (var asset in Assets)
            {
                foreach (var t in asset.Tags)
                {
                    if (!lists.TryGetValue(t, out var list))
                    {
                        lists[t] = list = new List<AssetInfo>();
                    }

                    if (list.Count == 0 || !ReferenceEquals(list[^1], asset))
                    {
                        list.Add(asset);
                    }
                }
            }

            byTag = lists.ToDictionary(p => p.Key, p => (IReadOnlyList<AssetInfo>)p.Value.AsReadOnly(), StringComparer.Ordinal);
            _byTag = byTag;
        }

        return byTag.TryGetValue(tag, out var found) ? found : Array.Empty<AssetInfo>();
    }
}
