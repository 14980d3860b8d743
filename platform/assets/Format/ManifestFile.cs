namespace GamePlatform.Assets;

/// <summary>One file of a package version: its content name, size in bytes and SHA-256 (lowercase hex).</summary>
public sealed class ManifestFile
{
    private readonly PackageManifest? _manifest;
    private readonly int _index;
    private string? _hash;

    public ManifestFile(string name, long size, string hash)
    {
        Name = name;
        Size = size;
        _hash = hash;
    }

    // A file of a manifest held in tables: its hash text is made when first asked for.
    internal ManifestFile(PackageManifest manifest, int index, string name, long size)
    {
        _manifest = manifest;
        _index = index;
        Name = name;
        Size = size;
    }

    public string Name { get; }

    public long Size { get; }

    public string Hash => _hash ??= _manifest!.HashHex(_index);
}
