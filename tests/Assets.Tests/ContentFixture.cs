/*
 * Builds real content with PackageBuilder in a temporary folder, so that tests read, serve and
 * alter files the tool itself wrote. The constructor writes the sources, builds v1 into the
 * content root and the built-in folder, then edits the sources and builds v2 into the content
 * root. Both versions share one version folder, where ReadManifest and FileNameOf find names by
 * version. CreateManager makes managers over the same folders, and the caller disposes them.
 * Dispose ends the temporary folder, so servers and managers that use it should be finished first.
 */
using GamePlatform.ContentTool;

namespace GamePlatform.Assets.Tests;

/// <summary>
/// A content source, built into a content root (two versions: v1 and v2) and into a built-in package (v1), with
/// a trusted signing key. v2 changes one config, adds one big and one small file and keeps the rest.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public const string Package = "DefaultPackage";
    public const string ContentVersion = "cv1";
    /// <summary>
    /// 3 MiB plus 17 is 3,145,745 bytes. The fault tests cut this file at offsets up to 1,400,000,
    /// so it has to stay longer than that.
    /// </summary>
    public const int BigFileSize = 3 * 1024 * 1024 + 17;

    private readonly TempFolder _temp = new();

    public ContentFixture(bool buildV2 = true)
    {
        Source = _temp.Sub("source");
        Root = _temp.Sub("root");
        Builtin = _temp.Sub("builtin");
        Sandbox = Path.Combine(_temp.Path, "sandbox");
        KeyPath = TestKeys.WriteTrustedPrivate(_temp.Path);

        WriteSource("Config/A.json", "{\"a\":1}");
        WriteSource("Config/B.json", "{\"b\":2}");
        WriteSource("Config/C.json", "{\"c\":3}");
        // The string carries the byte order mark itself, since GetBytes adds none: 3 bytes for the
        // mark, 6 for the two Chinese characters and 6 for the rest make 15.
        WriteSource("Text/Hello.txt", "\uFEFF你好 hello");
        WriteSource("Data/Blob.bin", Bytes(200_000, seed: 1));
        WriteDescription();

        V1 = Build("v1");
        PackageBuilder.Build(new BuildRequest { SourceFolder = Source, OutputRoot = Builtin, Builtin = true, SigningKeyPath = KeyPath, Version = "v1" });

        // Comes after both v1 builds, which would otherwise take in the changed sources. Without
        // it V2 stays null and the content root holds v1 alone.
        if (buildV2)
        {
            WriteSource("Config/B.json", "{\"b\":22}");
            WriteSource("Data/Big.bin", Bytes(BigFileSize, seed: 2));
            WriteSource("Data/Small.bin", Bytes(5_000, seed: 3));
            V2 = Build("v2");
        }
    }

    public string Source { get; }

    public string Root { get; }

    public string Builtin { get; }

    public string Sandbox { get; }

    public string KeyPath { get; }

    public BuildResult V1 { get; }

    public BuildResult? V2 { get; }

    /// <summary>
    /// Mirrors the layout the build writes. Build passes no package name, so the "package" entry in
    /// WriteDescription has to match the Package constant.
    /// </summary>
    public string VersionFolder => Path.Combine(Root, "Android", Package, ContentVersion);

    public string TempPath => _temp.Path;

    public BuildResult Build(string version, string? keyPath = null)
        => PackageBuilder.Build(new BuildRequest
        {
            SourceFolder = Source,
            OutputRoot = Root,
            ContentVersion = ContentVersion,
            Version = version,
            SigningKeyPath = keyPath ?? KeyPath,
        });

    public PackageManifest ReadManifest(string version)
        => ManifestCodec.Read(File.ReadAllBytes(Path.Combine(VersionFolder, ContentNames.ManifestFileName(Package, version))));

    /// <summary>
    /// The address must exist in the version asked for: "data/Big.bin" is in v2 but not in v1.
    /// </summary>
    public string FileNameOf(string version, string address)
    {
        var manifest = ReadManifest(version);
        manifest.TryGetAsset(address, out var asset);
        return asset.FileName;
    }

    public void WriteSource(string relative, string text) => WriteSource(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Replaces a file that exists, which is how v2 gets its changed B.json.
    /// </summary>
    public void WriteSource(string relative, byte[] bytes)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public AssetManager CreateManager(PlayMode mode, int retries = 2, TimeSpan? timeout = null, List<string>? log = null, int concurrency = 4, string? sandbox = null, GamePlatform.Common.HttpService? http = null, TimeSpan? retryDelay = null)
        => new(new AssetManagerOptions
        {
            PlayMode = mode,
            BuiltinFolder = Builtin,
            SandboxFolder = sandbox ?? Sandbox,
            EditorContentSource = Source,
            TrustedPublicKeys = new[] { TestKeys.TrustedPublic },
            DownloadRetries = retries,
            RetryDelay = retryDelay ?? TimeSpan.Zero,
            Http = http,
            HttpTimeout = timeout ?? TimeSpan.FromSeconds(10),
            MaxConcurrentDownloads = concurrency,
            Log = log == null ? null : (level, text) =>
            {
                // The lock keeps the list whole when messages come from several threads at once; a
                // test that reads it during a download needs the same lock.
                lock (log)
                {
                    log.Add($"{level}: {text}");
                }
            },
        });

    /// <summary>
    /// The same size and seed give the same bytes again, so a test can rebuild the expected content
    /// instead of keeping a copy.
    /// </summary>
    public static byte[] Bytes(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The address prefix turns Data/Big.bin into the address "data/Big.bin", while Hello.txt gets
    /// its address by name.
    /// </summary>
    private void WriteDescription()
        => WriteSource(PackageDescription.FileName, """
            {
              "package": "DefaultPackage",
              "assets": [ { "address": "Hello", "file": "Text/Hello.txt", "tags": [ "GREETING" ] } ],
              "folders": [
                { "path": "Config", "pattern": "*.json", "tags": [ "PRELOAD" ] },
                { "path": "Data", "kind": "binary", "addressPrefix": "data/" }
              ]
            }
            """);
}
