namespace GamePlatform.Assets;

/// <summary>One file of a package version: its content name, size in bytes and SHA-256 (lowercase hex).</summary>
public sealed class ManifestFile
{
    public ManifestFile(string name, long size, string hash)
    {
        Name = name;
        Size = size;
        Hash = hash;
    }

    public string Name { get; }

    public long Size { get; }

    public string Hash { get; }
}
