namespace GamePlatform.ContentTool;

/// <summary>What a build wrote.</summary>
public sealed record BuildResult(
    string Package,
    string Version,
    string OutputFolder,
    int AssetCount,
    int FileCount,
    long TotalBytes,
    int NewFileCount,
    long NewBytes,
    bool Signed,
    string ManifestHash);
