namespace GamePlatform.Assets.Tests;

/// <summary>The sandbox on real files: saved versions, cached files, clearing.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private string PackageFolder => Path.Combine(_content.Sandbox, ContentFixture.Package);

    private string CacheFolder => Path.Combine(PackageFolder, "CacheFiles");

    /// <summary>
    /// The three text cases spoil the PackageVersion file itself; the other three leave it naming
    /// v2 and spoil the manifest or signature that v2 needs.
    /// </summary>
    public enum Damage
    {
        GarbageText,
        TraversalText,
        EmptyText,
        ManifestMissing,
        SignatureMissing,
        ManifestTampered,
    }

    [Theory]
    [InlineData(Damage.GarbageText)]
    [InlineData(Damage.TraversalText)]
    [InlineData(Damage.EmptyText)]
    [InlineData(Damage.ManifestMissing)]
    [InlineData(Damage.SignatureMissing)]
    [InlineData(Damage.ManifestTampered)]
    public async Task A_damaged_saved_version_falls_back_to_the_builtin_package(Damage damage)
    {
        await UpdateAndDownloadAsync();
        var manifests = Path.Combine(PackageFolder, "Manifests");
        var versionFile = Path.Combine(PackageFolder, "PackageVersion");
        switch (damage)
        {
            case Damage.GarbageText:
                File.WriteAllBytes(versionFile, new byte[] { 0xFF, 0xFE, 0x00, 0x41, 0x0A });
                break;
            case Damage.TraversalText:
                // The version is part of the manifest's file name, as in
                // DefaultPackage_v2.manifest, so this text would lead out of the Manifests folder
                // if it were put into a path as it stands.
                File.WriteAllText(versionFile, "../../../../tmp/evil");
                break;
            case Damage.EmptyText:
                File.WriteAllText(versionFile, string.Empty);
                break;
            case Damage.ManifestMissing:
                File.Delete(Path.Combine(manifests, "DefaultPackage_v2.manifest"));
                break;
            case Damage.SignatureMissing:
                File.Delete(Path.Combine(manifests, "DefaultPackage_v2.sig"));
                break;
            case Damage.ManifestTampered:
                var path = Path.Combine(manifests, "DefaultPackage_v2.manifest");
                // One digit changes and the length stays the same, while the .sig file is left
                // alone, so the signature no longer fits the text. Were the pattern not found,
                // Replace would change nothing, v2 would start and the version check below would
                // fail.
                var text = File.ReadAllText(path).Replace("\"size\":5000", "\"size\":5001");
                File.WriteAllText(path, text);
                break;
        }

        var log = new List<string>();
        using var manager = _content.CreateManager(PlayMode.Host, log: log);
        var package = Pump.Init(manager, new Uri("http://127.0.0.1:1/"));

        Assert.Equal("v1", package.ActiveManifestVersion);
        Assert.Contains(log, line => line.StartsWith("Warning: Package 'DefaultPackage':", StringComparison.Ordinal) && line.Contains("built-in package is used instead"));
        // The fallback has to be usable, not just named: an asset must load with no server to
        // help.
        Assert.Equal("{\"a\":1}", Pump.Run(manager, package.LoadAssetAsync("A.json")).AssetObject!.Text);
    }

    [Fact]
    public async Task A_cached_file_damaged_on_disk_is_noticed_at_load_and_fetched_again()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        await UpdateAndDownloadAsync(server);
        var name = _content.FileNameOf("v2", "data/Small.bin");
        var path = Path.Combine(CacheFolder, name);
        var bytes = File.ReadAllBytes(path);
        // XOR flips bits in a single byte and leaves the file at 5,000 bytes, so comparing sizes
        // can't reveal the damage; the content has to be checked.
        bytes[10] ^= 0x55;
        File.WriteAllBytes(path, bytes);

        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);
        var handle = Pump.Run(manager, package.LoadAssetAsync("data/Small.bin"));

        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Equal(ContentFixture.Bytes(5_000, seed: 3), handle.AssetObject!.Bytes);
        // The copy on disk must be repaired as well, or the next load would meet the same damage
        // again.
        Assert.Equal(ContentFixture.Bytes(5_000, seed: 3), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_damaged_builtin_file_is_never_handed_out()
    {
        var name = _content.FileNameOf("v1", "B.json");
        // This text is as long as the built-in {"b":2}, so only the hash can tell them apart. In
        // offline mode there is no server to fetch a good copy from, and the load has to fail.
        File.WriteAllText(Path.Combine(_content.Builtin, ContentFixture.Package, name), "{\"b\":9}");
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = Pump.Init(manager);

        var handle = Pump.Run(manager, package.LoadAssetAsync("B.json"));

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Null(handle.AssetObject);
        Assert.Contains("does not match its SHA-256", handle.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Clearing_unused_files_keeps_what_the_active_manifest_names_and_stays_inside_the_sandbox()
    {
        await UpdateAndDownloadAsync();
        var outside = Path.Combine(_content.TempPath, "outside.txt");
        File.WriteAllText(outside, "keep me");
        var stale = Path.Combine(CacheFolder, new string('a', 64) + ".bin");
        File.WriteAllText(stale, "old");
        var link = Path.Combine(CacheFolder, "link-to-outside");
        // The link sits in the cache folder but its target does not: clearing must remove the link
        // and leave outside.txt as it is.
        File.CreateSymbolicLink(link, outside);
        var part = Path.Combine(PackageFolder, "Temp", new string('b', 64) + ".part");
        Directory.CreateDirectory(Path.GetDirectoryName(part)!);
        File.WriteAllText(part, "partial");
        var oldManifest = Path.Combine(PackageFolder, "Manifests", "DefaultPackage_v0.manifest");
        File.WriteAllText(oldManifest, "{}");
        // Directory.GetFiles lists a link to a file like any other file, so the link has to be
        // left out along with the stale file. What remains are the files downloaded for v2.
        var kept = Directory.GetFiles(CacheFolder).Where(f => f != stale && f != link).ToArray();

        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, new Uri("http://127.0.0.1:1/"));
        var clear = Pump.Run(manager, package.ClearUnusedCacheFilesAsync());

        Assert.Equal(OperationStatus.Succeeded, clear.Status);
        // Four leftovers were planted: the stale file, the link, the partial file and the v0
        // manifest. A higher count would mean that something still in use was deleted.
        Assert.Equal(4, clear.DeletedFileCount);
        Assert.False(File.Exists(stale) || File.Exists(link) || File.Exists(part) || File.Exists(oldManifest));
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.All(kept, f => Assert.True(File.Exists(f)));
        // Nothing left to download shows that the files the active manifest needs are still held.
        Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);
    }

    [Fact]
    public async Task Clearing_all_cache_files_empties_the_sandbox_and_the_next_start_uses_the_builtin_package()
    {
        await UpdateAndDownloadAsync();
        var outside = _content.Source;
        Directory.CreateSymbolicLink(Path.Combine(CacheFolder, "linked-folder"), outside);
        // Counted before clearing: a recursive delete that followed the linked folder would empty
        // the fixture's source and lower this number.
        var sourceFiles = Directory.GetFiles(outside, "*", SearchOption.AllDirectories).Length;
        using (var manager = _content.CreateManager(PlayMode.Host))
        {
            var package = Pump.Init(manager, new Uri("http://127.0.0.1:1/"));
            var clear = Pump.Run(manager, package.ClearAllCacheFilesAsync());
            Assert.Equal(sourceFiles, Directory.GetFiles(outside, "*", SearchOption.AllDirectories).Length);
            Assert.Equal(OperationStatus.Succeeded, clear.Status);
            Assert.False(Directory.Exists(PackageFolder));
            // The package goes on with the manifest it has in memory, so the three files that an
            // update to v2 fetches are wanted again now that the cache is gone.
            Assert.Equal(3, package.CreateResourceDownloader().TotalDownloadCount);
        }

        // A new manager has no manifest in memory, and with the saved version deleted it has to
        // start from v1.
        using (var manager = _content.CreateManager(PlayMode.Host))
        {
            Assert.Equal("v1", Pump.Init(manager, new Uri("http://127.0.0.1:1/")).ActiveManifestVersion);
        }
    }

    [Fact]
    public void Clearing_in_offline_mode_touches_nothing()
    {
        // No online run has filled this sandbox, so the folder and a file are made by hand;
        // otherwise a count of 0 would prove nothing.
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(Path.Combine(CacheFolder, "x.bin"), "x");
        using var manager = _content.CreateManager(PlayMode.Offline);
        var package = Pump.Init(manager);

        Assert.Equal(0, Pump.Run(manager, package.ClearAllCacheFilesAsync()).DeletedFileCount);
        Assert.True(File.Exists(Path.Combine(CacheFolder, "x.bin")));
    }

    /// <summary>
    /// Leaves the sandbox with v2 saved and its files cached. The manager is disposed on return, so
    /// the caller can change files and start another on the same folders.
    /// </summary>
    private async Task UpdateAndDownloadAsync(FaultServer? server = null)
    {
        // A server passed in stays the caller's to dispose; one started here is disposed in the
        // finally block, even when an assertion fails.
        var own = server == null ? await FaultServer.StartAsync(_content.Root) : null;
        try
        {
            using var manager = _content.CreateManager(PlayMode.Host);
            var package = Pump.Init(manager, (server ?? own)!.BaseAddress);
            Pump.UpdateToServerVersion(manager, package);
            var downloader = package.CreateResourceDownloader();
            downloader.BeginDownload();
            Assert.Equal(OperationStatus.Succeeded, Pump.Run(manager, downloader).Status);
        }
        finally
        {
            if (own != null)
            {
                await own.DisposeAsync();
            }
        }
    }
}
