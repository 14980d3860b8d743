namespace GamePlatform.Assets;

/// <summary>
/// One version of a package: every file with its size and hash, every asset with its address, kind, tags and
/// file. Files are in name order and assets in address order, so the order is the same on every machine.
/// </summary>
public sealed class PackageManifest
{
    public const int CurrentFormat = 1;

    private readonly Dictionary<string, int> _files;
    private readonly Dictionary<string, AssetInfo> _assets;
    private readonly ManifestFile[] _fileArray;
    private Dictionary<string, IReadOnlyList<AssetInfo>>? _byTag;

    /// <summary>Checks the lists (unique names and addresses, every asset's file listed) and sorts them.</summary>
    public PackageManifest(string package, string version, IEnumerable<ManifestFile> files, IEnumerable<AssetInfo> assets)
    {
        Package = ContentNames.RequireSafeName(package, "Package name");
        Version = ContentNames.RequireSafeName(version, "Package version");

        var fileArray = files.ToArray();
        Array.Sort(fileArray, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        _files = new Dictionary<string, int>(fileArray.Length, StringComparer.Ordinal);
        long total = 0;
        for (var index = 0; index < fileArray.Length; index++)
        {
            var file = fileArray[index];
            ContentNames.RequireSafeName(file.Name, "File name");
            if (file.Size < 0)
            {
                throw new ContentFormatException($"File '{file.Name}' has a negative size.");
            }

            if (!ContentNames.IsSha256Hex(file.Hash))
            {
                throw new ContentFormatException($"File '{file.Name}' has no valid SHA-256 hash.");
            }

            if (!_files.TryAdd(file.Name, index))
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

        _fileArray = fileArray;
        Assets = assetArray;
        TotalBytes = total;
    }

    public string Package { get; }

    public string Version { get; }

    public IReadOnlyList<ManifestFile> Files => _fileArray;

    internal ManifestFile[] FileArray => _fileArray;

    public IReadOnlyList<AssetInfo> Assets { get; }

    public long TotalBytes { get; }

    public bool TryGetFile(string name, out ManifestFile file)
    {
        if (_files.TryGetValue(name, out var index))
        {
            file = _fileArray[index];
            return true;
        }

        file = null!;
        return false;
    }

    /// <summary>The position of the file in <see cref="Files"/>.</summary>
    public bool TryGetFileIndex(string name, out int index) => _files.TryGetValue(name, out index);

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
