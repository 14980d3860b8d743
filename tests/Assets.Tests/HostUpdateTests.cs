/*
 * Drives a package manager in host and web mode against a FaultServer that serves the fixture's
 * content root. The tests go through Pump, which initialises the package, moves it to the server's
 * version and runs operations to their end. They then check three places: the package's own state,
 * the sandbox folder on disk and the server's request log. No fault rules are added here; the
 * server is used for its log and as a live host.
 */
namespace GamePlatform.Assets.Tests;

/// <summary>The update road of host play mode against a real loopback server.</summary>
public sealed class HostUpdateTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task Update_road_fetches_only_what_neither_the_builtin_package_nor_the_sandbox_holds()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        using (var manager = _content.CreateManager(PlayMode.Host))
        {
            var package = Pump.Init(manager, server.BaseAddress);
            // Host mode starts on v1 although the server offers v2; only the update below moves
            // it.
            Assert.Equal("v1", package.ActiveManifestVersion);

            Assert.Equal("v2", Pump.UpdateToServerVersion(manager, package));
            Assert.Equal("v2", package.ActiveManifestVersion);
            Assert.Equal("v2", File.ReadAllText(Path.Combine(_content.Sandbox, ContentFixture.Package, "PackageVersion")));

            var downloader = package.CreateResourceDownloader();
            // The three assets to be fetched for v2, turned into stored file names. Both sides are
            // sorted because the download order is not under test.
            var expected = new[] { "data/Big.bin", "data/Small.bin", "B.json" }.Select(a => _content.FileNameOf("v2", a)).Order().ToArray();
            Assert.Equal(expected, downloader.Files.Select(f => f.Name).Order().ToArray());
            // The last term is the 8 bytes of the new B.json.
            Assert.Equal(ContentFixture.BigFileSize + 5_000 + "{\"b\":22}".Length, downloader.TotalDownloadBytes);

            var reports = new List<(int Total, int Done, long TotalBytes, long Bytes, float Progress)>();
            downloader.OnDownloadProgress = (total, done, totalBytes, bytes) => reports.Add((total, done, totalBytes, bytes, downloader.Progress));
            // Becomes true if completion comes before any report, or before one that shows the
            // full byte count. Both callbacks must be set before BeginDownload to see the whole
            // run.
            var endedWithoutReport = false;
            downloader.AddCompleted(_ => endedWithoutReport = reports.Count == 0 || reports[^1].Bytes != downloader.TotalDownloadBytes);
            downloader.BeginDownload();
            Pump.Run(manager, downloader);

            Assert.Equal(OperationStatus.Succeeded, downloader.Status);
            Assert.False(endedWithoutReport, "the last progress report comes before the end");
            Assert.Equal((3, 3, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes, 1f), reports[^1]);
            // Pairs each report with the next one, so neither bytes nor finished files may ever go
            // down.
            Assert.True(reports.Zip(reports.Skip(1)).All(p => p.First.Bytes <= p.Second.Bytes && p.First.Done <= p.Second.Done));
            // Divides in double and then narrows to float, so that exact equality can hold.
            Assert.All(reports, r => Assert.Equal((float)((double)r.Bytes / r.TotalBytes), r.Progress));
            // Three requests for three files, so none was fetched twice.
            Assert.Equal(expected.Length, server.RequestedFiles().Count(f => expected.Contains(f)));
        }

        // The next start loads the saved version from the sandbox and finds nothing to download.
        using (var manager = _content.CreateManager(PlayMode.Host))
        {
            var package = Pump.Init(manager, server.BaseAddress);
            Assert.Equal("v2", package.ActiveManifestVersion);
            Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);

            var load = Pump.Run(manager, package.LoadAssetAsync("B.json"));
            Assert.Equal("{\"b\":22}", load.AssetObject!.Text);
        }
    }

    [Fact]
    public async Task A_host_mode_load_of_a_file_not_cached_yet_fetches_and_checks_it_first()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);
        Pump.UpdateToServerVersion(manager, package);

        // No downloader has run, so the load itself has to fetch the file.
        var handle = Pump.Run(manager, package.LoadAssetAsync("data/Big.bin"));

        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        // The expected bytes are made again from the same size and seed.
        Assert.Equal(ContentFixture.Bytes(ContentFixture.BigFileSize, seed: 2), handle.AssetObject!.Bytes);
        var name = _content.FileNameOf("v2", "data/Big.bin");
        Assert.True(File.Exists(Path.Combine(_content.Sandbox, ContentFixture.Package, "CacheFiles", name)));
        // Once loaded the file sits in the cache, so a new downloader no longer lists it.
        Assert.DoesNotContain(package.CreateResourceDownloader().Files, f => f.Name == name);
    }

    [Fact]
    public async Task Host_down_with_the_fallback_up_goes_to_the_fallback()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        // A loopback port where this test starts no server, so connections are expected to fail at
        // once.
        var deadHost = new Uri("http://127.0.0.1:1/");
        using var manager = _content.CreateManager(PlayMode.Host, retries: 0);
        var package = Pump.Init(manager, deadHost, server.BaseAddress);

        Pump.UpdateToServerVersion(manager, package);
        var downloader = package.CreateResourceDownloader();
        downloader.BeginDownload();
        Pump.Run(manager, downloader);

        // Passes the downloader's error as the message, so a failure tells its cause.
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
    }

    [Fact]
    public async Task Web_mode_takes_the_servers_newest_version_and_writes_nothing_to_disk()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Web);
        var package = Pump.Init(manager, server.BaseAddress);

        // Init alone reaches v2 here, without the update step host mode needs.
        Assert.Equal("v2", package.ActiveManifestVersion);
        var handle = Pump.Run(manager, package.LoadAssetAsync("data/Small.bin"));
        Assert.Equal(ContentFixture.Bytes(5_000, seed: 3), handle.AssetObject!.Bytes);
        Assert.Equal("{\"a\":1}", Pump.Run(manager, package.LoadAssetAsync("A.json")).AssetObject!.Text);
        // Checked after two loads, when any cached file would already have created the folder.
        Assert.False(Directory.Exists(_content.Sandbox));
        Assert.Equal(0, package.CreateResourceDownloader().TotalDownloadCount);
    }
}
