using System.Collections;
using System.Collections.Concurrent;
using System.Text;

namespace GamePlatform.Assets;

/// <summary>
/// One version of a package: every file with its size and hash, every asset with its address, kind, tags and
/// file. Files are in name order and assets in address order (both by their UTF-8 bytes, which is ordinal order
/// for file names), so the order is the same on every machine.
/// <para>
/// Held compactly: names and addresses as UTF-8 in one table, hashes as bytes, the rest in arrays; look-ups are
/// binary searches over the sorted tables. <see cref="ManifestFile"/> and <see cref="AssetInfo"/> objects are made
/// when first asked for and then kept.
/// </para>
/// </summary>
public sealed class PackageManifest
{
    public const int CurrentFormat = 1;

    internal const int HashBytes = 32;

    // Strings: file names first, then addresses, then tags, as UTF-8; entry i spans _offsets[i].._offsets[i + 1].
    private readonly byte[] _text;
    private readonly int[] _offsets;
    private readonly int _fileCount;
    private readonly int _assetCount;
    private readonly long[] _sizes;
    private readonly byte[] _hashes;
    private readonly int[] _assetFiles;
    private readonly byte[] _assetKinds;
    private readonly int[] _tagStarts; // per asset, into _tagRefs; one more entry than assets
    private readonly int[] _tagRefs;
    private readonly string[] _tags;
    private readonly ManifestFile?[] _fileObjects;
    private readonly AssetInfo?[] _assetObjects;
    private readonly ConcurrentDictionary<string, IReadOnlyList<AssetInfo>> _byTag = new(StringComparer.Ordinal);
    private ManifestFile[]? _fileArray;

    /// <summary>Checks the lists (unique names and addresses, every asset's file listed) and sorts them.</summary>
    public PackageManifest(string package, string version, IEnumerable<ManifestFile> files, IEnumerable<AssetInfo> assets)
        : this(package, version, files, assets, keepObjects: true)
    {
    }

    /// <param name="keepObjects">
    /// Whether the objects given are kept and handed out again; a reader that made them only to build the manifest
    /// lets them go, so the manifest holds its tables alone.
    /// </param>
    internal PackageManifest(string package, string version, IEnumerable<ManifestFile> files, IEnumerable<AssetInfo> assets, bool keepObjects)
    {
        Package = ContentNames.RequireSafeName(package, "Package name");
        Version = ContentNames.RequireSafeName(version, "Package version");

        var fileArray = files.ToArray();
        Array.Sort(fileArray, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        var names = new Dictionary<string, int>(fileArray.Length, StringComparer.Ordinal);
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

            if (!names.TryAdd(file.Name, index))
            {
                throw new ContentFormatException($"File '{file.Name}' is listed twice.");
            }

            total = checked(total + file.Size);
        }

        var assetArray = assets.ToArray();
        Array.Sort(assetArray, static (a, b) => CompareByUtf8(a.Address, b.Address));
        var assetFiles = new int[assetArray.Length];
        var tagIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var tagStarts = new int[assetArray.Length + 1];
        var tagRefs = new List<int>();
        for (var i = 0; i < assetArray.Length; i++)
        {
            var asset = assetArray[i];
            if (string.IsNullOrEmpty(asset.Address) || asset.Address.Length > MaxAddressLength || asset.Address.Any(char.IsControl))
            {
                throw new ContentFormatException($"Asset address '{ContentNames.Printable(asset.Address)}' is empty, too long or holds control characters.");
            }

            if (!names.TryGetValue(asset.FileName, out assetFiles[i]))
            {
                throw new ContentFormatException($"Asset '{asset.Address}' names file '{ContentNames.Printable(asset.FileName)}', which the manifest does not list.");
            }

            if (i > 0 && string.Equals(assetArray[i - 1].Address, asset.Address, StringComparison.Ordinal))
            {
                throw new ContentFormatException($"Asset address '{asset.Address}' is listed twice.");
            }

            if (!ManifestCodec.IsKnownKind(asset.Kind))
            {
                throw new ContentFormatException($"Asset '{asset.Address}' has the unknown kind '{ContentNames.Printable(asset.Kind)}'.");
            }

            tagStarts[i] = tagRefs.Count;
            foreach (var tag in asset.Tags)
            {
                if (string.IsNullOrEmpty(tag))
                {
                    throw new ContentFormatException("A tag is empty.");
                }

                if (!tagIndex.TryGetValue(tag, out var t))
                {
                    tagIndex[tag] = t = tagIndex.Count;
                }

                tagRefs.Add(t);
            }
        }

        tagStarts[assetArray.Length] = tagRefs.Count;
        var tags = new string[tagIndex.Count];
        foreach (var (tag, t) in tagIndex)
        {
            tags[t] = tag;
        }

        var strings = new string[fileArray.Length + assetArray.Length];
        for (var i = 0; i < fileArray.Length; i++)
        {
            strings[i] = fileArray[i].Name;
        }

        for (var i = 0; i < assetArray.Length; i++)
        {
            strings[fileArray.Length + i] = assetArray[i].Address;
        }

        (_text, _offsets) = BuildTable(strings);
        _fileCount = fileArray.Length;
        _assetCount = assetArray.Length;
        _sizes = fileArray.Select(f => f.Size).ToArray();
        _hashes = new byte[fileArray.Length * HashBytes];
        for (var i = 0; i < fileArray.Length; i++)
        {
            Convert.FromHexString(fileArray[i].Hash, _hashes.AsSpan(i * HashBytes, HashBytes), out _, out _);
        }

        _assetFiles = assetFiles;
        _assetKinds = assetArray.Select(a => a.Kind == ManifestCodec.KindBinary ? (byte)1 : (byte)0).ToArray();
        _tagStarts = tagStarts;
        _tagRefs = tagRefs.ToArray();
        _tags = tags;
        // Objects a caller built are kept: the caller may hold on to them and expect the same ones back.
        _fileObjects = keepObjects ? fileArray : new ManifestFile?[fileArray.Length];
        _assetObjects = keepObjects ? assetArray : new AssetInfo?[assetArray.Length];
        TotalBytes = total;
    }

    /// <summary>A manifest from tables the binary reader has checked already.</summary>
    internal PackageManifest(
        string package, string version, byte[] text, int[] offsets, int fileCount, long[] sizes, byte[] hashes,
        int[] assetFiles, byte[] assetKinds, int[] tagStarts, int[] tagRefs, string[] tags, long totalBytes)
    {
        Package = package;
        Version = version;
        _text = text;
        _offsets = offsets;
        _fileCount = fileCount;
        _assetCount = assetFiles.Length;
        _sizes = sizes;
        _hashes = hashes;
        _assetFiles = assetFiles;
        _assetKinds = assetKinds;
        _tagStarts = tagStarts;
        _tagRefs = tagRefs;
        _tags = tags;
        _fileObjects = new ManifestFile?[fileCount];
        _assetObjects = new AssetInfo?[assetFiles.Length];
        TotalBytes = totalBytes;
    }

    /// <summary>The longest asset address, in UTF-16 characters.</summary>
    public const int MaxAddressLength = 1024;

    public string Package { get; }

    public string Version { get; }

    public IReadOnlyList<ManifestFile> Files => new LazyList<ManifestFile>(_fileCount, GetFile);

    /// <summary>Every file as an object (made once, on first use).</summary>
    internal ManifestFile[] FileArray
    {
        get
        {
            if (_fileArray == null)
            {
                var all = new ManifestFile[_fileCount];
                for (var i = 0; i < all.Length; i++)
                {
                    all[i] = GetFile(i);
                }

                _fileArray = all;
            }

            return _fileArray;
        }
    }

    public IReadOnlyList<AssetInfo> Assets => new LazyList<AssetInfo>(_assetCount, GetAsset);

    public long TotalBytes { get; }

    internal int FileCount => _fileCount;

    internal int AssetCount => _assetCount;

    public bool TryGetFile(string name, out ManifestFile file)
    {
        if (TryGetFileIndex(name, out var index))
        {
            file = GetFile(index);
            return true;
        }

        file = null!;
        return false;
    }

    /// <summary>The position of the file in <see cref="Files"/>.</summary>
    public bool TryGetFileIndex(string name, out int index)
    {
        index = name == null ? -1 : Search(0, _fileCount, name);
        return index >= 0;
    }

    public bool TryGetAsset(string address, out AssetInfo asset)
    {
        var index = address == null ? -1 : Search(_fileCount, _assetCount, address);
        asset = index >= 0 ? GetAsset(index) : null!;
        return index >= 0;
    }

    public bool ContainsFile(string name) => TryGetFileIndex(name, out _);

    /// <summary>The assets carrying <paramref name="tag"/>, in address order.</summary>
    public IReadOnlyList<AssetInfo> GetAssetsByTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return _byTag.GetOrAdd(tag, static (t, manifest) => manifest.CollectTag(t), this);
    }

    // What the binary writer needs, without making objects.
    internal ReadOnlySpan<byte> Utf8(int entry) => _text.AsSpan(_offsets[entry], _offsets[entry + 1] - _offsets[entry]);

    internal long SizeAt(int file) => _sizes[file];

    internal ReadOnlySpan<byte> HashAt(int file) => _hashes.AsSpan(file * HashBytes, HashBytes);

    internal int AssetFileAt(int asset) => _assetFiles[asset];

    internal byte AssetKindAt(int asset) => _assetKinds[asset];

    internal ReadOnlySpan<int> AssetTagsAt(int asset) => _tagRefs.AsSpan(_tagStarts[asset], _tagStarts[asset + 1] - _tagStarts[asset]);

    internal IReadOnlyList<string> TagNames => _tags;

    internal ManifestFile GetFile(int index)
    {
        var made = Volatile.Read(ref _fileObjects[index]);
        if (made != null)
        {
            return made;
        }

        var file = new ManifestFile(this, index, Encoding.UTF8.GetString(Utf8(index)), _sizes[index]);
        return Interlocked.CompareExchange(ref _fileObjects[index], file, null) ?? file;
    }

    internal string HashHex(int file) => Convert.ToHexStringLower(HashAt(file));

    private AssetInfo GetAsset(int index)
    {
        var made = Volatile.Read(ref _assetObjects[index]);
        if (made != null)
        {
            return made;
        }

        var refs = AssetTagsAt(index);
        var tags = refs.Length == 0 ? Array.Empty<string>() : new string[refs.Length];
        for (var i = 0; i < refs.Length; i++)
        {
            tags[i] = _tags[refs[i]];
        }

        var asset = new AssetInfo(
            Encoding.UTF8.GetString(Utf8(_fileCount + index)),
            _assetKinds[index] == 1 ? ManifestCodec.KindBinary : ManifestCodec.KindText,
            tags,
            GetFile(_assetFiles[index]).Name);
        return Interlocked.CompareExchange(ref _assetObjects[index], asset, null) ?? asset;
    }

    private IReadOnlyList<AssetInfo> CollectTag(string tag)
    {
        var t = Array.IndexOf(_tags, tag);
        if (t < 0)
        {
            return Array.Empty<AssetInfo>();
        }

        var found = new List<AssetInfo>();
        for (var i = 0; i < _assetCount; i++)
        {
            if (AssetTagsAt(i).Contains(t))
            {
                found.Add(GetAsset(i));
            }
        }

        return found.AsReadOnly();
    }

    // Binary search over entries [first, first + count) of the string table, which are in UTF-8 byte order.
    private int Search(int first, int count, string key)
    {
        var max = Encoding.UTF8.GetMaxByteCount(key.Length);
        Span<byte> buffer = max <= 512 ? stackalloc byte[max] : new byte[max];
        int length;
        try
        {
            length = Encoding.UTF8.GetBytes(key, buffer);
        }
        catch (ArgumentException)
        {
            return -1;
        }

        ReadOnlySpan<byte> wanted = buffer[..length];
        var lo = 0;
        var hi = count - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var c = Utf8(first + mid).SequenceCompareTo(wanted);
            if (c == 0)
            {
                return mid;
            }

            if (c < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }

    /// <summary>
    /// Compares as the UTF-8 bytes of both would compare (code point order). It differs from ordinal order only
    /// where a character outside the basic plane meets one from U+E000 up.
    /// </summary>
    internal static int CompareByUtf8(string a, string b)
    {
        var length = Math.Min(a.Length, b.Length);
        for (var i = 0; i < length; i++)
        {
            var x = a[i];
            var y = b[i];
            if (x != y)
            {
                return Fix(x) - Fix(y);
            }
        }

        return a.Length - b.Length;

        static int Fix(char c) => c >= 0xE000 ? c - 0x800 : c >= 0xD800 ? c + 0x2000 : c;
    }

    private static (byte[] Text, int[] Offsets) BuildTable(string[] strings)
    {
        var offsets = new int[strings.Length + 1];
        var total = 0L;
        for (var i = 0; i < strings.Length; i++)
        {
            offsets[i] = (int)total;
            total += Encoding.UTF8.GetByteCount(strings[i]);
            if (total > int.MaxValue)
            {
                throw new ContentFormatException("The manifest's names and addresses are too long together.");
            }
        }

        offsets[^1] = (int)total;
        var text = new byte[total];
        for (var i = 0; i < strings.Length; i++)
        {
            Encoding.UTF8.GetBytes(strings[i], text.AsSpan(offsets[i]));
        }

        return (text, offsets);
    }

    // Made when asked for: the entries become objects one by one, as they are read.
    private sealed class LazyList<T>(int count, Func<int, T> get) : IReadOnlyList<T>
    {
        public T this[int index] => (uint)index < (uint)count ? get(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => count;

        public IEnumerator<T> GetEnumerator()
        {
            for (var i = 0; i < count; i++)
            {
                yield return get(i);
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
