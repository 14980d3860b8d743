namespace GamePlatform.Assets;

/// <summary>One asset of a package: the address it is loaded by, its kind, its tags and the file holding it.</summary>
public sealed class AssetInfo
{
    public AssetInfo(string address, string kind, IReadOnlyList<string> tags, string fileName)
    {
        Address = address;
        Kind = kind;
        Tags = tags;
        FileName = fileName;
    }

    public string Address { get; }

    /// <summary>"text" or "binary"; both load as a <see cref="ContentAsset"/>.</summary>
    public string Kind { get; }

    public IReadOnlyList<string> Tags { get; }

    /// <summary>The manifest file holding the asset (in editor simulation: the path below the source folder).</summary>
    public string FileName { get; }

    public bool HasTag(string tag)
    {
        foreach (var t in Tags)
        {
            if (string.Equals(t, tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
