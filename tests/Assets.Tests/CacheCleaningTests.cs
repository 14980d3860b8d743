/*
 * Exercises the clearing of unused cache files on a sandbox filled by a real update and download
 * from a local server. The shared helper brings the sandbox to the server's version and closes
 * everything, so each test then starts from files on disk alone. One test plants stray folders and
 * links, the other changes the active version and plants partial downloads. Both clear the cache
 * through a package and then compare what is left on disk.
 */
namespace GamePlatform.Assets.Tests;

/// <summary>Clearing unused cache files: what it must keep, and what it removes without reaching outside.</summary>
public sealed class CacheCleaningTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private string PackageFolder => Path.Combine(_content.Sandbox, ContentFixture.Package);

    private string CacheFolder => Path.Combine(PackageFolder, "CacheFiles");

    /// <summary>
    /// An address where no server is expected, so a package that initializes against it has to work
    /// from what the sandbox already holds.
    /// </summary>
    private static readonly Uri Nowhere = new("http://127.0.0.1:1/");

    [Fact]
    public async Task Links_and_folders_in_the_cache_folder_are_removed_and_never_followed()
    {
        await UpdateAndDownloadAsync();
        // Taken after the download and before anything is planted, so this list is exactly what
        // must remain.
        var needed = Directory.GetFiles(CacheFolder);
        var outside = Path.Combine(_content.TempPath, "outside");
        Directory.CreateDirectory(Path.Combine(outside, "deeper"));
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep me");
        File.WriteAllText(Path.Combine(outside, "deeper", "keep.txt"), "keep me too");
        var stray = Path.Combine(CacheFolder, "stray");
        Directory.CreateDirectory(stray);
        File.WriteAllText(Path.Combine(stray, new string('c', 64) + ".bin"), "old");
        // Three kinds of link are covered: a folder link inside a real stray folder, a folder link
        // at the top and a link to a single file. A recursive delete that followed one of them
        // would reach the files outside.
        Directory.CreateSymbolicLink(Path.Combine(stray, "inner-link"), outside);
        Directory.CreateSymbolicLink(Path.Combine(CacheFolder, "folder-link"), outside);
        File.CreateSymbolicLink(Path.Combine(CacheFolder, "file-link"), Path.Combine(outside, "keep.txt"));

        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, Nowhere);
        var clear = Pump.Run(manager, package.ClearUnusedCacheFilesAsync());

        Assert.True(clear.Status == OperationStatus.Succeeded, clear.Error);
        // Lists folders and links as well as files, so a leftover of any kind makes the comparison
        // fail.
        Assert.Equal(needed.Order(), Directory.GetFileSystemEntries(CacheFolder).Order());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        Assert.Equal("keep me too", File.ReadAllText(Path.Combine(outside, "deeper", "keep.txt")));
        // Nothing left to download shows that the needed files are still recognised, not merely
        // present.
        Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);
    }

    [Fact]
    public async Task The_saved_versions_manifest_and_the_partial_files_of_needed_files_are_kept()
    {
        await UpdateAndDownloadAsync();
        // New content gives C.json a new file name in v3. The sandbox has only v2's files, so the
        // v3 file is needed but not yet cached, which is when a partial file matters.
        _content.WriteSource("Config/C.json", "{\"c\":33}");
        _content.Build("v3");
        var partOfNeeded = Path.Combine(PackageFolder, "Temp", _content.FileNameOf("v3", "C.json") + ".part");
        // A made-up name that matches no file of v2 or v3, so its partial file has no use.
        var partOfUnneeded = Path.Combine(PackageFolder, "Temp", new string('d', 64) + ".json.part");

        await using (var server = await FaultServer.StartAsync(_content.Root))
        using (var manager = _content.CreateManager(PlayMode.Host))
        {
            var package = Pump.Init(manager, server.BaseAddress);
            // Confirms the starting point: the version saved by the helper is active before v3 is
            // loaded.
            Assert.Equal("v2", package.ActiveManifestVersion);
            // Active v3 for this run, while v2 stays the version saved for the next start.
            var update = Pump.Run(manager, package.UpdateManifestAsync("v3", autoSaveVersion: false, timeoutSeconds: 5));
            Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
            Directory.CreateDirectory(Path.GetDirectoryName(partOfNeeded)!);
            File.WriteAllText(partOfNeeded, "{\"c\"");
            File.WriteAllText(partOfUnneeded, "{\"d\"");

            var clear = Pump.Run(manager, package.ClearUnusedCacheFilesAsync());
            Assert.True(clear.Status == OperationStatus.Succeeded, clear.Error);
        }

        Assert.True(File.Exists(partOfNeeded), "a partial file of a needed file is resumed later, not thrown away");
        Assert.False(File.Exists(partOfUnneeded));
        // Both pairs must stay: v3 because it is active during the clearing, v2 because the next
        // start loads it.
        Assert.Equal(
            ["DefaultPackage_v2.manifest", "DefaultPackage_v2.sig", "DefaultPackage_v3.manifest", "DefaultPackage_v3.sig"],
            Directory.GetFiles(Path.Combine(PackageFolder, "Manifests")).Select(Path.GetFileName).Order());
        using (var manager = _content.CreateManager(PlayMode.Host))
        {
            // A new manager without a server comes up on v2, which works only if the saved version
            // was left alone and its manifest survived the clearing.
            Assert.Equal("v2", Pump.Init(manager, Nowhere).ActiveManifestVersion);
        }
    }

    /// <summary>
    /// Downloads all files of the server's version into the sandbox. Server and manager are
    /// disposed on return, so the tests open the sandbox again with a manager of their own.
    /// </summary>
    private async Task UpdateAndDownloadAsync()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);
        var downloader = package.CreateResourceDownloader();
        downloader.BeginDownload();
        Assert.Equal(OperationStatus.Succeeded, Pump.Run(manager, downloader).Status);
    }
}
